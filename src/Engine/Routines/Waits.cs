namespace Engine;

/// <summary>
/// What a routine can yield. Besides these, a routine may yield null (wait one frame), another
/// <see cref="System.Collections.IEnumerator"/> (run it nested, resume when it ends) or a <see cref="Routine"/> handle
/// (resume once that routine has ended). Wait objects hold no state of their own, so one instance may be yielded again.
/// </summary>
public abstract class RoutineWait
{
    private protected RoutineWait()
    {
    }
}

/// <summary>Waits the given seconds of scaled time; never ends in the frame it began.</summary>
public sealed class WaitSeconds(float seconds) : RoutineWait
{
    /// <summary>Seconds of scaled time to wait.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Waits the given seconds of real time, whatever the time scale; never ends in the frame it began.</summary>
public sealed class WaitRealSeconds(float seconds) : RoutineWait
{
    /// <summary>Seconds of real time to wait.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until the predicate, checked once per frame from the next frame on, returns true.</summary>
public sealed class WaitUntil(Func<bool> predicate) : RoutineWait
{
    /// <summary>Checked once a frame; the wait ends when it returns true.</summary>
    public Func<bool> Predicate { get; } = predicate ?? throw new ArgumentNullException(nameof(predicate));
}

/// <summary>Waits while the predicate, checked once per frame from the next frame on, returns true.</summary>
public sealed class WaitWhile(Func<bool> predicate) : RoutineWait
{
    /// <summary>Checked once a frame; the wait ends when it returns false.</summary>
    public Func<bool> Predicate { get; } = predicate ?? throw new ArgumentNullException(nameof(predicate));
}
