namespace Engine.Debugging;

/// <summary>A named on/off switch the debug view lists and flips (a logger tag, say).</summary>
public sealed class DebugSwitch(string name, Func<bool> isOn, Action<bool> set)
{
    /// <summary>What the switch is called in the view.</summary>
    public string Name { get; } = name;

    /// <summary>Whether it is on now.</summary>
    public bool IsOn => isOn();

    /// <summary>Turns it on or off.</summary>
    public void Set(bool on) => set(on);
}

/// <summary>A named live number the statistics overlay lists (a pool's size, say).</summary>
public sealed record DebugCounter(string Name, Func<int> Read);

/// <summary>Counts read from the scene at one moment, for the statistics overlay.</summary>
public readonly record struct LiveCounts(
    int Bodies,
    int Colliders,
    int ContactPairs,
    int TriggerPairs,
    int Tweens,
    int Routines,
    int ParticleSystems,
    int Particles,
    int Voices);

/// <summary>
/// The scene's debug tools, all headless and all idle until a view turns them on: frame statistics, the latest log
/// lines, time control, switches for logger tags and named counters. Gizmos are the scene's
/// own (<see cref="Scene.Gizmos"/>).
/// </summary>
public sealed class DebugTools
{
    private readonly Scene scene;
    private readonly List<DebugSwitch> logTags = [];
    private readonly List<DebugCounter> counters = [];

    internal DebugTools(Scene scene)
    {
        this.scene = scene;
        RecentLog = new LogHistory(() => scene.Clock.FrameCount);
    }

    /// <summary>Per-frame cost, measured while its <see cref="FrameStatistics.Enabled"/> is on.</summary>
    public FrameStatistics Statistics { get; } = new();

    /// <summary>The latest log lines and the log overlay's filter.</summary>
    public LogHistory RecentLog { get; }

    /// <summary>Pause, single step and time scale, for a host that asks before each frame.</summary>
    public TimeControl Time { get; } = new();

    /// <summary>The logger tags a framework registered, each switchable live.</summary>
    public IReadOnlyList<DebugSwitch> LogTags => logTags;

    /// <summary>The named counters registered (pool sizes, say).</summary>
    public IReadOnlyList<DebugCounter> Counters => counters;

    /// <summary>Lists a logger tag the log overlay can switch; a tag already listed is kept as it is.</summary>
    public void AddLogTag(string tag, Func<bool> isOn, Action<bool> set)
    {
        ArgumentNullException.ThrowIfNull(tag);
        foreach (var s in logTags)
        {
            if (s.Name == tag)
            {
                return;
            }
        }
        logTags.Add(new DebugSwitch(tag, isOn, set));
        logTags.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
    }

    /// <summary>Lists a live number for the statistics overlay, replacing one of the same name.</summary>
    public void AddCounter(string name, Func<int> read)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(read);
        RemoveCounter(name);
        counters.Add(new DebugCounter(name, read));
    }

    /// <summary>Drops the counter called <paramref name="name"/>, if listed.</summary>
    public void RemoveCounter(string name) => counters.RemoveAll(c => c.Name == name);

    /// <summary>Reads the scene's live counts now.</summary>
    public LiveCounts Sample() => new(
        scene.Physics.Bodies.Count,
        scene.Physics.Colliders.Count,
        scene.Physics.ContactPairCount,
        scene.Physics.TriggerPairCount,
        scene.Tweens.ActiveCount,
        scene.Routines.RunningCount,
        scene.DrawList.LiveParticleSystemCount,
        scene.DrawList.LiveParticleCount(),
        scene.Audio.ActiveVoiceCount);
}
