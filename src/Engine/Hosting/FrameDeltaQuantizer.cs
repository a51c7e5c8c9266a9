namespace Engine.Hosting;

/// <summary>
/// Rounds a window's measured frame times to whole ticks of 100 µs, carrying the rounding into the next frame so the
/// scene's clock never drifts from the wall clock by more than half a tick. Whole-tick deltas repeat from frame to
/// frame at a steady refresh, which keeps a recording of a windowed run small.
/// </summary>
public sealed class FrameDeltaQuantizer
{
    /// <summary>Ticks in a second: 10 000, so one tick is 100 µs.</summary>
    public const int TicksPerSecond = 10_000;

    private double owed;

    /// <summary>The seconds of <paramref name="ticks"/> ticks.</summary>
    public static float FromTicks(long ticks) => (float)(ticks / (double)TicksPerSecond);

    /// <summary>The delta to step with for a frame that measured <paramref name="measuredSeconds"/>.</summary>
    public float Next(float measuredSeconds)
    {
        if (!(measuredSeconds >= 0f) || float.IsInfinity(measuredSeconds))
        {
            measuredSeconds = 0f;
        }
        double wanted = owed + measuredSeconds;
        long ticks = Math.Max(0L, (long)Math.Round(wanted * TicksPerSecond));
        float delta = FromTicks(ticks);
        owed = wanted - delta;
        return delta;
    }
}
