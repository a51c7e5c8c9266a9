using Engine;
using Engine.Physics;

namespace Quorvel.StateMachineBehaviour;

/// <summary>Fires when a collider, optionally of one exact tag, enters the relay's trigger volume.</summary>
[Obsolete(Obsolescence.Note)]
public class EnterTrigger : StateEvent
{
    /// <summary>The trigger relay listened to.</summary>
    [Designer]
    public TriggerEvent? trigger;

    /// <summary>Only objects with this tag count; empty counts every object (default empty).</summary>
    [Designer]
    public string tagCompare = "";

    private Action<Collider>? onEntered;

    /// <summary>Listens to the relay's enter events.</summary>
    protected override void OnCreate()
    {
        if (trigger is not null)
        {
            onEntered = HandleEntered;
            trigger.OnTriggerEnteredEvent += onEntered;
        }
    }

    /// <summary>Stops listening.</summary>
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
