/*
 * Checks the state machine that is wired from components on scene objects. A test creates states
 * and events under one inactive parent, links them with Connect, and then calls Controller, which
 * adds the controller and activates the parent. From there Steps advances game time frame by
 * frame, while manual events and driven triggers cause switches between frames. Behaviours write
 * to a common journal, which is compared with the expected order of entering, updating and
 * leaving.
 */
#pragma warning disable CS0618 // the scene-wired machine is obsolete but still supported
using Engine;
using Quorvel.StateMachineBehaviour;
using Quorvel.Tests.Relays;

namespace Quorvel.Tests.Behaviour;

public class ComponentStateMachineTests
{
    /// <summary>
    /// Tests express time as a number of steps of this length: 60 steps make about one second at
    /// normal time scale.
    /// </summary>
    private const float Frame = 1f / 60;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so scene, journal and machine
    /// are not shared between cases.
    /// </summary>
    private readonly Scene scene = new();
    private readonly List<string> journal = [];
    private readonly SceneObject machine;

    public ComponentStateMachineTests()
    {
        // Built inactive and switched on by Controller(), so every part is created in child order as in a loaded scene.
        machine = scene.CreateObject("machine");
        machine.SetActive(false);
    }

    /// <summary>
    /// Logs under the name of its scene object, which is why NewState's name argument appears in
    /// the expected entries. Without a journal the hooks do nothing.
    /// </summary>
    private sealed class RecordingBehaviour : StateBehaviour
    {
        public List<string>? Journal;

        public override void UpdateBehaviour() => Journal?.Add($"{Name}.update");

        public override void OnBehaviourEnable() => Journal?.Add($"{Name}.enable");

        public override void OnBehaviourDisable() => Journal?.Add($"{Name}.disable");
    }

    /// <summary>
    /// Fire raises the trigger without asking whether the owning state is current. Tests that fire
    /// at the wrong moment therefore show that the machine itself ignores it.
    /// </summary>
    private sealed class ManualStateEvent : StateEvent
    {
        public void Fire() => Trigger();
    }

    /// <summary>Fires as soon as its state is entered.</summary>
    private sealed class FiresOnEnable : StateEvent
    {
        public override void EnableTrigger() => Trigger();
    }

    /// <summary>Fires from its own disable hook, the re-entry case the controller refuses.</summary>
    private sealed class FiresOnDisable : StateEvent
    {
        public override void DisableTrigger() => Trigger();
    }

    /// <summary>
    /// Becomes active together with the machine because it is created as its child. Without a
    /// behaviour the state's Behaviour is set to null, a supported case.
    /// </summary>
    private State NewState(string name, bool withBehaviour = true)
    {
        var o = scene.CreateObject(name, machine.Transform);
        var behaviour = withBehaviour ? o.AddComponent<RecordingBehaviour>(b => b.Journal = journal) : null;
        return o.AddComponent<State>(s => s.Behaviour = behaviour);
    }

    /// <summary>
    /// Tests call this before Controller(), so the transition lists are complete when the hierarchy
    /// is activated.
    /// </summary>
    private static void Connect(State from, StateEvent on, State to) =>
        from.TriggerTransitions.Add(new State.EventTriggerTransition { Event = on, NewState = to });

    /// <summary>
    /// Sits under the inactive machine, so values set by configure, such as a wait time, are in
    /// place before the event goes live.
    /// </summary>
    private T NewEvent<T>(Action<T>? configure = null) where T : StateEvent, new() =>
        scene.CreateObject(typeof(T).Name, machine.Transform).AddComponent(configure);

    /// <summary>
    /// Call it last. The controller is added while the parent is still inactive and gets its entry
    /// state first; activation then starts the whole machine. A null entry is allowed.
    /// </summary>
    private StateMachineController Controller(State? entry)
    {
        var controller = machine.AddComponent<StateMachineController>(c => c.entryState = entry);
        machine.SetActive(true);
        return controller;
    }

    private void Steps(int count)
    {
        for (int i = 0; i < count; i++)
        {
            scene.Step(Frame);
        }
    }

