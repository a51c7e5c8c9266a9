/*
 * Runs a behaviour and turns fired events into requests for another state. A firing event calls
 * its Transition, which passes itself to the owning State, which hands the target to the callback
 * given to Start. Controller answers by stopping this state and starting the target before the
 * trigger call returns. Start and Stop must therefore pair up, since the subscriptions made by one
 * are removed by the other.
 */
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

        public State(Behaviour behaviour)
        {
            this.behaviour = behaviour;
            onTransitionTrigger = OnTransitionTrigger;
        }

        public event Action<State> StateStarted = static _ => { };

        public event Action<State> StateEnded = static _ => { };

        /// <summary>Told about the target of a fired transition while this state runs.</summary>
        public interface IEventCallback
        {
            void StateChanged(State targetState);
        }

        /// <summary>
        /// Replace it only while the state is stopped: Stop disables whichever behaviour is set at
        /// that moment, not the one Start enabled.
        /// </summary>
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

            public Transition(Event triggerEvent, State targetState)
            {
                this.triggerEvent = triggerEvent;
                this.targetState = targetState;
                onTriggered = OnTriggered;
            }

            public event Action<Transition> EventTriggered = static _ => { };

            public Event TriggerEvent => triggerEvent;

            public State TargetState => targetState;

            public void Sub() => triggerEvent.Triggered += onTriggered;

            public void UnSub() => triggerEvent.Triggered -= onTriggered;

            private void OnTriggered() => EventTriggered(this);
        }
    }
}
