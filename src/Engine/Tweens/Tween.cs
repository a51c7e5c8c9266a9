namespace Engine.Tweens;

/// <summary>
/// A handle to a running tween, set up fluently: <c>transform.Move(to, 0.5f).SetEase(Ease.OutBack).OnComplete(Done)</c>.
/// Tween bodies are pooled; a handle whose tween has ended is inert (IsActive false, Kill does nothing).
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenState? state;
    private readonly int generation;

    internal Tween(TweenState state)
    {
        this.state = state;
        generation = state.Generation;
    }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => Live is not null;

    private TweenState? Live => state is not null && state.Generation == generation && state.Active ? state : null;

    /// <summary>Sets how the tween's progress is eased; does nothing on an ended tween. Returns the same handle, for chaining.</summary>
    public Tween SetEase(Ease ease)
    {
        if (Live is { } s)
        {
            s.Ease = ease;
            s.Curve = null;
        }
        return this;
    }

    /// <summary>Shapes progress with a designer curve over 0..1 instead of an ease.</summary>
    public Tween SetEase(KeyframeCurve curve)
    {
        if (Live is { } s)
        {
            s.Curve = curve;
        }
        return this;
    }

    /// <summary>Runs after the final value has been applied; not when the tween is killed or its target destroyed.</summary>
    public Tween OnComplete(Action? callback)
    {
        if (Live is { } s)
        {
            s.Completed = callback;
        }
        return this;
    }

    /// <summary>Waits this many seconds before moving; the start value is read when the wait ends.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is { } s && !s.Started)
        {
            s.Delay = MathF.Max(0f, seconds);
            s.CaptureFromAtStart = s.Target is not null;
        }
        return this;
    }

    /// <summary>Runs on real time, so the time scale neither slows nor stops it.</summary>
    public Tween SetRealTime(bool realTime = true)
    {
        if (Live is { } s)
        {
            s.RealTime = realTime;
        }
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1 forever); with <paramref name="yoyo"/> every second pass runs backwards.</summary>
    public Tween SetLoops(int loops, bool yoyo = false)
    {
        if (Live is { } s)
        {
            s.Loops = loops == 0 ? 1 : loops;
            s.Yoyo = yoyo;
        }
        return this;
    }

    /// <summary>Ties the tween to an object: when it is destroyed, the tween ends silently.</summary>
    public Tween SetLink(SceneObject owner)
    {
        if (Live is { } s)
        {
            s.Owner = owner;
            s.HasOwner = true;
        }
        return this;
    }

    /// <summary>
    /// Stops the tween where it is; with <paramref name="complete"/> it jumps to where playing it out would end (a
    /// finite yoyo with an even number of passes back at its start, an endless one at the end of its current pass) and
    /// runs its completion.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } s)
        {
            s.Runner.KillState(s, complete);
        }
    }

    /// <summary>True when both handles name the same run of the same tween.</summary>
    public bool Equals(Tween other) => state == other.state && generation == other.generation;

    /// <summary>True when <paramref name="obj"/> is a handle to the same run of the same tween.</summary>
    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    /// <summary>A hash of the tween and its run.</summary>
    public override int GetHashCode() => HashCode.Combine(state, generation);

    /// <summary>True when both handles name the same run of the same tween.</summary>
    public static bool operator ==(Tween left, Tween right) => left.Equals(right);

    /// <summary>True when the handles name different tweens or runs.</summary>
    public static bool operator !=(Tween left, Tween right) => !left.Equals(right);
}
