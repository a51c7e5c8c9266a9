using Engine;

namespace Quorvel.StateMachineBehaviour;

/// <summary>
/// Runs a scene-wired machine: enters the entry state before the first frame, steps the current state's behaviour
/// every frame and switches synchronously whenever the current state asks for it.
/// </summary>
[Obsolete(Obsolescence.Note)]
public class StateMachineController : Component
{
    /// <summary>The state the machine starts in.</summary>
    [Designer]
    public State? entryState;

    private readonly Action<State> handleTransitionEventTriggered;
    private State? currentState;
    private bool leaving;

    /// <summary>A machine; set <see cref="entryState"/> before it starts.</summary>
    public StateMachineController() => handleTransitionEventTriggered = HandleTransitionEventTriggered;

    /// <summary>The state the machine is in; null before the first frame or without an entry state.</summary>
    public State? CurrentState => currentState;

    /// <summary>Enters the entry state.</summary>
    protected override void OnStart()
    {
        if (!entryState.IsAlive())
        {
            return;
        }
        currentState = entryState;
        currentState!.ChangeState += handleTransitionEventTriggered;
        currentState.EnterState();
    }

    /// <summary>Updates the running state's behaviour.</summary>
    protected override void OnFrameUpdate()
    {
        if (currentState.IsAlive() && currentState!.Behaviour.IsAlive())
        {
            currentState.Behaviour!.UpdateBehaviour();
        }
    }

    /// <summary>Leaves the running state.</summary>
    protected override void OnDestroyed()
    {
        if (currentState is null)
        {
            return;
        }
        currentState.LeaveState();
        currentState.ChangeState -= handleTransitionEventTriggered;
    }

    /// <summary>
    /// Switches to <paramref name="newState"/>. A request raised while the current state is being left (from its
    /// behaviour's or its events' disable hooks) is ignored: honouring it would leave two states wired to the machine.
    /// Requests raised while the new state is entered switch again at once.
    /// </summary>
    private void HandleTransitionEventTriggered(State newState)
    {
        if (leaving || currentState is null)
        {
            return;
        }
        leaving = true;
        try
        {
            currentState.LeaveState();
        }
        finally
        {
            leaving = false;
        }
        currentState.ChangeState -= handleTransitionEventTriggered;
        currentState = newState;
        newState.ChangeState += handleTransitionEventTriggered;
        newState.EnterState();
    }
}
