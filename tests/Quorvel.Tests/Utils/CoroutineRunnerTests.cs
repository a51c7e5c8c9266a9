/*
 * Checks a runner that manages one routine at a time and reports it through IsRunning. Each test
 * starts routines that write to a journal, steps the scene to advance them, and compares the
 * journal with the flag. Ignore keeps the running routine and drops the new one, while Replace
 * stops the old one first. Other tests end a routine by a stop, a deactivation or an exception and
 * check that the flag clears.
 */
using System.Collections;
using Quorvel.Utils;
using static Quorvel.Utils.CoroutineRunner;

namespace Quorvel.Tests.Utils;

public class CoroutineRunnerTests
{
    /// <summary>
    /// Writes entry 0 as soon as the routine starts, then one entry per resumed frame, so Frames(2,
    /// ...) needs two steps to finish. An iterator's body does not run until it is advanced, so a
    /// missing entry 0 means the routine was never started.
    /// </summary>
    private static IEnumerator Frames(int count, List<string> journal, string name)
    {
        journal.Add($"{name}:0");
        for (int i = 1; i <= count; i++)
        {
            yield return null;
            journal.Add($"{name}:{i}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CreateCoroutineRunner_makes_a_named_object_marked_only_when_asked(bool survive)
    {
        using var s = new UtilsScene();
        var runner = CreateCoroutineRunner(s.Scene, survive);
        Assert.Equal("Coroutine-Runner", runner.SceneObject.Name);
        Assert.Equal(survive, runner.SceneObject.SurvivesSceneChange);
        Assert.False(runner.IsRunning);
    }

    [Fact]
    public void Ignore_drops_a_second_start_until_the_first_has_ended()
    {
        using var s = new UtilsScene();
        var runner = CreateCoroutineRunner(s.Scene, false);
        var journal = new List<string>();
        runner.StartManagedCoroutine(Frames(2, journal, "r1"), InteruptBehaviour.Ignore);
        Assert.True(runner.IsRunning);
        // The second routine is dropped, not queued: the journal has no r2 entry even after r1 has
        // ended.
        runner.StartManagedCoroutine(Frames(1, journal, "r2"), InteruptBehaviour.Ignore);
        s.Step(3);
        Assert.Equal(["r1:0", "r1:1", "r1:2"], journal);
        Assert.False(runner.IsRunning);

        runner.StartManagedCoroutine(Frames(1, journal, "r3"), InteruptBehaviour.Ignore);
        Assert.True(runner.IsRunning);
        s.Step();
        Assert.Equal("r3:1", journal[^1]);
        Assert.False(runner.IsRunning);
    }

    [Fact]
    public void Replace_stops_the_running_routine_with_its_nested_routines_and_runs_the_new_one()
    {
        using var s = new UtilsScene();
        var runner = CreateCoroutineRunner(s.Scene, false);
        var journal = new List<string>();
        runner.StartManagedCoroutine(Outer(), InteruptBehaviour.Replace);
        // By the time of the replacement the journal holds outer, inner:0 and inner:1. Neither
        // inner:2 nor outer-end may follow, which shows that the nested routine and its waiting
        // parent are both stopped.
        s.Step();
        runner.StartManagedCoroutine(Frames(2, journal, "r2"), InteruptBehaviour.Replace);
        s.Step();
        Assert.True(runner.IsRunning);
        s.Step(5);
        Assert.Equal(["outer", "inner:0", "inner:1", "r2:0", "r2:1", "r2:2"], journal);
        Assert.False(runner.IsRunning);

        IEnumerator Outer()
        {
            journal.Add("outer");
            yield return Frames(5, journal, "inner");
            journal.Add("outer-end");
        }
    }

    [Fact]
    public void StopManagedCoroutine_on_a_fresh_runner_only_clears_the_flag_and_later_stops_the_running_one()
    {
        using var s = new UtilsScene();
        var runner = CreateCoroutineRunner(s.Scene, false);
        // Stopping must be harmless when nothing was ever started.
        runner.StopManagedCoroutine();
        Assert.False(runner.IsRunning);

        var journal = new List<string>();
        runner.StartManagedCoroutine(Frames(3, journal, "r"), InteruptBehaviour.Ignore);
        runner.StopManagedCoroutine();
        s.Step(4);
        // The entry r:0 was written inside the start call, before the stop; the four steps add
        // nothing to it.
        Assert.Equal(["r:0"], journal);
        Assert.False(runner.IsRunning);
    }

    [Fact]
    public void A_routine_ended_by_deactivation_or_a_fault_no_longer_blocks_later_starts()
    {
        // Absorbing mode keeps the exception from Throws from escaping through Step and failing
        // the test.
        using var s = new UtilsScene(faults: Engine.FaultMode.Absorbing);
        var runner = CreateCoroutineRunner(s.Scene, false);
        var journal = new List<string>();
        runner.StartManagedCoroutine(Frames(10, journal, "r1"), InteruptBehaviour.Ignore);
        // Switching the object off ends r1 for good. If IsRunning stayed true, the Ignore starts
        // below would be dropped.
        runner.SceneObject.SetActive(false);
        runner.SceneObject.SetActive(true);
        Assert.False(runner.IsRunning);

        runner.StartManagedCoroutine(Throws(), InteruptBehaviour.Ignore);
        s.Step();
        Assert.False(runner.IsRunning);

        runner.StartManagedCoroutine(Frames(1, journal, "r3"), InteruptBehaviour.Ignore);
        s.Step();
        Assert.Equal("r3:1", journal[^1]);

        static IEnumerator Throws()
        {
            // Yielding first moves the exception out of the start call and into the following
            // step.
            yield return null;
            throw new InvalidOperationException("boom");
        }
    }
}
