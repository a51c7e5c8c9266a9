/*
 * Checks the ready-made coroutines of CommonCoroutine: ramps, delays, intervals and waits. Each
 * test starts a routine on the scene's host, steps a chosen number of frames and looks at what the
 * callbacks recorded. StartRoutine runs a routine up to its first yield at once, so some callbacks
 * arrive before any step. Frame length and time scale decide when the rest arrive.
 */
using System.Collections;
using Engine;
using Quorvel.Utils;

namespace Quorvel.Tests.Utils;

public class CommonCoroutineTests
{
    [Fact]
    public void LerpFactor_at_30_frames_a_second_ramps_per_frame_then_ends_with_exactly_one()
    {
        using var s = new UtilsScene(1f / 30f);
        var values = new List<float>();
        s.Host.StartRoutine(CommonCoroutine.LerpFactor(s.Scene, 1f, values.Add));
        Assert.Equal([0f], values);

        s.Step(40);

        Assert.Equal(1f, values[^1]);
        // The last ramp value before the closing 1. It may pass 1 by up to one frame, because the
        // ramp adds whole frames of time.
        float lastRegular = values[^2];
        Assert.InRange(lastRegular, 1f - 1e-5f, 1f + (1f / 30f) + 1e-5f);
        for (int i = 1; i < values.Count - 1; i++)
        {
            Assert.Equal(i / 30f, values[i], 1e-4f);
        }
        // The ramp gives 31 values from 0/30 to 30/30, then the exact 1 makes 32. If rounding
        // leaves the thirtieth sum just below 1, one more frame is needed and there are 33.
        Assert.InRange(values.Count, 32, 33);
    }

