using System.Diagnostics;

namespace Engine.Debugging;

/// <summary>
/// What each frame cost, measured only while <see cref="Enabled"/> is on (off, the scene takes no timestamp and reads
/// no counter): main-thread time per frame phase, bytes allocated and garbage collections in the frame, and a ring of
/// recent whole-frame times for a graph. The debug view's own drawing is measured apart and left out of the phases and
/// the allocation, so the figures are the game's even with every overlay open. Live counts (bodies, tweens, particles…) are read from the scene on demand by
/// <see cref="DebugTools.Sample"/>.
/// </summary>
public sealed class FrameStatistics
{
    /// <summary>Frames the frame-time ring holds.</summary>
    public const int HistoryLength = 240;

    private static readonly int PhaseCount = Enum.GetValues<FramePhase>().Length;

    private readonly double[] phaseMilliseconds = new double[PhaseCount];
    private readonly double[] phaseAverage = new double[PhaseCount];
    private readonly float[] frameMilliseconds = new float[HistoryLength];
    private long phaseStart;
    private FramePhase timedPhase;
    private long frameAllocatedStart;
    private int gen0Start, gen1Start, gen2Start;
    private int historyNext;
    private bool inFrame;
    private int overlayDepth;
    private long overlayStart;
    private long overlayAllocatedStart;
    private long overlayTicks;
    private long overlayAllocated;

    internal FrameStatistics()
    {
    }

    /// <summary>Whether frames are measured. Off by default; the statistics overlay switches it.</summary>
    public bool Enabled { get; set; }

    /// <summary>Bytes the main thread allocated during the last measured frame (stepping and drawing), the overlays' own left out.</summary>
    public long AllocatedBytes { get; private set; }

    /// <summary>Main-thread milliseconds the debug overlays (gizmos and panels) took in the last measured frame; not in any phase.</summary>
    public double OverlayMilliseconds { get; private set; }

    /// <summary>Bytes the debug overlays allocated in the last measured frame; not in <see cref="AllocatedBytes"/>.</summary>
    public long OverlayBytes { get; private set; }

    /// <summary>Garbage collections of each generation (0, 1, 2) that ran during the last measured frame.</summary>
    public (int Gen0, int Gen1, int Gen2) Collections { get; private set; }

    /// <summary>Frame times recorded while <see cref="Enabled"/> was on, since the scene began.</summary>
    public int FramesMeasured { get; private set; }

    /// <summary>Whole-frame times recorded, in milliseconds, oldest first; at most <see cref="HistoryLength"/>.</summary>
    public int HistoryCount => Math.Min(FramesMeasured, HistoryLength);

    /// <summary>Main-thread milliseconds the last measured frame spent in <paramref name="phase"/>.</summary>
    public double PhaseMilliseconds(FramePhase phase) => phaseMilliseconds[(int)phase];

    /// <summary>The same, smoothed over about the last 30 frames, for a readout that does not flicker.</summary>
    public double AveragePhaseMilliseconds(FramePhase phase) => phaseAverage[(int)phase];

    /// <summary>Recorded frame time <paramref name="index"/> (0 is the oldest kept), in milliseconds.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="index"/> is negative or not below the number of frames kept.</exception>
    public float FrameMilliseconds(int index)
    {
        int kept = HistoryCount;
        if ((uint)index >= (uint)kept)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }
        return frameMilliseconds[(historyNext - kept + index + HistoryLength) % HistoryLength];
    }

    /// <summary>
    /// Records a whole frame's wall time. A windowed host calls this with the time between frames (present and pacing
    /// included); headless, the scene records its own step time.
    /// </summary>
    public void RecordFrameTime(double seconds)
    {
        if (!Enabled)
        {
            return;
        }
        frameMilliseconds[historyNext] = (float)(seconds * 1000.0);
        historyNext = (historyNext + 1) % HistoryLength;
        FramesMeasured++;
    }

    /// <summary>The host records frame times itself (with presenting), so the scene does not add its own.</summary>
    public bool HostRecordsFrameTimes { get; set; }

    /// <summary>
    /// Starts a stretch of the debug view's own work (gathering or drawing gizmos, drawing panels), which the frame's
    /// figures leave out. Stretches may nest; outside a measured frame nothing is counted.
    /// </summary>
    internal void BeginOverlay()
    {
        if (!inFrame || overlayDepth++ > 0)
        {
            return;
        }
        overlayAllocatedStart = GC.GetAllocatedBytesForCurrentThread();
        overlayStart = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends the stretch <see cref="BeginOverlay"/> started.</summary>
    internal void EndOverlay()
    {
        if (!inFrame || overlayDepth == 0 || --overlayDepth > 0)
        {
            return;
        }
        long now = Stopwatch.GetTimestamp();
        long ticks = now - overlayStart;
        overlayTicks += ticks;
        // Taken out of the phase it ran in now; that phase's time is added when it ends.
        phaseMilliseconds[(int)timedPhase] -= Stopwatch.GetElapsedTime(overlayStart, now).TotalMilliseconds;
        overlayAllocated += GC.GetAllocatedBytesForCurrentThread() - overlayAllocatedStart;
    }

    internal void BeginFrame(FramePhase first)
    {
        inFrame = true;
        overlayDepth = 0;
        overlayTicks = 0;
        overlayAllocated = 0;
        frameAllocatedStart = GC.GetAllocatedBytesForCurrentThread();
        gen0Start = GC.CollectionCount(0);
        gen1Start = GC.CollectionCount(1);
        gen2Start = GC.CollectionCount(2);
        Array.Clear(phaseMilliseconds);
        timedPhase = first;
        phaseStart = Stopwatch.GetTimestamp();
    }

    internal void EnterPhase(FramePhase next)
    {
        long now = Stopwatch.GetTimestamp();
        phaseMilliseconds[(int)timedPhase] += Stopwatch.GetElapsedTime(phaseStart, now).TotalMilliseconds;
        timedPhase = next;
        phaseStart = now;
    }

    internal void EndFrame(long frameStart)
    {
        long now = Stopwatch.GetTimestamp();
        phaseMilliseconds[(int)timedPhase] += Stopwatch.GetElapsedTime(phaseStart, now).TotalMilliseconds;
        for (int i = 0; i < PhaseCount; i++)
        {
            phaseAverage[i] += (phaseMilliseconds[i] - phaseAverage[i]) / 30.0;
        }
        AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - frameAllocatedStart - overlayAllocated;
        OverlayBytes = overlayAllocated;
        OverlayMilliseconds = overlayTicks * 1000.0 / Stopwatch.Frequency;
        inFrame = false;
        Collections = (GC.CollectionCount(0) - gen0Start, GC.CollectionCount(1) - gen1Start, GC.CollectionCount(2) - gen2Start);
        if (!HostRecordsFrameTimes)
        {
            RecordFrameTime(Stopwatch.GetElapsedTime(frameStart, now).TotalSeconds);
        }
    }
}
