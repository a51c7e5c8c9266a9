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
        bool Finished();

        /// <summary>0 to 1.</summary>
        float GetProgress();

        /// <summary>The loaded level; meaningful once <see cref="Finished"/> is true.</summary>
        LevelController GetLevelController();
    }

    /// <summary>A level unload in progress.</summary>
    public interface IAsyncLevelUnload
    {
        bool Finished();

        /// <summary>0 to 1.</summary>
        float GetProgress();
    }

    /// <summary>The asset's name, as its file would be called.</summary>
    public string Name { get; set; } = "";

    public abstract bool CanBeLoadedImmediately();

    public abstract bool CanBeUnloadedImmediately();

    public abstract LevelController LoadLevelImmediately();

    public abstract IAsyncLevelLoad LoadLevelAsync();

    public abstract void UnLoadLevelImmediately(LevelController level);

    public abstract IAsyncLevelUnload UnLoadLevelAsync(LevelController level);

    public override string ToString() => string.IsNullOrEmpty(Name) ? GetType().Name : Name;
}
