using Engine;
using Quorvel.Utils;

namespace Quorvel.StateMachineBehaviour;

/// <summary>
/// Fires <see cref="time"/> seconds of game time after a state that lists it was entered, and never in the frame of
/// entry. Leaving the state does not stop the countdown; entering again restarts it.
/// </summary>
[Obsolete(Obsolescence.Note)]
public class WaitTrigger : StateEvent
{
    /// <summary>Seconds of scaled time after which the event fires (default 1).</summary>
    [Designer]
    public float time = 1f;

    private Action? trigger;

    /// <summary>Starts counting from 0.</summary>
    public override void EnableTrigger()
    {
        StopAllRoutines();
        StartRoutine(CommonCoroutine.Delay(time, false, trigger ??= Trigger));
    }
}
