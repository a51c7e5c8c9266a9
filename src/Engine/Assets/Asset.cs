namespace Engine.Assets;

/// <summary>Where a loaded asset stands.</summary>
public enum AssetState
{
    /// <summary>Being read on a worker; <see cref="Asset{T}.Value"/> is the stand-in meanwhile.</summary>
    Loading,

    /// <summary>Read and decoded; <see cref="Asset{T}.Value"/> is the file's.</summary>
    Ready,

    /// <summary>The file could not be used; <see cref="Asset{T}.Value"/> is the visible stand-in and <see cref="Asset.Error"/> says why.</summary>
    Failed,

    /// <summary>The scene that loaded it is gone.</summary>
    Freed,
}

/// <summary>Anything an <see cref="AssetStore"/> hands out, whatever its type.</summary>
public abstract class Asset
{
    private protected Asset(string path, string kind)
    {
        Path = path;
        Kind = kind;
    }

    /// <summary>The file, relative to the content folder, with '/' between folders.</summary>
    public string Path { get; }

    /// <summary>"texture", "model", "sound", "music" or "font".</summary>
    public string Kind { get; }

    /// <summary>Whether the file is still loading, loaded, or failed (then the stand-in shows).</summary>
    public AssetState State { get; private protected set; } = AssetState.Loading;

    /// <summary>Why the last load failed; null when it did not.</summary>
    public AssetLoadException? Error { get; private protected set; }

    /// <summary>Problems that did not stop the load (a model's image that failed shows as a checker).</summary>
    public IReadOnlyList<string> Warnings { get; private protected set; } = [];

    /// <summary>Goes up by one each time the file is (re)loaded, so a game can rebuild what it made from it.</summary>
    public int Version { get; private protected set; }

    /// <summary>True once the file's own value is in place.</summary>
    public bool IsReady => State == AssetState.Ready;

    /// <summary>The SHA-256 of the bytes last loaded (hex), or "" before that.</summary>
    public string FileHash { get; internal set; } = "";

    /// <summary>The files a model read from beside its own (buffers, images), each with its SHA-256, as last loaded.</summary>
    internal IReadOnlyList<(string Path, string Hash)> BesideHashes { get; set; } = [];

    internal abstract void Complete(object value, AssetLoadException? error, IReadOnlyList<string> warnings, bool reload);

    internal abstract void Free();

    /// <summary>The kind, path and state.</summary>
    public override string ToString() => $"{Kind} {Path} ({State})";
}

/// <summary>
/// A typed handle to one loaded file: shared by everyone who loads the same path, so it is read once. Its
/// <see cref="Value"/> is always usable: the file's content once ready, a visible stand-in while loading or after a
/// failure (a checker texture, an empty model, silence, the shipped font).
/// </summary>
public sealed class Asset<T> : Asset where T : class
{
    internal Asset(string path, string kind, T fallback)
        : base(path, kind) => Value = fallback;

    /// <summary>The content, or its stand-in.</summary>
    public T Value { get; private set; }

    /// <summary>Raised on the scene's thread when the asset becomes ready, fails, or is reloaded after its file changed.</summary>
    public event Action<Asset<T>>? Changed;

    internal override void Complete(object value, AssetLoadException? error, IReadOnlyList<string> warnings, bool reload)
    {
        // A failed reload keeps what was showing: a designer's half-saved file must not blank the game.
        if (!(reload && error is not null && State == AssetState.Ready))
        {
            Value = (T)value;
        }
        Error = error;
        Warnings = warnings;
        State = error is null ? AssetState.Ready : reload && State == AssetState.Ready ? AssetState.Ready : AssetState.Failed;
        Version++;
    }

    internal void RaiseChanged() => Changed?.Invoke(this);

    internal bool HasListeners => Changed is not null;

    internal override void Free()
    {
        State = AssetState.Freed;
        Changed = null;
    }
}
