namespace Engine.Assets;

/// <summary>
/// What the loaders accept. A file past a limit fails with a clear error (and its fallback shows) instead of taking
/// unbounded memory or time. The defaults fit a desktop game; a scene may set tighter or looser ones.
/// </summary>
public sealed record AssetLimits
{
    /// <summary>Largest file read, in bytes (music streams are exempt: they are never read whole) (default 128 MiB).</summary>
    public long MaxFileBytes { get; init; } = 128L * 1024 * 1024;

    /// <summary>Largest texture side in pixels (default 8192).</summary>
    public int MaxTextureSize { get; init; } = 8192;

    /// <summary>Most joints one skin may have (default 128).</summary>
    public int MaxBones { get; init; } = 128;

    /// <summary>Most vertices one model may have, over all its meshes (default 4,000,000).</summary>
    public int MaxVertices { get; init; } = 4_000_000;

    /// <summary>Most nodes one model may have (default 10,000).</summary>
    public int MaxNodes { get; init; } = 10_000;

    /// <summary>Longest sound decoded whole into memory, in seconds; longer ones should be loaded as music (default 120).</summary>
    public float MaxSoundSeconds { get; init; } = 120f;

    /// <summary>The defaults.</summary>
    public static AssetLimits Default { get; } = new();
}
