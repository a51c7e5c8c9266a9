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

    public PrefabBasedLevelAsset() => Name = DefaultFileName;

    public PrefabBasedLevelAsset(SceneObject levelPrefab, string name = DefaultFileName)
    {
        this.levelPrefab = levelPrefab;
        Name = name;
    }

    public override bool CanBeLoadedImmediately() => true;

    public override bool CanBeUnloadedImmediately() => true;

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

    public sealed class AsyncLevelLoad(LevelController prefab) : IAsyncLevelLoad
    {
        private readonly LevelController prefab = prefab;

        public bool Finished() => true;

        public float GetProgress() => 1f;

        public LevelController GetLevelController() => prefab;
    }

    public sealed class AsyncLevelUnload : IAsyncLevelUnload
    {
        public bool Finished() => true;

        public float GetProgress() => 1f;
    }
}
