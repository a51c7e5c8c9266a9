/*
 * Steps scenes by quarter-second frames and compares tween values with sums done by hand, mostly
 * with a linear ease so that the value equals the share of the pass already played. Value tweens
 * report through a setter that stores into a local, and transform tweens are read from their
 * target. The later tests cover which tweens an owner's kill reaches, how a null target or a
 * throwing completion is handled, and that repeated starts and ends allocate nothing.
 */
using System.Numerics;
using Engine.Tests.Core;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

/// <summary>
/// How time reaches a tween: what is left of a delay or of a pass carries on, several passes fit in one long frame,
/// yoyo passes turn, zero-length tweens end at once or repeat without hanging the frame, and a stopped clock holds
/// them. Then stopping by owner, where a tween starts from, and who is blamed for a failing completion.
/// </summary>
public class TweenTimingTests
{
    // A quarter second is exact in binary, so the expected values below are exact too.
    private const float Frame = 0.25f;

    /// <summary>
    /// With a duration of 0.375, one frame gives 0.25 / 0.375 = 2/3, and two frames are 0.125 into
    /// the second pass: 1/3 going forward, or 2/3 on a yoyo's way back. Three frames are exactly
    /// two passes, so the yoyo is back at 0. With a duration of 0.1, one frame holds two passes and
    /// half of a third. The finite rows stop exactly at the end of their last pass, at 1 or, after
    /// an even number of yoyo passes, at 0.
    /// </summary>
    [Theory]
    // duration, loops, yoyo, frames, value after those frames
    [InlineData(0.375f, -1, false, 1, 2f / 3f)]
    [InlineData(0.375f, -1, false, 2, 1f / 3f)]
    [InlineData(0.1f, -1, false, 1, 0.5f)]
    [InlineData(0.375f, -1, true, 1, 2f / 3f)]
    [InlineData(0.375f, -1, true, 2, 2f / 3f)]
    [InlineData(0.375f, -1, true, 3, 0f)]
    [InlineData(0.25f, 2, false, 2, 1f)]
    [InlineData(0.25f, 3, true, 3, 1f)]
    [InlineData(0.25f, 2, true, 2, 0f)]
    public void A_looping_tween_carries_the_time_past_each_pass_into_the_next(float duration, int loops, bool yoyo, int frames, float expected)
    {
        using var scene = TestScenes.New();
        // NaN marks a setter that was never called, since it cannot match an expected value.
        float value = float.NaN;
        scene.Tweens.Value(0f, 1f, duration, v => value = v).SetEase(Ease.Linear).SetLoops(loops, yoyo);

        for (int i = 0; i < frames; i++)
        {
            scene.Step(Frame);
        }

        Assert.Equal(expected, value, 4);
    }

