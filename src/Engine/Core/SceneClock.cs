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

    public const int MaxPhysicsStepsPerFrame = 8;

    private readonly Func<double> wallClock;
    private float timeScale = 1f;
    private double accumulator;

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

    public float FixedDeltaTime { get; set; } = 0.02f;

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

    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public double TimeAsDouble { get; private set; }

    public float Time => (float)TimeAsDouble;

    public double UnscaledTimeAsDouble { get; private set; }

    public float UnscaledTime => (float)UnscaledTimeAsDouble;

    /// <summary>Scaled time at the last physics step.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Frames begun so far; the first stepped frame is 1.</summary>
    public int FrameCount { get; private set; }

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
