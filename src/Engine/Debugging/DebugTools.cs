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

/// <summary>A key the debug view answers while it is on, with what it runs and who registered it.</summary>
/// <param name="Owner">Who registered the key; <see cref="DebugTools.RemoveHotkeys"/> drops it by this.</param>
/// <param name="Key">Reads the key, again at every press, so it may change while the game runs.</param>
/// <param name="Name">What the key does, as the view lists it.</param>
/// <param name="Run">What a press runs; a fault is logged.</param>
public sealed record DebugHotkey(object Owner, Func<Input.Key> Key, string Name, Action Run);

/// <summary>A named live number the statistics overlay lists (a pool's size, say).</summary>
/// <param name="Name">What the overlay calls the number.</param>
/// <param name="Read">Reads the number when the statistics overlay lists it; a fault is logged and the row left out.</param>
public sealed record DebugCounter(string Name, Func<int> Read);

/// <summary>Counts read from the scene at one moment, for the statistics overlay.</summary>
/// <param name="Bodies">Physics bodies in the scene.</param>
/// <param name="Colliders">Colliders in the scene.</param>
/// <param name="ContactPairs">Pairs of solid colliders touching now.</param>
/// <param name="TriggerPairs">Pairs of a trigger and a collider overlapping now.</param>
/// <param name="Tweens">Tweens running.</param>
/// <param name="Routines">Routines running.</param>
/// <param name="ParticleSystems">Particle systems live in the scene, emitting or not.</param>
/// <param name="Particles">Particles alive across those systems.</param>
/// <param name="Voices">Audio voices playing.</param>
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
/// lines, time control, switches for logger tags, named counters and the explorer's model. Gizmos are the scene's
/// own (<see cref="Scene.Gizmos"/>).
/// </summary>
public sealed class DebugTools
{
    private readonly Scene scene;
    private readonly List<DebugSwitch> logTags = [];
    private readonly List<DebugCounter> counters = [];
    private readonly List<DebugHotkey> hotkeys = [];
    private Explorer? explorer;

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

    /// <summary>The scene tree, selection, field editing and designer actions, made on first use.</summary>
    public Explorer Explorer => explorer ??= new Explorer(scene);

    /// <summary>Lists a logger tag the log overlay can switch; a tag already listed is kept as it is.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="tag"/> is null.</exception>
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

    /// <summary>The keys registered for the debug view.</summary>
    public IReadOnlyList<DebugHotkey> Hotkeys => hotkeys;

    /// <summary>
    /// Registers a key the debug view answers while any overlay is on (a designer tool's capture key, say). The key is
    /// read again at every press, so a designer can change it live. <paramref name="owner"/> removes it again.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="owner"/>, <paramref name="key"/>, <paramref name="name"/> or <paramref name="run"/> is null.</exception>
    public void AddHotkey(object owner, Func<Input.Key> key, string name, Action run)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(run);
        hotkeys.Add(new DebugHotkey(owner, key, name, run));
    }

    /// <summary>Drops every key <paramref name="owner"/> registered.</summary>
    public void RemoveHotkeys(object owner) => hotkeys.RemoveAll(h => h.Owner == owner);

    /// <summary>Runs what <paramref name="pressed"/> is registered for (a fault is logged); how many ran.</summary>
    public int PressHotkey(Input.Key pressed)
    {
        int ran = 0;
        using var entered = scene.Enter();
        // A copy: an action may register or drop keys.
        foreach (var h in hotkeys.ToArray())
        {
            if (h.Key() != pressed)
            {
                continue;
            }
            try
            {
                h.Run();
                ran++;
            }
            catch (Exception e) when (scene.Faults.Absorb(e, h.Owner, $"the debug key '{h.Name}'"))
            {
            }
        }
        return ran;
    }

    /// <summary>Lists a live number for the statistics overlay, replacing one of the same name.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="name"/> or <paramref name="read"/> is null.</exception>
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
