using Engine;

namespace Quorvel.StateMachineBehaviour;

/// <summary>Something a state's transitions wait for. Used as is it never fires.</summary>
[Obsolete(Obsolescence.Note)]
public class StateEvent : Component
{
    /// <summary>Raised when the event fires while its state runs.</summary>
    public event Action Triggered = static () => { };

    /// <summary>A state that lists this event was entered.</summary>
    public virtual void EnableTrigger()
    {
    }

    /// <summary>A state that lists this event was left.</summary>
    public virtual void DisableTrigger()
    {
    }

    /// <summary>Fires the event.</summary>
    protected void Trigger() => Triggered();
}
