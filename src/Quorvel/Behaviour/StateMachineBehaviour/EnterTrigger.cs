/*
 * Listens to the relay from creation to destruction, whichever state is current, and passes each
 * entry that meets the tag check to Trigger, which synchronously runs the subscribed transitions.
 */
using Engine;
using Engine.Physics;

namespace Quorvel.StateMachineBehaviour;

/// <summary>Fires when a collider, optionally of one exact tag, enters the relay's trigger volume.</summary>
[Obsolete(Obsolescence.Note)]
public class EnterTrigger : StateEvent
{
    [Designer]
    public TriggerEvent? trigger;

    [Designer]
    public string tagCompare = "";

    private Action<Collider>? onEntered;

    protected override void OnCreate()
    {
        if (trigger is not null)
        {
            onEntered = HandleEntered;
            trigger.OnTriggerEnteredEvent += onEntered;
        }
    }

    protected override void OnDestroyed()
    {
        if (trigger is not null && onEntered is not null)
        {
            trigger.OnTriggerEnteredEvent -= onEntered;
        }
    }

    private void HandleEntered(Collider other)
    {
        // The relay has already applied its own tag lists, so this can only narrow them; with
        // "Player" set, a collider tagged "player" is ignored.
        if (string.IsNullOrEmpty(tagCompare) || other.SceneObject.Tag == tagCompare)
        {
            Trigger();
        }
    }
}