    [Fact]
    public void Without_an_entry_state_nothing_is_entered_or_updated()
    {
        // A state exists but is not named as the entry, so the controller must not pick it up by
        // itself.
        NewState("a");
        var controller = Controller(null);
        Steps(3);
        Assert.Empty(journal);
        Assert.Null(controller.CurrentState);
    }

    [Fact]
    public void The_entry_state_is_entered_before_the_first_frame_and_updated_every_frame()
    {
        var a = NewState("a");
        var controller = Controller(a);
        Steps(2);
        // Two steps give two updates after a single enable, so entering the state does not use up
        // the first frame.
        Assert.Equal(["a.enable", "a.update", "a.update"], journal);
        Assert.Same(a, controller.CurrentState);
    }

    /// <summary>
    /// Builds the state as a template and copies it, to check that the copy gets its own transition
    /// objects and that a reference to the template's state is redirected to the copy.
    /// </summary>
    [Fact]
    public void Designer_transitions_are_wired_at_creation_and_a_self_transition_restarts_the_state()
    {
        var again = NewEvent<ManualStateEvent>();
        var o = scene.CreateTemplate("a");
        var behaviour = o.AddComponent<RecordingBehaviour>(b => b.Journal = journal);
        o.AddComponent<State>(s =>
        {
            s.Behaviour = behaviour;
            s.TriggerTransitions.Add(new State.EventTriggerTransition { Event = again });
        });
        // The target is the state itself, so it can only be set once the component exists.
        o.GetComponent<State>()!.TriggerTransitions[0].NewState = o.GetComponent<State>();
        var a = scene.Copy(o.GetComponent<State>()!, machine.Transform);
        Assert.Same(a, a.TriggerTransitions[0].NewState);
        Assert.NotSame(o.GetComponent<State>()!.TriggerTransitions[0], a.TriggerTransitions[0]);
        ((RecordingBehaviour)a.Behaviour!).Journal = journal;
        var controller = Controller(a);
        Steps(1);
        journal.Clear();

        // The event lives outside the template, and the copy's transition still refers to this
        // same instance, so firing it reaches the copy.
        again.Fire();

        Assert.Equal(["a.disable", "a.enable"], journal);
        Assert.Same(a, controller.CurrentState);
    }

    [Fact]
    public void A_transition_of_a_state_that_is_not_current_changes_nothing()
    {
        var a = NewState("a");
        var b = NewState("b");
        var c = NewState("c");
        var bToC = NewEvent<ManualStateEvent>();
        Connect(b, bToC, c);
        var controller = Controller(a);
        Steps(1);

        bToC.Fire();

        Assert.Same(a, controller.CurrentState);
        Assert.DoesNotContain("c.enable", journal);
    }

    /// <summary>
    /// One event drives both transitions. By the time b's transition is considered b is already
    /// current, so the same firing carries on to c.
    /// </summary>
    [Fact]
    public void A_shared_event_carries_the_machine_through_two_states_in_one_firing()
    {
        var a = NewState("a");
        var b = NewState("b");
        var c = NewState("c");
        var shared = NewEvent<ManualStateEvent>();
        Connect(a, shared, b);
        Connect(b, shared, c);
        var controller = Controller(a);
        Steps(1);
        journal.Clear();

        shared.Fire();

        Assert.Same(c, controller.CurrentState);
        Assert.Equal(["a.disable", "b.enable", "b.disable", "c.enable"], journal);
    }

    /// <summary>
    /// Sixty steps add up to about one second and must not be enough yet; the switch comes with
    /// step 61.
    /// </summary>
    [Fact]
    public void Wait_trigger_fires_after_its_time_in_game_time()
    {
        var a = NewState("a");
        var b = NewState("b");
        var wait = NewEvent<WaitTrigger>(w => w.time = 1f);
        Connect(a, wait, b);
        var controller = Controller(a);

        Steps(60);
        Assert.Same(a, controller.CurrentState);
        Steps(1);
        Assert.Same(b, controller.CurrentState);
    }

