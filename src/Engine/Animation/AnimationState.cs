namespace Engine.Animation;

/// <summary>A call made by a state at a point of its clip: <c>Method(Argument)</c> on the controller's object.</summary>
/// <param name="NormalizedTime">Where in the clip the call is made: 0 its start, 1 its end.</param>
/// <param name="Method">Name of the method called on the controller's object.</param>
/// <param name="Argument">The string passed to it.</param>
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

    /// <summary>The state's name, unique in its controller.</summary>
    public string Name { get; }

    /// <summary>Clip length in seconds at speed 1.</summary>
    public float Length { get; }

    /// <summary>Whether the clip repeats; a state that does not loop holds its last frame.</summary>
    public bool Loop { get; }

    /// <summary>The motion the state shows on a character look; null stands at rest.</summary>
    public PoseMotion? Pose { get; set; }

    /// <summary>Key frames the state plays on the transforms they name (a loaded model's clip); null for none.</summary>
    public TransformClip? Clip { get; set; }

    /// <summary>This state's playback speed, multiplied by the controller's (default 1).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The clip events, by normalised time.</summary>
    public IReadOnlyList<ClipEvent> Events => events;

    internal List<ClipEvent> EventList => events;

    /// <summary>Sends <c>method(argument)</c> when the clip passes <paramref name="normalizedTime"/> (0..1), once per cycle.</summary>
    /// <exception cref="ArgumentException"><paramref name="method"/> is null or empty.</exception>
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

    /// <summary>The state's name.</summary>
    public override string ToString() => Name;
}

/// <summary>How a transition condition compares a parameter.</summary>
public enum ConditionMode
{
    /// <summary>The bool parameter is true.</summary>
    IsTrue,
    /// <summary>The bool parameter is false.</summary>
    IsFalse,
    /// <summary>The float parameter is above the threshold.</summary>
    Greater,
    /// <summary>The float parameter is below the threshold.</summary>
    Less,
}

/// <summary>One test of a transition.</summary>
/// <param name="Parameter">Name of the controller parameter tested.</param>
/// <param name="Mode">How the parameter is tested.</param>
/// <param name="Threshold">What a float parameter is compared with; unused by the bool and trigger tests.</param>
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

    /// <summary>The state the transition enters.</summary>
    public AnimationState To { get; }

    /// <summary>Seconds of crossfade between the two poses (default 0.15).</summary>
    public float BlendSeconds { get; set; } = 0.15f;

    /// <summary>When set, the transition waits until the current clip has played this far (normalised, looping counts up).</summary>
    public float? ExitTime { get; set; }

    /// <summary>The tests that must all hold for the transition to be taken.</summary>
    public IReadOnlyList<TransitionCondition> Conditions => conditions;

    internal List<TransitionCondition> ConditionList => conditions;

    /// <summary>Adds a test that the bool parameter <paramref name="parameter"/> is <paramref name="value"/>; returns this transition for chaining.</summary>
    public AnimationTransition When(string parameter, bool value)
    {
        conditions.Add(new TransitionCondition(parameter, value ? ConditionMode.IsTrue : ConditionMode.IsFalse, 0f));
        return this;
    }

    /// <summary>Adds a test that the float parameter <paramref name="parameter"/> is above <paramref name="threshold"/>; returns this transition.</summary>
    public AnimationTransition WhenGreater(string parameter, float threshold)
    {
        conditions.Add(new TransitionCondition(parameter, ConditionMode.Greater, threshold));
        return this;
    }

    /// <summary>Adds a test that the float parameter <paramref name="parameter"/> is below <paramref name="threshold"/>; returns this transition.</summary>
    public AnimationTransition WhenLess(string parameter, float threshold)
    {
        conditions.Add(new TransitionCondition(parameter, ConditionMode.Less, threshold));
        return this;
    }

    /// <summary>Sets the crossfade to <paramref name="seconds"/> (negative counts as 0); returns this transition.</summary>
    public AnimationTransition Blend(float seconds)
    {
        BlendSeconds = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Makes the transition wait until the current clip has played <paramref name="normalizedTime"/> cycles; returns this transition.</summary>
    public AnimationTransition AfterExitTime(float normalizedTime)
    {
        ExitTime = normalizedTime;
        return this;
    }
}
