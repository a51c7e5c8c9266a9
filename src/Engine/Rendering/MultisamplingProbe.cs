namespace Engine.Rendering;

/// <summary>
/// Finds the default multisampling for this machine on the first frames: it starts at 4×, times a stretch of frames
/// after a settling spell, and steps down (4 → 2 → 0) while the frame rate stays under the target, or while holding
/// it costs the process more CPU than <see cref="CpuBudget"/> (a software rasteriser can hold 60 frames a second at 4×
/// by keeping several cores busy, where the same picture without multisampling costs half as much).
/// </summary>
public sealed class MultisamplingProbe(double targetFps = 60, int settleFrames = 30, int measureFrames = 90)
{
    // A little slack: a machine that holds 58 frames a second under vertical sync is holding its 60.
    private const double Slack = 0.95;

    private int frames;
    private double measured;
    private double measuredCpu;
    private bool cpuKnown = true;

    /// <summary>
    /// CPU seconds per wall second (every thread of the process) a setting above 0 may cost while it holds the frame
    /// rate; one core by default. A machine that draws on a graphics card spends a fraction of that.
    /// </summary>
    public double CpuBudget { get; init; } = 1.0;

    /// <summary>The setting to draw with now.</summary>
    public int Samples { get; private set; } = 4;

    /// <summary>True once the setting is final.</summary>
    public bool Done { get; private set; }

    /// <summary>Frames per second of the last stretch timed.</summary>
    public double LastFps { get; private set; }

    /// <summary>CPU seconds per wall second of the last stretch timed; NaN when its frames came without CPU time.</summary>
    public double LastCpuPerSecond { get; private set; } = double.NaN;

    /// <summary>Counts one frame of <paramref name="frameSeconds"/> judged by frame rate alone; true when it changed <see cref="Samples"/> or finished.</summary>
    public bool Record(double frameSeconds) => Record(frameSeconds, double.NaN);

    /// <summary>
    /// Counts one frame of <paramref name="frameSeconds"/> wall time that cost the process <paramref name="cpuSeconds"/>
    /// of CPU time (NaN when unknown); true when it changed <see cref="Samples"/> or finished.
    /// </summary>
    public bool Record(double frameSeconds, double cpuSeconds)
    {
        if (Done)
        {
            return false;
        }
        frames++;
        if (frames <= settleFrames)
        {
            return false;
        }
        measured += frameSeconds;
        measuredCpu += cpuSeconds;
        cpuKnown &= !double.IsNaN(cpuSeconds);
        if (frames < settleFrames + measureFrames)
        {
            return false;
        }
        LastFps = measured > 0 ? measureFrames / measured : double.PositiveInfinity;
        LastCpuPerSecond = cpuKnown && measured > 0 ? measuredCpu / measured : double.NaN;
        bool affordable = double.IsNaN(LastCpuPerSecond) || LastCpuPerSecond <= CpuBudget;
        frames = 0;
        measured = 0;
        measuredCpu = 0;
        cpuKnown = true;
        if ((LastFps >= targetFps * Slack && affordable) || Samples == 0)
        {
            Done = true;
            return true;
        }
        Samples = Samples == 4 ? 2 : 0;
        return true;
    }
}
