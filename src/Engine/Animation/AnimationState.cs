namespace Engine.Animation;

/// <summary>A call made by a state at a point of its clip: <c>Method(Argument)</c> on the controller's object.</summary>
public readonly record struct ClipEvent(float NormalizedTime, string Method, string Argument);

/// <summary>
/// One state of an animation controller: how long its clip lasts, whether it loops, the procedural pose it shows,
/// its playback speed and the clip events it sends.
/// </summary>
public sealed class AnimationState
{
    private readonly List<ClipEvent> events = [];

    internal AnimationState(string name, float length, bool loop, PoseMotion? pose)
    {
        if (length <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, $"Animation state '{name}' needs a length above zero.");
        }
        Name = name;
        Length = length;
        Loop = loop;
        Pose = pose;
    }

    public string Name { get; }

    /// <summary>Clip length in seconds at speed 1.</summary>
    public float Length { get; }

    public bool Loop { get; }

    /// <summary>The motion the state shows on a character look; null stands at rest.</summary>
    public PoseMotion? Pose { get; set; }

    /// <summary>Key frames the state plays on the transforms they name (a loaded model's clip); null for none.</summary>
    public TransformClip? Clip { get; set; }

    public float Speed { get; set; } = 1f;

    public IReadOnlyList<ClipEvent> Events => events;

    internal List<ClipEvent> EventList => events;

    /// <summary>Sends <c>method(argument)</c> when the clip passes <paramref name="normalizedTime"/> (0..1), once per cycle.</summary>
    public AnimationState AddEvent(float normalizedTime, string method, string argument = "")
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        events.Add(new ClipEvent(Math.Clamp(normalizedTime, 0f, 1f), method, argument ?? ""));
        events.Sort(static (a, b) => a.NormalizedTime.CompareTo(b.NormalizedTime));
        return this;
    }

    /// <summary>Same as <see cref="AddEvent"/> with a time in seconds from the clip's start.</summary>
    public AnimationState AddEventAtSeconds(float seconds, string method, string argument = "") =>
        AddEvent(seconds / Length, method, argument);

    public override string ToString() => Name;
}

/// <summary>How a transition condition compares a parameter.</summary>
public enum ConditionMode
{
    IsTrue,
    IsFalse,
    Greater,
    Less,
}

/// <summary>One test of a transition.</summary>
public readonly record struct TransitionCondition(string Parameter, ConditionMode Mode, float Threshold);

/// <summary>A move from one state (or from any state) to another once all its conditions hold.</summary>
public sealed class AnimationTransition
{
    private readonly List<TransitionCondition> conditions = [];

    internal AnimationTransition(AnimationState? from, AnimationState to)
    {
        From = from;
        To = to;
    }

    /// <summary>Null for a transition from any state.</summary>
    public AnimationState? From { get; }

    public AnimationState To { get; }

    /// <summary>Seconds of crossfade between the two poses.</summary>
    public float BlendSeconds { get; set; } = 0.15f;

    /// <summary>When set, the transition waits until the current clip has played this far (normalised, looping counts up).</summary>
    public float? ExitTime { get; set; }

    public IReadOnlyList<TransitionCondition> Conditions => conditions;

    internal List<TransitionCondition> ConditionList => conditions;

    public AnimationTransition When(string parameter, bool value)
    {
        conditions.Add(new TransitionCondition(parameter, value ? ConditionMode.IsTrue : ConditionMode.IsFalse, 0f));
        return this;
    }

    public AnimationTransition WhenGreater(string parameter, float threshold)
    {
        conditions.Add(new TransitionCondition(parameter, ConditionMode.Greater, threshold));
        return this;
    }

    public AnimationTransition WhenLess(string parameter, float threshold)
    {
        conditions.Add(new TransitionCondition(parameter, ConditionMode.Less, threshold));
        return this;
    }

    public AnimationTransition Blend(float seconds)
    {
        BlendSeconds = MathF.Max(0f, seconds);
        return this;
    }

    public AnimationTransition AfterExitTime(float normalizedTime)
    {
        ExitTime = normalizedTime;
        return this;
    }
}