    [Fact]
    public void LerpFactor_of_no_duration_gives_zero_then_one_in_the_start_call_and_never_NaN()
    {
        using var s = new UtilsScene();
        var values = new List<float>();
        var routine = s.Host.StartRoutine(CommonCoroutine.LerpFactor(s.Scene, 0f, values.Add));
        // Both values arrive without a step, and the routine has already ended. Dividing the
        // elapsed time by a duration of zero would give NaN here.
        Assert.Equal([0f, 1f], values);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void LerpAnimation_passes_each_ramp_value_through_the_curve()
    {
        using var s = new UtilsScene(0.25f);
        var curve = new KeyframeCurve(new Keyframe(0f, 10f), new Keyframe(1f, 20f));
        var values = new List<float>();
        s.Host.StartRoutine(CommonCoroutine.LerpAnimation(s.Scene, 1f, curve, values.Add));
        s.Step(6);
        Assert.Equal(10f, values[0]);
        Assert.Equal(20f, values[^1]);
        // With frames of 0.25 the third value belongs to a ramp factor of 0.5.
        Assert.Equal(curve.Evaluate(0.5f), values[2], 1e-4f);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Delay_under_time_scale_zero_runs_only_in_real_time(bool realtime, bool expectCalled)
    {
        using var s = new UtilsScene();
        // Stops scaled time, so only a delay in real time can run out.
        s.Scene.Clock.TimeScale = 0f;
        int calls = 0;
        s.Host.StartRoutine(CommonCoroutine.Delay(2f, realtime, () => calls++));
        // The counts bracket the two seconds: 119 frames must fall short and 121 must be enough,
        // which fits frames of 1/60 s. The 200 further frames show that the callback is not
        // repeated and that the scaled delay keeps waiting.
        s.Step(119);
        Assert.Equal(0, calls);
        s.Step(2);
        Assert.Equal(expectCalled ? 1 : 0, calls);
        s.Step(200);
        Assert.Equal(expectCalled ? 1 : 0, calls);
    }

    [Fact]
    public void A_delay_of_zero_lasts_one_frame()
    {
        using var s = new UtilsScene();
        int calls = 0;
        s.Host.StartRoutine(CommonCoroutine.Delay(0f, false, () => calls++));
        // Even a zero delay yields once, so the callback does not run inside the start call.
        Assert.Equal(0, calls);
        s.Step();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Interval_calls_with_zero_at_once_then_once_per_interval_without_end()
    {
        using var s = new UtilsScene(0.1f);
        var calls = new List<(int N, int Frame)>();
        s.Host.StartRoutine(CommonCoroutine.Interval(1f, false, () => false, n => calls.Add((n, s.Scene.Clock.FrameCount))));
        Assert.Equal([(0, 1)], calls);
        s.Step(30);
        Assert.Equal([0, 1, 2, 3], calls.ConvertAll(c => c.N));
        // The scene starts at frame 1, where the call with 0 happens. An interval of 1 s at 0.1 s
        // a frame is ten frames, so calls follow at 11, 21 and 31.
        Assert.Equal([1, 11, 21, 31], calls.ConvertAll(c => c.Frame));
    }

    [Fact]
    public void Interval_whose_stop_turns_true_mid_wait_still_delivers_that_call_then_ends()
    {
        using var s = new UtilsScene(0.1f);
        bool stop = false;
        var calls = new List<int>();
        var routine = s.Host.StartRoutine(CommonCoroutine.Interval(1f, false, () => stop, calls.Add));
        s.Step(15);
        // Fifteen frames in, calls 0 and 1 are done and the wait for call 2 is half over. The stop
        // condition is not looked at during a wait, so call 2 still comes, and then the routine
        // ends.
        stop = true;
        s.Step(30);
        Assert.Equal([0, 1, 2], calls);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void Interval_stopped_from_the_start_still_calls_with_zero()
    {
        using var s = new UtilsScene();
        var calls = new List<int>();
        var routine = s.Host.StartRoutine(CommonCoroutine.Interval(1f, false, () => true, calls.Add));
        // The call with 0 comes before the first check of the stop condition, and the routine then
        // ends without waiting a frame.
        Assert.Equal([0], calls);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void Wait_calls_back_once_the_nested_routine_has_ended()
    {
        using var s = new UtilsScene();
        int inner = 0;
        int done = 0;
        s.Host.StartRoutine(CommonCoroutine.Wait(ThreeFrames(), () => done++));
        s.Step(2);
        Assert.Equal((2, 0), (inner, done));
        s.Step();
        // The inner routine counts after each of its three yields. Its end and the callback fall
        // in the same third step, with no extra frame between.
        Assert.Equal((3, 1), (inner, done));

        IEnumerator ThreeFrames()
        {
            for (int i = 0; i < 3; i++)
            {
                yield return null;
                inner++;
            }
        }
    }

    [Fact]
    public void WaitUntil_checks_from_the_next_frame_and_accepts_no_callback()
    {
        using var s = new UtilsScene();
        // Already true before the start, yet the callback must wait for the first step.
        bool ready = true;
        int calls = 0;
        s.Host.StartRoutine(CommonCoroutine.WaitUntil(() => ready, () => calls++));
        Assert.Equal(0, calls);
        s.Step();
        Assert.Equal(1, calls);

        ready = false;
        // Without a callback the routine still serves as something to wait on, and must end
        // normally.
        var silent = s.Host.StartRoutine(CommonCoroutine.WaitUntil(() => ready, null));
        s.Step(3);
        Assert.True(silent.IsRunning);
        ready = true;
        s.Step();
        Assert.False(silent.IsRunning);
    }

    [Fact]
    public void Routines_are_single_pass_and_check_their_arguments_when_built()
    {
        var routine = CommonCoroutine.Delay(1f, false, () => { });
        Assert.Throws<NotSupportedException>(routine.Reset);
        // The checks must run in the call that builds the routine. Inside a C# iterator body they
        // would be put off until the first MoveNext.
        Assert.Throws<ArgumentNullException>(() => CommonCoroutine.Delay(1f, false, null!));
        Assert.Throws<ArgumentNullException>(() => CommonCoroutine.Interval(1f, false, null!, _ => { }));
        Assert.Throws<ArgumentNullException>(() => CommonCoroutine.Wait(null!, () => { }));
    }
}
