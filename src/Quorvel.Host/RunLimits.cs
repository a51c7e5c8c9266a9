namespace Quorvel.Host;

/// <summary>
/// The longest run the command line accepts. A week of game time is far beyond any test or demo, and a mistyped
/// number (1e12 seconds) is refused at once instead of running for days.
/// </summary>
internal static class RunLimits
{
    public const double MaxSeconds = 7 * 24 * 60 * 60;

    /// <summary>A week of frames at the headless 60 per second.</summary>
    public const int MaxFrames = (int)(MaxSeconds * 60);
}