    /// <summary>
    /// The frame counts follow from one second of scaled time: 120 / 60 * 0.5 = 1 and 30 / 60 * 2 =
    /// 1. As at normal speed, the switch comes one step later.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 120)]
    [InlineData(2f, 30)]
    public void Wait_trigger_counts_scaled_game_time(float timeScale, int framesToFire)
    {
        var a = NewState("a");
        var b = NewState("b");
        var wait = NewEvent<WaitTrigger>(w => w.time = 1f);
        Connect(a, wait, b);
        scene.Clock.TimeScale = timeScale;
        var controller = Controller(a);

        Steps(framesToFire);
        Assert.Same(a, controller.CurrentState);
        Steps(1);
        Assert.Same(b, controller.CurrentState);
    }

    /// <summary>
    /// Covers both ways into a: as the entry state while the machine starts, and through a
    /// transition while it is running.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_event_that_fires_as_its_state_is_entered_switches_at_once(bool asEntryState)
    {
        var start = NewState("start");
        var a = NewState("a");
        var b = NewState("b");
        var go = NewEvent<ManualStateEvent>();
        var onEntry = NewEvent<FiresOnEnable>();
        Connect(start, go, a);
        Connect(a, onEntry, b);
        var controller = Controller(asEntryState ? a : start);
        Steps(1);
        if (!asEntryState)
        {
            journal.Clear();
            go.Fire();
        }

        Assert.Same(b, controller.CurrentState);
        // Updates are filtered out because the number of frames differs between the cases. Taking
        // the last three also drops start.disable, which only the second case logs.
        Assert.Equal(["a.enable", "a.disable", "b.enable"], journal.Where(l => !l.EndsWith(".update", StringComparison.Ordinal)).TakeLast(3));
    }

    [Fact]
    public void Wait_trigger_with_zero_time_fires_on_the_next_frame_not_during_the_switch()
    {
        var a = NewState("a");
        var b = NewState("b");
        var c = NewState("c");
        var go = NewEvent<ManualStateEvent>();
        var wait = NewEvent<WaitTrigger>(w => w.time = 0f);
        Connect(a, go, b);
        Connect(b, wait, c);
        var controller = Controller(a);
        Steps(1);

        // The switch to b must finish with b as the current state even though the wait is already
        // over; the transition to c needs a frame.
        go.Fire();
        Assert.Same(b, controller.CurrentState);

        Steps(1);
        Assert.Same(c, controller.CurrentState);
    }

    /// <summary>
    /// The first countdown would end at step 61, when a is current again after the return at step
    /// 40. Still being in a at step 90 shows that re-entry replaced it. The new countdown ends 61
    /// steps after the return, at step 101, which is 30 + 10 + 50 + 11.
    /// </summary>
    [Fact]
    public void Wait_trigger_restarts_on_reentry_and_a_countdown_left_behind_fires_into_nothing()
    {
        var a = NewState("a");
        var b = NewState("b");
        var side = NewState("side");
        var wait = NewEvent<WaitTrigger>(w => w.time = 1f);
        var leave = NewEvent<ManualStateEvent>();
        var back = NewEvent<ManualStateEvent>();
        Connect(a, wait, b);
        Connect(a, leave, side);
        Connect(side, back, a);
        var controller = Controller(a);

        Steps(30);
        leave.Fire();
        Steps(10);
        back.Fire();
        Steps(50);
        Assert.Same(a, controller.CurrentState);
        Steps(11);
        Assert.Same(b, controller.CurrentState);
    }

    [Fact]
    public void A_countdown_left_behind_fires_into_a_state_that_is_no_longer_current()
    {
        var x = NewState("x");
        var y = NewState("y");
        var z = NewState("z");
        var wait = NewEvent<WaitTrigger>(w => w.time = 0.5f);
        var toZ = NewEvent<ManualStateEvent>();
        Connect(x, wait, y);
        Connect(x, toZ, z);
        var controller = Controller(x);
        Steps(1);

        toZ.Fire();
        // The half second ends after about 30 steps, so 60 steps run well past it. y must not be
        // entered, since x was left long before.
        Steps(60);

        Assert.Same(z, controller.CurrentState);
    }

    [Fact]
    public void A_wait_trigger_leading_back_to_its_own_state_repeats()
    {
        var a = NewState("a");
        var wait = NewEvent<WaitTrigger>(w => w.time = 0.25f);
        Connect(a, wait, a);
        Controller(a);

        Steps(61);

        // A quarter of a second is 15 frames, so 61 steps hold four full waits. That gives the
        // initial entry plus four restarts.
        Assert.Equal(1 + 4, journal.Count(l => l == "a.enable"));
    }

