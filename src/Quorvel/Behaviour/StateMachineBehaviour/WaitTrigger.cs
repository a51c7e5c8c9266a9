using System.Collections;
using Engine;

namespace Quorvel.StateMachineBehaviour;

/// <summary>
/// Fires <see cref="time"/> seconds of game time after a state that lists it was entered, and never in the frame of
/// entry. Leaving the state does not stop the countdown; entering again restarts it.
/// </summary>
[Obsolete(Obsolescence.Note)]
public class WaitTrigger : StateEvent
{
    [Designer]
    public float time = 1f;

    public override void EnableTrigger()
    {
        StopAllRoutines();
        StartRoutine(Delay(time));
    }

    private IEnumerator Delay(float seconds)
    {
        yield return new WaitSeconds(seconds);
        Trigger();
    }
}
