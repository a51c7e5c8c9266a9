/*
 * Pins down the order of lifecycle calls and the handling of events in the state machine that is
 * assembled from plain objects. A test builds states, links them with transitions and hands the
 * first one to Controller.Start. It then drives the machine through Controller.Update, which
 * updates the current state before polling its events, or by invoking a manual event, which
 * switches inside the call. Journal gives the states one common log, so the call order across
 * states can be compared as a list, and CountingEvent reveals polls that had no effect.
 */
using Quorvel.StateMachine;
using Machine = Quorvel.StateMachine.StateMachine;

namespace Quorvel.Tests.Behaviour;

public class CodeStateMachineTests
{
    /// <summary>Records lifecycle calls of named behaviours and states into one shared log.</summary>
    private sealed class Journal
    {
        /// <summary>
        /// Entries of different states land here in call order. Tests clear the list between phases
        /// so that an assertion covers only what happened since.
        /// </summary>
        public List<string> Lines { get; } = [];

        /// <summary>
        /// The callbacks are positional: enable, disable, update. Swapping two would still compile
        /// and only mislabel the log.
        /// </summary>
        public Machine.ActionBehaviour Behaviour(string name) =>
            new(() => Lines.Add($"{name}.enable"), () => Lines.Add($"{name}.disable"), () => Lines.Add($"{name}.update"));

        /// <summary>
        /// Subscribes before handing the state out, so its first start is logged too. The
        /// behaviour's enable or disable entry precedes the matching started or ended entry.
        /// </summary>
        public Machine.State State(string name)
        {
            var state = new Machine.State(Behaviour(name));
            state.StateStarted += _ => Lines.Add($"{name}.started");
            state.StateEnded += _ => Lines.Add($"{name}.ended");
            return state;
        }
    }

    /// <summary>
    /// Polled event whose condition the test supplies. Unlike PredicateEvent it keeps a count,
    /// which separates "not polled" from "polled while disabled".
    /// </summary>
    private sealed class CountingEvent(Func<bool> condition) : Machine.Event
    {
        public int Polls { get; private set; }

        public override void Update()
        {
            // Counted before the condition is checked, because Trigger can run a whole state
            // switch before it returns.
            Polls++;
            if (condition())
            {
                Trigger();
            }
        }
    }

    /// <summary>
    /// With no state ever started, both calls must return without throwing and must leave
    /// CurrentState null.
    /// </summary>
    [Fact]
    public void Update_before_any_start_does_nothing()
    {
        var controller = new Machine.Controller();
        controller.Update();
        controller.Stop();
        Assert.Null(controller.CurrentState);
    }

    [Fact]
    public void Start_enables_the_behaviour_and_the_first_update_comes_with_the_next_step()
    {
        var journal = new Journal();
        var a = journal.State("a");
        var b = journal.State("b");
        // True from the outset, so a poll inside Start would already show b's entries in the first
        // assertion.
        var go = new Machine.PredicateEvent(() => true);
        a.Transitions.Add(new Machine.State.Transition(go, b));
        var controller = new Machine.Controller();

        controller.Start(a);
        Assert.Equal(["a.enable", "a.started"], journal.Lines);
        journal.Lines.Clear();

        // One step updates a, then polls go and completes the switch. b is entered in this step
        // but gets its first update only in the next one.
        controller.Update();
        Assert.Same(b, controller.CurrentState);
        Assert.Equal(["a.update", "a.disable", "a.ended", "b.enable", "b.started"], journal.Lines);
        journal.Lines.Clear();

        controller.Update();
        Assert.Equal(["b.update"], journal.Lines);
    }

    [Fact]
    public void A_state_without_transitions_keeps_running_until_the_owner_starts_another()
    {
        var journal = new Journal();
        var a = journal.State("a");
        var controller = new Machine.Controller();
        controller.Start(a);
        for (int i = 0; i < 3; i++)
        {
            controller.Update();
        }
        Assert.Equal(3, journal.Lines.Count(l => l == "a.update"));
        Assert.Same(a, controller.CurrentState);
    }

    /// <summary>
    /// Both conditions are true, so list order alone decides. The switch to b disables second, yet
    /// the pass over a's list goes on and polls it once; being disabled, it cannot lead to c.
    /// </summary>
    [Fact]
    public void The_first_transition_in_the_list_wins_and_the_rest_are_polled_once_more_without_effect()
    {
        var journal = new Journal();
        var a = journal.State("a");
        var b = journal.State("b");
        var c = journal.State("c");
        var first = new CountingEvent(() => true);
        var second = new CountingEvent(() => true);
        a.Transitions.Add(new Machine.State.Transition(first, b));
        a.Transitions.Add(new Machine.State.Transition(second, c));
        var controller = new Machine.Controller();
        controller.Start(a);

        controller.Update();

        Assert.Same(b, controller.CurrentState);
        Assert.Equal(1, second.Polls);
        Assert.DoesNotContain("c.enable", journal.Lines);
        Assert.False(second.Enabled);
    }