    [Fact]
    public void A_finite_loop_completes_after_its_last_pass_and_not_before()
    {
        using var scene = TestScenes.New();
        int completions = 0;
        var tween = scene.Tweens.Value(0f, 1f, 0.25f, _ => { }).SetLoops(3).OnComplete(() => completions++);

        // One frame is exactly one pass here, so the third step is the first that may complete the
        // tween.
        scene.Step(Frame);
        scene.Step(Frame);
        Assert.True(tween.IsActive);
        Assert.Equal(0, completions);
        scene.Step(Frame);
        Assert.False(tween.IsActive);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void What_is_left_of_a_delay_in_its_last_frame_moves_the_tween()
    {
        using var scene = TestScenes.New();
        float value = float.NaN;
        // The first frame leaves 0.125 of the delay. The second spends that and moves the tween by
        // the other 0.125, and the third adds a full 0.25, giving 0.375.
        scene.Tweens.Value(0f, 1f, 1f, v => value = v).SetEase(Ease.Linear).SetDelay(0.375f);

        scene.Step(Frame);
        Assert.True(float.IsNaN(value), "it moved while waiting");
        scene.Step(Frame);
        Assert.Equal(0.125f, value, 5);
        scene.Step(Frame);
        Assert.Equal(0.375f, value, 5);
    }

    [Fact]
    public void A_zero_length_tween_ends_at_its_value_in_its_first_frame_and_waits_for_a_stopped_clock()
    {
        using var scene = TestScenes.New();
        float value = float.NaN;
        int completions = 0;
        // Stopped before the tween starts: although it has no length, it must not complete in a
        // frame that brings it no game time.
        scene.Clock.TimeScale = 0f;
        scene.Tweens.Value(0f, 5f, 0f, v => value = v).OnComplete(() => completions++);
        scene.Step(Frame);
        scene.Step(Frame);
        Assert.Equal(0, completions);

        scene.Clock.TimeScale = 1f;
        scene.Step(Frame);
        Assert.Equal(5f, value);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_zero_length_tween_looping_forever_gives_its_end_value_every_frame()
    {
        using var scene = TestScenes.New();
        var seen = new List<float>();
        // A pass of zero length uses up none of the frame's time, so looping until the time is
        // spent would never finish. One value for each frame shows that the tween plays a single
        // pass and then waits for the next frame.
        scene.Tweens.Value(0f, 5f, 0f, seen.Add).SetLoops(-1);

        for (int i = 0; i < 3; i++)
        {
            scene.Step(Frame);
        }

        Assert.Equal([5f, 5f, 5f], seen);
    }

    [Fact]
    public void A_transform_tween_starts_from_where_its_target_stands()
    {
        using var scene = TestScenes.New();
        var t = scene.CreateObject("cart").Transform;
        t.Position = new Vector3(4f, 0f, 2f);
        t.Move(new Vector3(8f, 0f, 2f), 1f).SetEase(Ease.Linear);

        scene.Step(Frame);
        scene.Step(Frame);

        // Two quarter-second frames are half of the way from 4 to 8. A start at the origin would
        // give 4 and 1 instead of 6 and 2.
        Assert.Equal(new Vector3(6f, 0f, 2f), t.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Killing_by_owner_stops_its_own_and_linked_tweens_only(bool complete)
    {
        using var scene = TestScenes.New();
        var owner = scene.CreateObject("owner");
        var other = scene.CreateObject("other").Transform;
        var done = new List<string>();
        float linked = float.NaN;
        owner.Transform.Move(new Vector3(4f, 0f, 0f), 1f).SetEase(Ease.Linear).OnComplete(() => done.Add("own"));
        // A value tween has no target, so SetLink is what ties this one to the owner. The tween
        // named "free" has neither and must keep running.
        scene.Tweens.Value(0f, 1f, 1f, v => linked = v).SetEase(Ease.Linear).SetLink(owner).OnComplete(() => done.Add("linked"));
        other.Move(new Vector3(4f, 0f, 0f), 1f).OnComplete(() => done.Add("other"));
        scene.Tweens.Value(0f, 1f, 1f, _ => { }).OnComplete(() => done.Add("free"));
        scene.Step(Frame);

        Assert.Equal(2, scene.Tweens.Kill(owner, complete));

        Assert.Equal(2, scene.Tweens.ActiveCount);
        Assert.Equal(complete ? ["own", "linked"] : [], done);
        // After one frame the linear tweens are a quarter done, at 1 of 4 units and at 0.25.
        // Without complete they stay there; with it they jump to their ends, and the callbacks run
        // in the order the tweens were started.
        Assert.Equal(complete ? 4f : 1f, owner.Transform.Position.X, 4);
        Assert.Equal(complete ? 1f : 0.25f, linked, 4);
        // A second kill finds nothing left for this owner.
        Assert.Equal(0, scene.Tweens.Kill(owner, complete));
    }

    [Fact]
    public void A_tween_on_no_target_is_refused_and_leaves_nothing_running()
    {
        using var scene = TestScenes.New();

        // The null! silences the compiler's null check so that the call reaches the check at run
        // time.
        Assert.Throws<ArgumentNullException>(() => scene.Tweens.Move(null!, Vector3.One, 1f));
        Assert.Throws<ArgumentNullException>(() => scene.Tweens.Rotate(null!, Quaternion.Identity, 1f));

        Assert.Equal(0, scene.Tweens.ActiveCount);
        // Stepping on shows that the refused calls left no half-made tween to fail in a later
        // frame.
        scene.Step(Frame);
        scene.Step(Frame);
    }

    [Fact]
    public void A_failing_completion_of_a_value_tween_is_blamed_on_the_component_that_gave_it()
    {
        // In this mode the fault comes out of Step as an exception, where the test can read its
        // owner.
        using var scene = new Scene(new SceneOptions { LogSinks = [new MemoryLogSink()], FaultMode = FaultMode.Strict });
        var giver = scene.CreateObject("giver").AddComponent<FailingCompletion>();
        // Passing giver.Done as a method makes the component the delegate's target. Nothing else
        // ties this tween to it, as there is no transform and no SetLink.
        scene.Tweens.Value(0f, 1f, 0.25f, _ => { }).OnComplete(giver.Done);

        var fault = Assert.Throws<SceneFaultException>(() => scene.Step(Frame));

        Assert.Equal("FailingCompletion on 'giver'", fault.Owner);
    }

    [Fact]
    public void Vector_and_colour_values_pass_their_midpoint_and_end_at_their_target()
    {
        using var scene = TestScenes.New();
        Vector2 flat = default;
        Vector3 point = default;
        Color colour = default;
        scene.Tweens.Value(Vector2.Zero, new Vector2(2f, -4f), 0.5f, v => flat = v).SetEase(Ease.Linear);
        scene.Tweens.Value(Vector3.One, new Vector3(3f, 5f, -1f), 0.5f, v => point = v).SetEase(Ease.Linear);
        scene.Tweens.Value(new Color(0f, 0f, 0f, 0f), new Color(1f, 0.5f, 0.25f, 1f), 0.5f, v => colour = v).SetEase(Ease.Linear);

        // One frame is half of the 0.5 second duration, so each component stands midway, alpha
        // included: 1 to 5 gives 3, and 1 to -1 gives 0.
        scene.Step(Frame);
        Assert.Equal(new Vector2(1f, -2f), flat);
        Assert.Equal(new Vector3(2f, 3f, 0f), point);
        Assert.Equal(new Color(0.5f, 0.25f, 0.125f, 0.5f), colour);
        scene.Step(Frame);

        Assert.Equal(new Vector2(2f, -4f), flat);
        Assert.Equal(new Vector3(3f, 5f, -1f), point);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 1f), colour);
        Assert.Equal(0, scene.Tweens.ActiveCount);
    }

    [Fact]
    public void Starting_and_ending_tweens_in_steady_play_allocates_nothing_once_warm()
    {
        using var scene = TestScenes.New();
        var t = scene.CreateObject("crate").Transform;
        int completions = 0;
        // Both delegates are made once, outside Round, so the rounds reuse them and create none
        // that would count as an allocation.
        Action<float> setter = _ => { };
        Action done = () => completions++;
        void Round()
        {
            for (int i = 0; i < 8; i++)
            {
                scene.Tweens.Value(0f, 1f, Frame, setter).OnComplete(done);
            }
            t.Move(new Vector3(1f, 0f, 0f), Frame);
            // The tweens last exactly one frame, so this step ends them and the next one runs with
            // them finished.
            scene.Step(Frame);
            scene.Step(Frame);
        }
        // Two rounds before measuring take the allocations that happen just on first use, such as
        // lists growing to their working size.
        Round();
        Round();

        // Counts this thread alone, so tests running on other threads do not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            Round();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two warm-up rounds and twenty measured ones, with eight completions in each; the move
        // has no callback. This proves that the tweens really ran to their end while nothing was
        // allocated.
        Assert.Equal(22 * 8, completions);
    }

    private sealed class FailingCompletion : Component
    {
        /// <summary>
        /// Throws every time, so the fault reported by Step is certain to come from the completion.
        /// </summary>
        public void Done() => throw new InvalidOperationException("the sequence broke");
    }
}
