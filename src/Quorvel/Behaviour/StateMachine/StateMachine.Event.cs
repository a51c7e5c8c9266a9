namespace Quorvel.StateMachine;

public partial class StateMachine
{
    /// <summary>Something that can fire. Enabled and polled while a state that owns it is current.</summary>
    public class Event
    {
        /// <summary>Raised when the event fires while enabled.</summary>
        public event Action Triggered = static () => { };

        /// <summary>True while its state runs.</summary>
        public bool Enabled { get; private set; }

        /// <summary>Called when its state starts.</summary>
        public virtual void Enable() => Enabled = true;

        /// <summary>Called when its state ends.</summary>
        public virtual void Disable() => Enabled = false;

        /// <summary>Called once per step while a state that owns this event is current.</summary>
        public virtual void Update()
        {
        }

        /// <summary>Raises <see cref="Triggered"/> whether or not the event is enabled.</summary>
        protected void Trigger() => Triggered();
    }

    /// <summary>Fires on every step in which its condition holds.</summary>
    public class PredicateEvent(Func<bool> predicate) : Event
    {
        private readonly Func<bool> predicate = predicate;

        /// <summary>Fires when the predicate returns true.</summary>
        public override void Update()
        {
            if (predicate())
            {
                Trigger();
            }
        }
    }

    /// <summary>Fired by code. A call while the event is disabled is dropped, not remembered.</summary>
    public class ManualEvent : Event
    {
        /// <summary>Fires the event if it is enabled.</summary>
        public void InvokeTrigger()
        {
            if (Enabled)
            {
                Trigger();
            }
        }
    }
}