    /// <summary>
    /// toB makes b current, which enables shared again. The pass over a's list then reaches shared,
    /// and this time it triggers b's transition to c. A single poll is enough, and b is left before
    /// it was ever updated.
    /// </summary>
    [Fact]
    public void An_event_shared_with_the_new_state_switches_again_in_the_same_step()
    {
        var journal = new Journal();
        var a = journal.State("a");
        var b = journal.State("b");
        var c = journal.State("c");
        var toB = new Machine.PredicateEvent(() => true);
        var shared = new CountingEvent(() => true);
        a.Transitions.Add(new Machine.State.Transition(toB, b));
        a.Transitions.Add(new Machine.State.Transition(shared, c));
        b.Transitions.Add(new Machine.State.Transition(shared, c));
        var controller = new Machine.Controller();
        controller.Start(a);

        controller.Update();

        Assert.Same(c, controller.CurrentState);
        Assert.DoesNotContain("b.update", journal.Lines);
        Assert.Equal(1, shared.Polls);
    }

    /// <summary>
    /// Leaving and re-entering the same state must disable the event and enable it again. The
    /// second invocation proves that: it adds another full set of four entries, where an event left
    /// disabled would add none.
    /// </summary>
    [Fact]
    public void A_transition_to_the_current_state_restarts_it_once()
    {
        var journal = new Journal();
        var a = journal.State("a");
        var again = new Machine.ManualEvent();
        a.Transitions.Add(new Machine.State.Transition(again, a));
        var controller = new Machine.Controller();
        controller.Start(a);
        journal.Lines.Clear();

        again.InvokeTrigger();

        Assert.Equal(["a.disable", "a.ended", "a.enable", "a.started"], journal.Lines);
        Assert.True(again.Enabled);
        journal.Lines.Clear();
        again.InvokeTrigger();
        Assert.Equal(4, journal.Lines.Count);
    }

    [Fact]
    public void A_manual_event_fires_only_while_enabled_and_drops_calls_made_otherwise()
    {
        var manual = new Machine.ManualEvent();
        int fired = 0;
        manual.Triggered += () => fired++;

        manual.InvokeTrigger();
        manual.Enable();
        manual.InvokeTrigger();
        manual.Disable();
        manual.InvokeTrigger();
        // Enabling again must not replay the call dropped while disabled. Of three invocations
        // only the middle one counts, hence one firing.
        manual.Enable();

        Assert.Equal(1, fired);
    }

    [Fact]
    public void A_manual_event_of_a_state_that_is_not_current_has_no_effect_then_or_later()
    {
        var journal = new Journal();
        var a = journal.State("a");
        var b = journal.State("b");
        var c = journal.State("c");
        var bToC = new Machine.ManualEvent();
        b.Transitions.Add(new Machine.State.Transition(bToC, c));
        var aToB = new Machine.ManualEvent();
        a.Transitions.Add(new Machine.State.Transition(aToB, b));
        var controller = new Machine.Controller();
        controller.Start(a);

        // b is not current yet, so its event is disabled and the call is lost. Entering b next and
        // updating once would expose a trigger that had been remembered.
        bToC.InvokeTrigger();
        aToB.InvokeTrigger();
        controller.Update();

        Assert.Same(b, controller.CurrentState);
        Assert.DoesNotContain("c.enable", journal.Lines);
    }

    /// <summary>
    /// Stop keeps a as the current state and disables its events. The next step therefore still
    /// updates a and polls go once, but the true condition no longer switches to b.
    /// </summary>
    [Fact]
    public void After_stop_updates_still_reach_the_stopped_state_but_no_transition_fires()
    {
        var journal = new Journal();
        var a = journal.State("a");
        var b = journal.State("b");
        var x = journal.State("x");
        var go = new CountingEvent(() => true);
        a.Transitions.Add(new Machine.State.Transition(go, b));
        var controller = new Machine.Controller();
        controller.Start(a);
        controller.Stop();
        journal.Lines.Clear();

        controller.Update();

        Assert.Same(a, controller.CurrentState);
        Assert.Equal(["a.update"], journal.Lines);
        Assert.Equal(1, go.Polls);

        journal.Lines.Clear();
        // The stopped state still counts as current, so Start leaves it in the usual way and a's
        // disable callback runs here as well as in Stop.
        controller.Start(x);
        Assert.Equal(["a.disable", "a.ended", "x.enable", "x.started"], journal.Lines);
    }

