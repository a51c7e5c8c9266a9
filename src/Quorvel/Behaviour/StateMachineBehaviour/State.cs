using Engine;

namespace Quorvel.StateMachineBehaviour;

/// <summary>
/// A scene-wired state: one behaviour and the transitions out of it. Its transitions listen to their events for the
/// state's whole life; only the controller's subscription to <see cref="ChangeState"/> makes them count.
/// </summary>
[Obsolete(Obsolescence.Note)]
public class State : Component
{
    /// <summary>What the state does while it runs; may be null.</summary>
    [Designer]
    public StateBehaviour? Behaviour;

    /// <summary>The transitions out of this state, tested in order.</summary>
    [Designer]
    public List<EventTriggerTransition> TriggerTransitions = [];

    private readonly Action<State> onEventCallback;

    /// <summary>A state; wire its behaviour and transitions in the scene.</summary>
    public State() => onEventCallback = OnEventCallback;

    /// <summary>Raised with the state to switch to when one of this state's transitions fires.</summary>
    public event Action<State> ChangeState = static _ => { };

    /// <summary>Starts the behaviour and arms the transitions' events.</summary>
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

    /// <summary>Disarms the events and ends the behaviour.</summary>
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

    /// <summary>Subscribes to the transitions' events.</summary>
    protected override void OnCreate()
    {
        foreach (var transition in TriggerTransitions)
        {
            transition.Subscribe(onEventCallback);
        }
    }

    /// <summary>Unsubscribes from the transitions' events.</summary>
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
        /// <summary>The event that fires the transition.</summary>
        public StateEvent? Event;

        /// <summary>The state the transition goes to.</summary>
        public State? NewState;

        private Action<State>? callback;
        private Action? onTriggered;

        /// <summary>Calls <paramref name="callback"/> with the new state when the event fires.</summary>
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
