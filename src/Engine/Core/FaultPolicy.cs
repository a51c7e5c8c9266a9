namespace Engine;

/// <summary>
/// The engine's one answer to a callback that throws (lifecycle hooks, routines, delayed calls, physics, pointer and
/// click handlers, clip events, tween setters and completions, drawing). Absorbing (the default): the fault is logged
/// at error level with its owner's name and what was running, and the frame goes on; a callback that keeps throwing is
/// logged once, then counted, and a component whose callback reaches the threshold is switched off with one line.
/// Strict (tests): the same log line, and the call into the scene that ran the callback (a step, a pause, an
/// activation) throws a <see cref="SceneFaultException"/> for the first fault once it has finished.
/// Used as an exception filter, so building a message costs nothing until something throws, and out-of-memory still
/// ends the process.
/// </summary>
public sealed class FaultPolicy
{
    // Distinct (owner, callback) pairs remembered for counting; past this, destroyed owners are forgotten first.
    private const int MaxRemembered = 256;

    private readonly Scene scene;
    private readonly EngineLog log;
    private readonly Dictionary<(object? Owner, string During), int> repeats = [];
    private readonly List<Component> toSwitchOff = [];
    private SceneFaultException? pending;

    internal FaultPolicy(Scene scene, EngineLog log, FaultMode mode, int switchOffAfter)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(switchOffAfter, 1);
        this.scene = scene;
        this.log = log;
        Mode = mode;
        SwitchOffAfter = switchOffAfter;
    }

    /// <summary>Whether faults are absorbed or fail the call that ran them (<see cref="SceneOptions.FaultMode"/>).</summary>
    public FaultMode Mode { get; }

    /// <summary>How many faults of one callback of a component switch the component off, when absorbing.</summary>
    public int SwitchOffAfter { get; }

    /// <summary>How many callbacks of this scene have thrown.</summary>
    public int Count { get; private set; }

    /// <summary>Logs <paramref name="e"/> as thrown by <paramref name="owner"/> during <paramref name="during"/>; false for out-of-memory, which is not absorbed.</summary>
    public bool Absorb(Exception e, object? owner, string during)
    {
        if (e is OutOfMemoryException)
        {
            return false;
        }
        Count++;
        if (Mode == FaultMode.Strict)
        {
            log.Error($"{Describe(owner)} threw during {during}: {e}");
            pending ??= new SceneFaultException(Describe(owner), during, scene.Phase, e);
            return true;
        }
        int times = CountRepeat(owner, during);
        if (times == 1)
        {
            log.Error($"{Describe(owner)} threw during {during}: {e}");
        }
        // Again after another run of faults, should the game switch the component back on.
        if (owner is Component component && times % SwitchOffAfter == 0)
        {
            log.Error($"{Describe(owner)} has thrown {times} times during {during} (the last: {e.GetType().Name}: {e.Message}); it is switched off so the rest of the scene goes on.");
            toSwitchOff.Add(component);
        }
        else if (times > 1 && IsPowerOfTen(times))
        {
            log.Warning($"{Describe(owner)} threw again during {during}: {times} times so far (the last: {e.GetType().Name}: {e.Message}).");
        }
        return true;
    }

    /// <summary>Names the owner of a failing callback for a log line: a component's type and object, an object's name, or the type of anything else.</summary>
    public static string Describe(object? owner) => owner switch
    {
        Component c => $"{c.GetType().Name} on '{c.SceneObject?.Name}'",
        SceneObject o => $"'{o.Name}'",
        null => "A callback with no owner",
        // A lambda's closure is named after the type that wrote the lambda.
        _ when owner.GetType().Name.StartsWith('<') && owner.GetType().DeclaringType is { } writer => writer.Name,
        _ => owner.GetType().Name,
    };

    /// <summary>Under strict faults, throws the first fault since the last throw (and forgets it).</summary>
    internal void ThrowIfStrictFault()
    {
        if (pending is { } fault)
        {
            pending = null;
            throw fault;
        }
    }

    /// <summary>At the end of a frame: components whose callback reached the threshold stop receiving hooks.</summary>
    internal void SwitchOffRepeatOffenders()
    {
        if (toSwitchOff.Count == 0)
        {
            return;
        }
        foreach (var c in toSwitchOff)
        {
            if (c.IsAlive())
            {
                c.Enabled = false;
            }
        }
        toSwitchOff.Clear();
    }

    private int CountRepeat(object? owner, string during)
    {
        var key = (owner, during);
        if (!repeats.TryGetValue(key, out int times) && repeats.Count >= MaxRemembered)
        {
            Forget();
        }
        repeats[key] = ++times;
        return times;
    }

    private void Forget()
    {
        foreach (var key in repeats.Keys.ToList())
        {
            if (key.Owner is Component { IsDestroyed: true } or SceneObject { IsDestroyed: true })
            {
                repeats.Remove(key);
            }
        }
        if (repeats.Count >= MaxRemembered)
        {
            repeats.Clear();
        }
    }

    private static bool IsPowerOfTen(int n)
    {
        while (n >= 10 && n % 10 == 0)
        {
            n /= 10;
        }
        return n == 1;
    }
}

/// <summary>How a scene treats a callback that throws; see <see cref="FaultPolicy"/>.</summary>
public enum FaultMode
{
    /// <summary>Log it and go on with the frame (what a player's game does).</summary>
    Absorbing,

    /// <summary>Log it, finish the call into the scene, then throw a <see cref="SceneFaultException"/> for the first fault (what tests want).</summary>
    Strict,
}

/// <summary>Thrown under strict faults by the call into a scene (a step, a pause, an activation) during which a callback threw.</summary>
public sealed class SceneFaultException : Exception
{
    /// <summary>Makes the exception for the fault <paramref name="inner"/> of <paramref name="owner"/>.</summary>
    public SceneFaultException(string owner, string during, FramePhase phase, Exception inner)
        : base($"{owner} threw during {during} ({(phase == FramePhase.Idle ? "outside a frame" : $"frame phase {phase}")}): {inner.GetType().Name}: {inner.Message}", inner)
    {
        Owner = owner;
        During = during;
        Phase = phase;
    }

    /// <summary>Who threw, as the log names it (a component and its object, an object, or the type that wrote a lambda).</summary>
    public string Owner { get; }

    /// <summary>The callback that threw ("frame update", "a routine", "the delayed call Boom"...).</summary>
    public string During { get; }

    /// <summary>The frame phase that was running, or <see cref="FramePhase.Idle"/> outside a frame.</summary>
    public FramePhase Phase { get; }
}
