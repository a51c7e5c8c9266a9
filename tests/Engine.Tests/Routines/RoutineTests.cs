/*
 * Pins down when routines advance, counted in scene frames. Most tests take a scene and a host
 * from Setup, start local iterator methods on the host, then step the scene by a fixed frame and
 * look at the locals those iterators change. Together they cover the first step inside the start
 * call, scaled and real-time waits, nested and awaited routines, the ways a routine ends, and
 * delayed calls by method name. The exact frame counts are the contract, so a change in update
 * order shows up here as a count that is off by one.
 */
using System.Collections;
using Engine.Tests.Core;

namespace Engine.Tests.Routines;

public class RoutineTests
{
    /// <summary>
    /// As a float this is slightly more than a sixtieth, so 30 frames add up to just over half a
    /// second and a 0.5 s wait can end in frame 30 instead of 31.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// One frame has already run when this returns, so the counts in the tests start after it. The
    /// caller owns the scene and disposes it.
    /// </summary>
    private static (Scene Scene, Probe Host) Setup()
    {
        var scene = TestScenes.New();
        var host = scene.CreateObject("host").AddComponent<Probe>();
        scene.Step(Frame);
        return (scene, host);
    }

    /// <summary>
    /// Steps first and checks afterwards, so the result counts from 1 even if the condition already
    /// held. Returns -1 when max frames pass without it, which no expected count can match.
    /// </summary>
    private static int FramesUntil(Scene scene, Func<bool> done, int max = 1000)
    {
        for (int i = 1; i <= max; i++)
        {
            scene.Step(Frame);
            if (done())
            {
                return i;
            }
        }
        return -1;
    }

    [Fact]
    public void The_first_step_runs_inside_the_start_call()
    {
        var (scene, host) = Setup();
        using var _ = scene;
        int steps = 0;
        host.StartRoutine(Count());
        // StartRoutine itself ran the iterator up to its first yield; no frame was needed.
        Assert.Equal(1, steps);
        scene.Step(Frame);
        Assert.Equal(2, steps);

        IEnumerator Count()
        {
            steps++;
            yield return null;
            steps++;
        }
    }

    /// <summary>
    /// A zero wait still costs one frame, because a wait cannot end in the frame it began.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(1f, 60)]
    [InlineData(0.5f, 30)]
    public void A_scaled_wait_ends_in_the_first_frame_its_time_has_passed_and_never_in_the_frame_it_began(float seconds, int frames)
    {
        var (scene, host) = Setup();
        using var _ = scene;
        bool done = false;
        host.StartRoutine(Wait());
        Assert.Equal(frames, FramesUntil(scene, () => done));

        IEnumerator Wait()
        {
            yield return new WaitSeconds(seconds);
            done = true;
        }
    }

    [Fact]
    public void Time_scale_zero_holds_scaled_waits_but_not_real_time_waits()
    {
        var (scene, host) = Setup();
        using var _ = scene;
        bool scaledDone = false, realDone = false;
        host.StartRoutine(Scaled());
        host.StartRoutine(Real());
        // Both waits have begun by now, so the scale has to act on waits in progress, not just on
        // new ones.
        scene.Clock.TimeScale = 0f;
        Assert.Equal(30, FramesUntil(scene, () => realDone));
        for (int i = 0; i < 120; i++)
        {
            scene.Step(Frame);
        }
        Assert.False(scaledDone);

        scene.Clock.TimeScale = 1f;
        // The wait still needs its full 30 frames: the 150 frames spent at scale zero added
        // nothing to it.
        Assert.Equal(30, FramesUntil(scene, () => scaledDone));

        IEnumerator Scaled()
        {
            yield return new WaitSeconds(0.5f);
            scaledDone = true;
        }

        IEnumerator Real()
        {
            yield return new WaitRealSeconds(0.5f);
            realDone = true;
        }
    }

    [Fact]
    public void A_nested_routine_starts_at_once_and_its_parent_resumes_in_the_frame_it_ends()
    {
        var (scene, host) = Setup();
        using var _ = scene;
        var journal = new List<string>();
        host.StartRoutine(Parent());
        Assert.Equal(["parent", "child 1"], journal);
        scene.Step(Frame);
        // The child's last step and the parent's next one share a frame; a parent resumed a frame
        // later would leave the journal one entry short.
        Assert.Equal(["parent", "child 1", "child 2", "parent again"], journal);

        IEnumerator Parent()
        {
            journal.Add("parent");
            yield return Child();
            journal.Add("parent again");
        }

        IEnumerator Child()
        {
            journal.Add("child 1");
            yield return null;
            journal.Add("child 2");
        }
    }

