using System.Globalization;

namespace FuneralHome.Tests.Reliability;

/// <summary>
/// Sizes of the long-running reliability tests. CI runs the short sizes; FUNERAL_RELIABILITY_LONG=1 switches to the
/// long ones, and each size can also be set on its own (see README.md next to this file).
/// </summary>
internal static class LongRuns
{
    public static bool Long => Environment.GetEnvironmentVariable("FUNERAL_RELIABILITY_LONG") == "1";

    /// <summary>How many times the kill test kills the game.</summary>
    public static int Kills => Read("FUNERAL_RELIABILITY_KILLS", Long ? 200 : 7);

    /// <summary>Simulated seconds of the monkey test.</summary>
    public static int MonkeySeconds => Read("FUNERAL_RELIABILITY_MONKEY_SECONDS", Long ? 3600 : 180);

    /// <summary>Simulated seconds of the soak run.</summary>
    public static int SoakSeconds => Read("FUNERAL_RELIABILITY_SOAK_SECONDS", Long ? 4 * 3600 : 240);

    /// <summary>Wall seconds of scripted play in the windowed soak.</summary>
    public static int WindowSoakSeconds => Read("FUNERAL_RELIABILITY_WINDOW_SOAK_SECONDS", Long ? 600 : 40);

    /// <summary>Seed of the random choices; a failure message names it so the run can be repeated.</summary>
    public static int Seed(int fallback) => Read("FUNERAL_RELIABILITY_SEED", fallback);

    private static int Read(string variable, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(variable), NumberStyles.None, CultureInfo.InvariantCulture, out int value) && value > 0
            ? value
            : fallback;
}
