namespace Engine.Replay;

/// <summary>
/// The most a recording holds. The recorder stops at these and a replay refuses a file past any of them before it
/// plays or writes anything, so a small file cannot declare hours of frames or thousands of start files.
/// </summary>
public static class ReplayLimits
{
    /// <summary>A week of game time: the longest run the programs allow, and the longest recording.</summary>
    public const double MaxSeconds = 7 * 24 * 60 * 60;

    /// <summary>A week of frames at the headless 60 a second.</summary>
    public const int MaxFrames = (int)(MaxSeconds * 60);

    /// <summary>The largest frame stream a recorder may be asked to keep (its default cap).</summary>
    public const long MaxCapBytes = 8 * 1024 * 1024;

    /// <summary>
    /// How far past its cap a frame stream may run: the frame that crossed it and the end marker, each with a checkpoint
    /// of at most <see cref="FrameCodec.MaxDigestFields"/> fields of <see cref="FrameCodec.MaxDigestFieldBytes"/>.
    /// </summary>
    public const long MaxFrameBytes = MaxCapBytes + 2 * (FrameCodec.MaxDigestFields * (FrameCodec.MaxDigestFieldBytes + 8) + 64);

    /// <summary>Start files a header may name: a save, its backup and a few more written by older programs.</summary>
    public const int MaxStartFiles = 64;

    /// <summary>Key names a header may list; the engine knows about a hundred.</summary>
    public const int MaxKeys = 1024;
}