    [Fact]
    public void Wait_until_checks_from_the_next_frame_and_a_routine_handle_can_be_awaited()
    {
        var (scene, host) = Setup();
        using var _ = scene;
        // The condition holds from the outset, so a check made at the yield itself would finish
        // the routine inside StartRoutine.
        bool flag = true;
        bool untilDone = false, awaitDone = false;
        host.StartRoutine(Until());
        Assert.False(untilDone);
        var slow = host.StartRoutine(Slow());
        host.StartRoutine(Await(slow));
        Assert.Equal(1, FramesUntil(scene, () => untilDone));
        // Slow yields ten times and the first yield is reached in the start call, so it ends in
        // frame 10. One frame went to the assertion above, which leaves 9, and the awaiting
        // routine resumes in the frame Slow ends.
        Assert.Equal(9, FramesUntil(scene, () => awaitDone));

        IEnumerator Until()
        {
            yield return new WaitUntil(() => flag);
            untilDone = true;
        }

        IEnumerator Slow()
        {
            for (int i = 0; i < 10; i++)
            {
                yield return null;
            }
        }

        IEnumerator Await(Routine other)
        {
            yield return other;
            awaitDone = true;
        }
    }

    [Fact]
    public void Stopping_by_handle_stops_the_nested_routine_too()
    {
        var (scene, host) = Setup();
        using var _ = scene;
        int childSteps = 0;
        var routine = host.StartRoutine(Parent());
        host.StopRoutine(routine);
        for (int i = 0; i < 5; i++)
        {
            scene.Step(Frame);
        }
        // The one step came from the start call. A child that outlived its parent would have
        // reached 6 after the five frames.
        Assert.Equal(1, childSteps);
        Assert.False(routine.IsRunning);

        IEnumerator Parent()
        {
            yield return Child();
        }

        IEnumerator Child()
        {
            while (true)
            {
                childSteps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Routines_end_when_their_object_is_destroyed_or_deactivated()
    {
        var (scene, host) = Setup();
        using var _ = scene;
        var other = scene.CreateObject("other").AddComponent<Probe>();
        int hostSteps = 0, otherSteps = 0;
        var a = host.StartRoutine(Forever(() => hostSteps++));
        var b = other.StartRoutine(Forever(() => otherSteps++));
        // Destroying lets the routine step once more in the coming frame, while deactivating ends
        // it before that frame. The second Step below shows that neither runs on.
        scene.Destroy(host.SceneObject);
        other.SceneObject.SetActive(false);
        scene.Step(Frame);
        scene.Step(Frame);
        Assert.False(a.IsRunning);
        Assert.False(b.IsRunning);
        Assert.Equal(2, hostSteps); // the start step and the frame it was destroyed in
        Assert.Equal(1, otherSteps);

        static IEnumerator Forever(Action step)
        {
            while (true)
            {
                step();
                yield return null;
            }
        }
    }

    [Fact]
    public void A_throwing_routine_is_stopped_and_logged()
    {
        var log = new MemoryLogSink();
        using var scene = TestScenes.Absorbing(log);
        var host = scene.CreateObject("host").AddComponent<Probe>();
        var routine = host.StartRoutine(Throws());
        // The throw comes after a yield, so it happens inside Step, which must log it and return
        // normally.
        scene.Step(Frame);
        Assert.False(routine.IsRunning);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("kaput"));

        static IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("kaput");
        }
    }

    [Fact]
    public void A_delayed_call_runs_the_named_method_once_after_its_delay()
    {
        var (scene, host) = Setup();
        using var _ = scene;
        var counter = scene.CreateObject("counter").AddComponent<DelayedCounter>();
        counter.InvokeAfter(nameof(DelayedCounter.Tick), 0.5f);
        Assert.True(counter.IsInvoking(nameof(DelayedCounter.Tick)));
        Assert.Equal(30, FramesUntil(scene, () => counter.Ticks == 1));
        // The condition is never true, so this just runs 60 more frames, in which a repeating call
        // would raise the count again.
        FramesUntil(scene, () => false, 60);
        Assert.Equal(1, counter.Ticks);
        // An unknown name is refused at the call, not when the delay runs out.
        Assert.Throws<ArgumentException>(() => counter.InvokeAfter("NoSuchMethod", 1f));
    }

    private sealed class DelayedCounter : Component
    {
        public int Ticks { get; private set; }

        public void Tick() => Ticks++;
    }
}
