/*
 * Hooks the relay's exit event at creation and unhooks it at destruction, so entering or leaving
 * states does not touch the subscription; an accepted exit raises Triggered through Trigger.
 */
using Engine;
using Engine.Physics;

namespace Quorvel.StateMachineBehaviour;

/// <summary>Fires when a collider, optionally of one exact tag, leaves the relay's trigger volume.</summary>
[Obsolete(Obsolescence.Note)]
public class ExitTrigger : StateEvent
{
    [Designer]
    public TriggerEvent? trigger;

    [Designer]
    public string tagCompare = "";

    /// <summary>
    /// Stays null when no relay was set at creation, so OnDestroyed has nothing to detach.
    /// </summary>
    private Action<Collider>? onExited;

    protected override void OnCreate()
    {
        if (trigger is not null)
        {
            onExited = HandleExited;
            trigger.OnTriggerExitedEvent += onExited;
        }
    }

    protected override void OnDestroyed()
    {
        if (trigger is not null && onExited is not null)
        {
            trigger.OnTriggerExitedEvent -= onExited;
        }
    }

    /// <summary>
    /// The relay removes one entry for the collider from its entered list before this runs.
    /// </summary>
    private void HandleExited(Collider other)
    {
        if (string.IsNullOrEmpty(tagCompare) || other.SceneObject.Tag == tagCompare)
        {
            Trigger();
        }
    }
}