    /// <summary>
    /// Missing callbacks are allowed in the constructor and in the OnUpdate initialiser. Enabled
    /// has to follow Enable and Disable regardless, and Update must do nothing, even before the
    /// first Enable.
    /// </summary>
    [Fact]
    public void An_action_behaviour_without_callbacks_only_switches_enabled()
    {
        var behaviour = new Machine.ActionBehaviour();
        behaviour.Update();
        behaviour.Enable();
        Assert.True(behaviour.Enabled);
        behaviour.Disable();
        Assert.False(behaviour.Enabled);

        var partial = new Machine.ActionBehaviour(null, null, null) { OnUpdate = null };
        var state = new Machine.State(partial);
        var controller = new Machine.Controller();
        controller.Start(state);
        controller.Update();
        Assert.True(partial.Enabled);
    }

    [Fact]
    public void Events_raised_during_a_switch_follow_how_far_the_switch_has_got()
    {
        var a = new Machine.State(new Machine.Behaviour());
        var aOut = new Machine.ManualEvent();
        var fromEnable = new Machine.ManualEvent();
        var fromStarted = new Machine.ManualEvent();
        // Invokes fromEnable from within b's own enable callback. The call is dropped there, so c
        // is never entered.
        var b = new Machine.State(new Machine.ActionBehaviour(fromEnable.InvokeTrigger, null, null));
        var c = new Machine.State(new Machine.Behaviour());
        var d = new Machine.State(new Machine.Behaviour());
        a.Transitions.Add(new Machine.State.Transition(aOut, b));
        b.Transitions.Add(new Machine.State.Transition(fromEnable, c));
        b.Transitions.Add(new Machine.State.Transition(fromStarted, d));
        var ended = new List<Machine.State>();
        a.StateEnded += s =>
        {
            ended.Add(s);
            // Fires the event that caused this switch a second time. If it were still enabled, a
            // would be left twice and ended would hold two entries.
            aOut.InvokeTrigger();
        };
        int bStarts = 0;
        // Only the first start fires the event, so an unexpected re-entry of b would show up as a
        // count of two instead of looping.
        b.StateStarted += _ =>
        {
            if (bStarts++ == 0)
            {
                fromStarted.InvokeTrigger();
            }
        };
        var controller = new Machine.Controller();
        controller.Start(a);

        aOut.InvokeTrigger();

        // Enable() ran before b's events were enabled, StateEnded after a's were disabled; StateStarted switches at once.
        Assert.Same(d, controller.CurrentState);
        Assert.Single(ended);
        Assert.Equal(1, bStarts);
    }

    /// <summary>
    /// panic is raised while a is being left for b. A nested switch would run the disable callback
    /// again or enter c; the count of one and b's clean log rule out both.
    /// </summary>
    [Fact]
    public void A_behaviour_raising_its_own_event_from_disable_does_not_reenter_the_switch()
    {
        var journal = new Journal();
        var leave = new Machine.ManualEvent();
        var panic = new Machine.ManualEvent();
        int disables = 0;
        var a = new Machine.State(new Machine.ActionBehaviour(null, () =>
        {
            disables++;
            panic.InvokeTrigger();
        }, null));
        var b = journal.State("b");
        var c = journal.State("c");
        a.Transitions.Add(new Machine.State.Transition(leave, b));
        a.Transitions.Add(new Machine.State.Transition(panic, c));
        var controller = new Machine.Controller();
        controller.Start(a);

        leave.InvokeTrigger();

        Assert.Equal(1, disables);
        Assert.Same(b, controller.CurrentState);
        Assert.Equal(["b.enable", "b.started"], journal.Lines);

        // The same guard covers the owner stopping the machine.
        var d = new Machine.State(new Machine.Behaviour());
        // Entering a again does not run its disable callback, and the counter is reset afterwards,
        // so the next assertion counts Stop alone.
        controller.Start(a);
        disables = 0;
        controller.Stop();
        Assert.Equal(1, disables);
        Assert.Same(a, controller.CurrentState);
        // Leaving the stopped state runs its disable callback and raises panic once more; the
        // machine must still end in d, not c.
        controller.Start(d);
        Assert.Same(d, controller.CurrentState);
    }
}