    [Theory]
    [InlineData("", "Guest", true)]
    [InlineData("Player", "Player", true)]
    [InlineData("Player", "player", false)]
    [InlineData("Player", "Guest", false)]
    public void Enter_and_exit_triggers_compare_tags_exactly(string tagCompare, string colliderTag, bool fires)
    {
        // The relay is outside the machine's hierarchy and already active when the triggers are
        // configured with it.
        var relay = scene.CreateObject("zone").AddComponent<DrivenTrigger>();
        var a = NewState("a");
        var inside = NewState("inside");
        var outside = NewState("outside");
        var enter = NewEvent<EnterTrigger>(e => (e.trigger, e.tagCompare) = (relay, tagCompare));
        var exit = NewEvent<ExitTrigger>(e => (e.trigger, e.tagCompare) = (relay, tagCompare));
        Connect(a, enter, inside);
        Connect(inside, exit, outside);
        var controller = Controller(a);
        Steps(1);
        var body = Colliders.Tagged(scene, colliderTag);

        // On a mismatch, including one of letter case only, the machine stays in a. The later exit
        // then has no effect either, because its transition belongs to inside.
        relay.Enter(body);
        Assert.Same(fires ? inside : a, controller.CurrentState);
        relay.Exit(body);
        Assert.Same(fires ? outside : a, controller.CurrentState);
    }

    [Fact]
    public void Destroyed_enter_trigger_stops_listening()
    {
        var relay = scene.CreateObject("zone").AddComponent<DrivenTrigger>();
        var a = NewState("a");
        var b = NewState("b");
        var enter = NewEvent<EnterTrigger>(e => e.trigger = relay);
        Connect(a, enter, b);
        var controller = Controller(a);
        Steps(1);

        // Only the event's object goes away. The relay still reports the collider, and a's
        // transition still exists, but nothing may connect the two any more.
        scene.DestroyImmediate(enter.SceneObject);
        relay.Enter(Colliders.Tagged(scene, "Player"));

        Assert.Same(a, controller.CurrentState);
    }

    /// <summary>
    /// Two frames pass in a with no behaviour to update, so the journal must start with b's
    /// entries.
    /// </summary>
    [Fact]
    public void A_state_without_behaviour_is_entered_and_skipped_each_frame()
    {
        var a = NewState("a", withBehaviour: false);
        var b = NewState("b");
        var go = NewEvent<ManualStateEvent>();
        Connect(a, go, b);
        var controller = Controller(a);
        Steps(2);
        go.Fire();
        Steps(1);
        Assert.Same(b, controller.CurrentState);
        Assert.Equal(["b.enable", "b.update"], journal);
    }

    /// <summary>
    /// fromDisable fires from its disable hook while the switch to b is under way. Accepting it
    /// would enter c or disable a twice.
    /// </summary>
    [Fact]
    public void An_event_fired_while_its_state_is_being_left_is_ignored()
    {
        var a = NewState("a");
        var b = NewState("b");
        var c = NewState("c");
        var go = NewEvent<ManualStateEvent>();
        var fromDisable = NewEvent<FiresOnDisable>();
        Connect(a, go, b);
        Connect(a, fromDisable, c);
        var controller = Controller(a);
        Steps(1);

        go.Fire();

        Assert.Same(b, controller.CurrentState);
        Assert.Equal(1, journal.Count(l => l == "a.disable"));
        Assert.DoesNotContain("c.enable", journal);
    }

    [Fact]
    public void Destroying_the_controller_leaves_the_current_state()
    {
        var a = NewState("a");
        var b = NewState("b");
        var go = NewEvent<ManualStateEvent>();
        Connect(a, go, b);
        var controller = Controller(a);
        Steps(1);

        // Removes just the controller component; states and events stay alive. The current state
        // is left once, and the later firing must add nothing to the journal.
        scene.DestroyImmediate(controller);
        go.Fire();

        Assert.Equal(["a.enable", "a.update", "a.disable"], journal);
    }
}
