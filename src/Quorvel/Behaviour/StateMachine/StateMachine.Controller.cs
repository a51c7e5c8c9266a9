namespace Quorvel.StateMachine;

public partial class StateMachine
{
    /// <summary>Holds the current state, steps it, and switches synchronously when one of its transitions fires.</summary>
    public class Controller : State.IEventCallback
    {
        private State? currentState;
        private bool stopping;

        /// <summary>The running state; still the last one after <see cref="Stop"/>.</summary>
        public State? CurrentState => currentState;

        /// <summary>Stops the running state, if any, and starts <paramref name="state"/>.</summary>
        public void Start(State state)
        {
            StopCurrent();
            currentState = state;
            state.Start(this);
        }

        /// <summary>
        /// A transition of the current state fired. One fired while the current state is being stopped (for example
        /// from its behaviour's <see cref="Behaviour.Disable"/>) is ignored, so a switch never re-enters itself.
        /// </summary>
        public void StateChanged(State newState)
        {
            if (stopping)
            {
                return;
            }
            Start(newState);
        }

        /// <summary>Updates the running state (its behaviour and its transitions' events); call once a frame.</summary>
        public void Update() => currentState?.Update();

        /// <summary>Stops the running state; the machine then runs nothing.</summary>
        public void Stop() => StopCurrent();

        private void StopCurrent()
        {
            if (currentState is null)
            {
                return;
            }
            stopping = true;
            try
            {
                currentState.Stop();
            }
            finally
            {
                stopping = false;
            }
        }
    }
}
