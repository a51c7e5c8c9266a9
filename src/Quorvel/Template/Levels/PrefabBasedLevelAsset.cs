using Engine;

namespace Quorvel;

/// <summary>A level made by copying a template object whose root carries a <see cref="LevelController"/>.</summary>
public class PrefabBasedLevelAsset : LevelAsset
{
    /// <summary>Name a new asset of this kind is given.</summary>
    public const string DefaultFileName = "Level_1";

    /// <summary>The template to copy; its root carries the level's <see cref="LevelController"/>.</summary>
    [Designer]
    public SceneObject? levelPrefab;

    /// <summary>An asset with no template yet, named by default.</summary>
    public PrefabBasedLevelAsset() => Name = DefaultFileName;

    /// <summary>An asset that copies <paramref name="levelPrefab"/> (a template whose root carries a <see cref="LevelController"/>).</summary>
    public PrefabBasedLevelAsset(SceneObject levelPrefab, string name = DefaultFileName)
    {
        this.levelPrefab = levelPrefab;
        Name = name;
    }

    /// <summary>Always true.</summary>
    public override bool CanBeLoadedImmediately() => true;

    /// <summary>Always true.</summary>
    public override bool CanBeUnloadedImmediately() => true;

    /// <summary>Copies the template into the scene and returns the copy's controller.</summary>
    /// <exception cref="InvalidOperationException">There is no template, or its root carries no level controller.</exception>
    public override LevelController LoadLevelImmediately()
    {
        if (!levelPrefab.IsAlive())
        {
            throw new InvalidOperationException($"Level asset '{this}' has no level template to copy; set its levelPrefab.");
        }
        var copy = levelPrefab!.Scene.Copy(levelPrefab);
        var level = copy.GetComponent<LevelController>();
        if (level is null)
        {
            copy.Scene.DestroyImmediate(copy);
            throw new InvalidOperationException(
                $"Level asset '{this}': the root of template '{levelPrefab.Name}' carries no LevelController.");
        }
        return level;
    }

    /// <summary>Makes the copy in this call; the returned load is already finished.</summary>
    public override IAsyncLevelLoad LoadLevelAsync() => new AsyncLevelLoad(LoadLevelImmediately());

    /// <summary>Destroys the level's scene object at the end of the current frame.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="level"/> is null.</exception>
    public override void UnLoadLevelImmediately(LevelController level)
    {
        ArgumentNullException.ThrowIfNull(level);
        level.Scene.Destroy(level.SceneObject);
    }

    /// <summary>Destroys the level as <see cref="UnLoadLevelImmediately"/> does; the returned unload is already finished.</summary>
    public override IAsyncLevelUnload UnLoadLevelAsync(LevelController level)
    {
        UnLoadLevelImmediately(level);
        return new AsyncLevelUnload();
    }

    /// <summary>A load that finished at once.</summary>
    public sealed class AsyncLevelLoad(LevelController prefab) : IAsyncLevelLoad
    {
        private readonly LevelController prefab = prefab;

        /// <summary>Always true.</summary>
        public bool Finished() => true;

        /// <summary>Always 1.</summary>
        public float GetProgress() => 1f;

        /// <summary>The loaded level.</summary>
        public LevelController GetLevelController() => prefab;
    }

    /// <summary>An unload that finished at once.</summary>
    public sealed class AsyncLevelUnload : IAsyncLevelUnload
    {
        /// <summary>Always true.</summary>
        public bool Finished() => true;

        /// <summary>Always 1.</summary>
        public float GetProgress() => 1f;
    }
}
