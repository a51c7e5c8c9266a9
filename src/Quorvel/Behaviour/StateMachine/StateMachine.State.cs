namespace Quorvel.StateMachine;

public partial class StateMachine
{
    /// <summary>One behaviour and the transitions out of it, in priority order.</summary>
    public class State
    {
        /// <summary>
        /// Held in a field so that Start and Stop add and remove one delegate instead of creating
        /// one per transition.
        /// </summary>
        private readonly Action<Transition> onTransitionTrigger;
        private Behaviour behaviour;
        private IEventCallback? eventCallback;
        private List<Transition> transitions = [];

        /// <summary>A state running <paramref name="behaviour"/>.</summary>
        public State(Behaviour behaviour)
        {
            this.behaviour = behaviour;
            onTransitionTrigger = OnTransitionTrigger;
        }

        /// <summary>Raised when the state starts.</summary>
        public event Action<State> StateStarted = static _ => { };

        /// <summary>Raised when the state ends.</summary>
        public event Action<State> StateEnded = static _ => { };

        /// <summary>Told about the target of a fired transition while this state runs.</summary>
        public interface IEventCallback
        {
            /// <summary>Called when a transition of the running state fires, with the state to go to.</summary>
            void StateChanged(State targetState);
        }

        /// <summary>What the state does while it runs.</summary>
        public Behaviour Behaviour
        {
            get => behaviour;
            set => behaviour = value;
        }

        /// <summary>Earlier transitions win when several fire in one step. Edits take effect at the next start.</summary>
        public List<Transition> Transitions
        {
            get => transitions;
            set => transitions = value;
        }

        /// <summary>Starts the behaviour and listens to the transitions' events, reporting a fired one to <paramref name="callback"/>.</summary>
        public void Start(IEventCallback callback)
        {
            foreach (var transition in transitions)
            {
                transition.EventTriggered += onTransitionTrigger;
            }
            behaviour.Enable();
            foreach (var transition in transitions)
            {
                transition.TriggerEvent.Enable();
            }
            foreach (var transition in transitions)
            {
                transition.Sub();
            }
            // Set only now, so an event fired by the enabling above finds no callback and is
            // dropped. StateStarted handlers come later and can already cause a switch.
            eventCallback = callback;
            StateStarted(this);
        }

        /// <summary>Updates the behaviour and the transitions' events.</summary>
        public void Update()
        {
            behaviour.Update();
            // If the first of two transitions to other states fires, this state is stopped inside
            // the loop; the second event is still polled, but its firing no longer reaches this
            // state.
            foreach (var transition in transitions)
            {
                transition.TriggerEvent.Update();
            }
        }

        /// <summary>Stops listening and ends the behaviour.</summary>
        public void Stop()
        {
            // Events are still subscribed here, so a trigger from Disable does reach the callback;
            // Controller ignores it through its stopping flag.
            behaviour.Disable();
            foreach (var transition in transitions)
            {
                transition.TriggerEvent.Disable();
            }
            foreach (var transition in transitions)
            {
                transition.UnSub();
            }
            foreach (var transition in transitions)
            {
                transition.EventTriggered -= onTransitionTrigger;
            }
            // Cleared before StateEnded, so its handlers cannot request a switch through this
            // state.
            eventCallback = null;
            StateEnded(this);
        }

        private void OnTransitionTrigger(Transition transition) => eventCallback?.StateChanged(transition.TargetState);

        /// <summary>An event and the state to switch to when it fires.</summary>
        public class Transition
        {
            private readonly Event triggerEvent;
            private readonly State targetState;
            private readonly Action onTriggered;

            /// <summary>A transition to <paramref name="targetState"/> when <paramref name="triggerEvent"/> fires.</summary>
            public Transition(Event triggerEvent, State targetState)
            {
                this.triggerEvent = triggerEvent;
                this.targetState = targetState;
                onTriggered = OnTriggered;
            }

            /// <summary>Raised when the trigger event fires while subscribed.</summary>
            public event Action<Transition> EventTriggered = static _ => { };

            /// <summary>The event that fires the transition.</summary>
            public Event TriggerEvent => triggerEvent;

            /// <summary>The state the transition goes to.</summary>
            public State TargetState => targetState;

            /// <summary>Starts listening to the trigger event.</summary>
            public void Sub() => triggerEvent.Triggered += onTriggered;

            /// <summary>Stops listening to the trigger event.</summary>
            public void UnSub() => triggerEvent.Triggered -= onTriggered;

            private void OnTriggered() => EventTriggered(this);
        }
    }
}
