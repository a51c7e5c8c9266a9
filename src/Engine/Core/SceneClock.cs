using System.Diagnostics;

namespace Engine;

/// <summary>
/// Time of one scene. Scaled time follows <see cref="TimeScale"/>; real time does not. Inside a physics
/// step <see cref="DeltaTime"/> reads the fixed step, as components expect.
/// </summary>
public sealed class SceneClock
{
    /// <summary>Longest scaled frame the scene accepts, so a stall does not turn into a jump.</summary>
    public const float MaxFrameDelta = 1f / 3f;

    /// <summary>Most fixed physics steps one frame runs; a longer frame leaves physics behind instead of stalling.</summary>
    public const int MaxPhysicsStepsPerFrame = 8;

    private readonly Func<double> wallClock;
    private float timeScale = 1f;
    private double accumulator;

    /// <summary>A clock at time 0; <paramref name="wallClock"/> gives real seconds (by default a stopwatch), used only by <see cref="WallTime"/>.</summary>
    public SceneClock(Func<double>? wallClock = null)
    {
        if (wallClock is null)
        {
            long started = Stopwatch.GetTimestamp();
            wallClock = () => Stopwatch.GetElapsedTime(started).TotalSeconds;
        }
        this.wallClock = wallClock;
    }

    /// <summary>Seconds of real time since the scene was made, however fast its frames are stepped.</summary>
    public double WallTime => wallClock();

    /// <summary>
    /// Set by a host that steps frames as fast as it can (a simulation run), where game time runs far ahead of the
    /// wall: work paced for a player, such as autosaves, follows <see cref="WallTime"/> instead of game time.
    /// </summary>
    public bool FastForward { get; set; }

    /// <summary>Seconds of game time per physics step (default 0.02, 50 steps a second).</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>How fast game time runs against real time: 1 normal, 0 stopped (default 1).</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be zero or more.");
            }
            timeScale = value;
        }
    }

    /// <summary>Scaled seconds of this frame, or the fixed step inside a physics step.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of the current frame, at most <see cref="MaxFrameDelta"/>.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Seconds of the current frame before the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the scene's first frame, in double precision.</summary>
    public double TimeAsDouble { get; private set; }

    /// <summary>Scaled seconds since the scene's first frame.</summary>
    public float Time => (float)TimeAsDouble;

    /// <summary>Unscaled seconds since the scene's first frame, in double precision.</summary>
    public double UnscaledTimeAsDouble { get; private set; }

    /// <summary>Unscaled seconds since the scene's first frame.</summary>
    public float UnscaledTime => (float)UnscaledTimeAsDouble;

    /// <summary>Scaled time at the last physics step.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Frames begun so far; the first stepped frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>True while the scene runs a fixed physics step, so <see cref="DeltaTime"/> is the fixed step.</summary>
    public bool InPhysicsStep { get; internal set; }

    internal void BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta))
        {
            unscaledDelta = 0f;
        }
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTimeAsDouble += unscaledDelta;
        FrameDeltaTime = MathF.Min(unscaledDelta, MaxFrameDelta) * timeScale;
        TimeAsDouble += FrameDeltaTime;
        accumulator += FrameDeltaTime;
    }

    /// <summary>Number of fixed steps due this frame, at most <see cref="MaxPhysicsStepsPerFrame"/>; any excess is dropped.</summary>
    internal int TakePhysicsSteps()
    {
        int steps = 0;
        while (accumulator >= FixedDeltaTime - 1e-9 && steps < MaxPhysicsStepsPerFrame)
        {
            accumulator -= FixedDeltaTime;
            steps++;
        }
        if (steps == MaxPhysicsStepsPerFrame && accumulator >= FixedDeltaTime)
        {
            accumulator = 0;
        }
        if (accumulator < 0)
        {
            accumulator = 0;
        }
        return steps;
    }

    internal void AdvanceFixedTime() => FixedTime += FixedDeltaTime;
}
