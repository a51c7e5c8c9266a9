namespace Quorvel;

/// <summary>
/// A designer data asset that brings one level into the scene and takes it out again, either at once or as an
/// operation the caller polls (there is no completion callback).
/// </summary>
public abstract class LevelAsset
{
    /// <summary>A level load in progress; poll <see cref="Finished"/>, then take the level.</summary>
    public interface IAsyncLevelLoad
    {
        /// <summary>True once the load is done.</summary>
        bool Finished();

        /// <summary>0 to 1.</summary>
        float GetProgress();

        /// <summary>The loaded level; meaningful once <see cref="Finished"/> is true.</summary>
        LevelController GetLevelController();
    }

    /// <summary>A level unload in progress.</summary>
    public interface IAsyncLevelUnload
    {
        /// <summary>True once the unload is done.</summary>
        bool Finished();

        /// <summary>0 to 1.</summary>
        float GetProgress();
    }

    /// <summary>The asset's name, as its file would be called (default empty).</summary>
    public string Name { get; set; } = "";

    /// <summary>True when the level can be loaded within the call.</summary>
    public abstract bool CanBeLoadedImmediately();

    /// <summary>True when the level can be unloaded within the call.</summary>
    public abstract bool CanBeUnloadedImmediately();

    /// <summary>Loads the level now and returns its controller, owned by the scene.</summary>
    public abstract LevelController LoadLevelImmediately();

    /// <summary>Starts loading the level; poll the returned operation.</summary>
    public abstract IAsyncLevelLoad LoadLevelAsync();

    /// <summary>Unloads <paramref name="level"/> now.</summary>
    public abstract void UnLoadLevelImmediately(LevelController level);

    /// <summary>Starts unloading <paramref name="level"/>; poll the returned operation.</summary>
    public abstract IAsyncLevelUnload UnLoadLevelAsync(LevelController level);

    /// <summary>The asset's name, or its type's when it has none.</summary>
    public override string ToString() => string.IsNullOrEmpty(Name) ? GetType().Name : Name;
}
