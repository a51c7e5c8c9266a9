using Engine;

namespace Quorvel.StateMachineBehaviour;

/// <summary>
/// A scene-wired state: one behaviour and the transitions out of it. Its transitions listen to their events for the
/// state's whole life; only the controller's subscription to <see cref="ChangeState"/> makes them count.
/// </summary>
[Obsolete(Obsolescence.Note)]
public class State : Component
{
    [Designer]
    public StateBehaviour? Behaviour;

    [Designer]
    public List<EventTriggerTransition> TriggerTransitions = [];

    private readonly Action<State> onEventCallback;

    public State() => onEventCallback = OnEventCallback;

    /// <summary>Raised with the state to switch to when one of this state's transitions fires.</summary>
    public event Action<State> ChangeState = static _ => { };

    public void EnterState()
    {
        if (Behaviour.IsAlive())
        {
            Behaviour!.OnBehaviourEnable();
        }
        foreach (var transition in TriggerTransitions)
        {
            transition.Event?.EnableTrigger();
        }
    }

    public void LeaveState()
    {
        if (Behaviour.IsAlive())
        {
            Behaviour!.OnBehaviourDisable();
        }
        foreach (var transition in TriggerTransitions)
        {
            transition.Event?.DisableTrigger();
        }
    }

    protected override void OnCreate()
    {
        foreach (var transition in TriggerTransitions)
        {
            transition.Subscribe(onEventCallback);
        }
    }

    protected override void OnDestroyed()
    {
        foreach (var transition in TriggerTransitions)
        {
            transition.UnSub();
        }
    }

    /// <summary>Transition records are values of this state: a copy gets its own, pointing into the copied hierarchy.</summary>
    protected override void OnCopied(Component source, CopyMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        var copies = new List<EventTriggerTransition>(TriggerTransitions.Count);
        foreach (var transition in TriggerTransitions)
        {
            copies.Add(new EventTriggerTransition
            {
                Event = map.Redirect(transition.Event),
                NewState = map.Redirect(transition.NewState),
            });
        }
        TriggerTransitions = copies;
    }

    private void OnEventCallback(State newState) => ChangeState(newState);

    /// <summary>A designer-set pair: when <see cref="Event"/> fires, switch to <see cref="NewState"/>.</summary>
    public class EventTriggerTransition
    {
        public StateEvent? Event;

        public State? NewState;

        private Action<State>? callback;
        private Action? onTriggered;

        public void Subscribe(Action<State> callback)
        {
            this.callback = callback;
            if (Event is not null)
            {
                onTriggered ??= OnTriggered;
                Event.Triggered += onTriggered;
            }
        }

        /// <summary>Stops listening to the event; the stored callback stays.</summary>
        public void UnSub()
        {
            if (Event is not null && onTriggered is not null)
            {
                Event.Triggered -= onTriggered;
            }
        }

        private void OnTriggered()
        {
            if (callback is not null && NewState is not null)
            {
                callback(NewState);
            }
        }
    }
}
