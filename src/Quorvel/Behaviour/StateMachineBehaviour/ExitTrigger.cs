using Engine;
using Engine.Physics;

namespace Quorvel.StateMachineBehaviour;

/// <summary>Fires when a collider, optionally of one exact tag, leaves the relay's trigger volume.</summary>
[Obsolete(Obsolescence.Note)]
public class ExitTrigger : StateEvent
{
    /// <summary>The trigger relay listened to.</summary>
    [Designer]
    public TriggerEvent? trigger;

    /// <summary>Only objects with this tag count; empty counts every object (default empty).</summary>
    [Designer]
    public string tagCompare = "";

    /// <summary>
    /// Stays null when no relay was set at creation, so OnDestroyed has nothing to detach.
    /// </summary>
    private Action<Collider>? onExited;

    /// <summary>Listens to the relay's exit events.</summary>
    protected override void OnCreate()
    {
        if (trigger is not null)
        {
            onExited = HandleExited;
            trigger.OnTriggerExitedEvent += onExited;
        }
    }

    /// <summary>Stops listening.</summary>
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
