/*
 * Drives tweens through a test scene one Step at a time and checks what ends them and when they
 * begin to move. Tweens are started from a transform or from scene.Tweens, and both kinds end up
 * in scene.Tweens, whose ActiveCount shows what is still running. Time advances just through Step,
 * so the positions and values after a known number of frames can be worked out in advance.
 */
using System.Numerics;
using Engine.Tests.Core;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

/// <summary>Stopping tweens by their target or their owner, a tween started inside a frame, and real-time tweens.</summary>
public class TweenControlTests
{
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Killing_a_targets_tweens_stops_only_them_and_completes_them_only_when_asked(bool complete)
    {
        using var scene = TestScenes.New();
        var a = scene.CreateObject("a").Transform;
        var b = scene.CreateObject("b").Transform;
        var done = new List<string>();
        a.Move(new Vector3(10f, 0f, 0f), 1f).OnComplete(() => done.Add("a-move"));
        a.Scale(3f, 1f).OnComplete(() => done.Add("a-scale"));
        b.Move(new Vector3(0f, 10f, 0f), 1f).OnComplete(() => done.Add("b-move"));
        scene.Step(Frame);

        // The result is the number of tweens stopped, here the move and the scale on a.
        Assert.Equal(2, a.KillTweens(complete));

        Assert.Equal(1, scene.Tweens.ActiveCount);
        if (complete)
        {
            Assert.Equal(new Vector3(10f, 0f, 0f), a.Position);
            Assert.Equal(new Vector3(3f), a.LocalScale);
            Assert.Equal(["a-move", "a-scale"], done);
        }
        else
        {
            // One frame of a one-second move over 10 units has begun but covered less than 1 unit.
            Assert.True(a.Position.X is > 0f and < 1f, $"a stopped where it was: {a.Position}");
            Assert.Empty(done);
        }
        // With the frame already stepped, 70 more make about 1.18 seconds, enough for b's
        // one-second move to finish.
        for (int i = 0; i < 70; i++)
        {
            scene.Step(Frame);
        }
        Assert.Equal(new Vector3(0f, 10f, 0f), b.Position);
        Assert.Contains("b-move", done);
    }

    /// <summary>
    /// An early completion lands where the last pass would end: at 1 without yoyo or after an odd
    /// number of yoyo passes, and at 0 after an even number. An endless tween has no last pass, so
    /// the pass in progress decides: killed at 0.5 it ends at 1, and killed at 1.5, on the way
    /// back, at 0.
    /// </summary>
    [Theory]
    [InlineData(1, false, 0.5f, 1f)]
    [InlineData(2, false, 1.5f, 1f)]
    [InlineData(2, true, 0.5f, 0f)]
    [InlineData(2, true, 1.5f, 0f)]
    [InlineData(3, true, 1.5f, 1f)]
    [InlineData(-1, true, 0.5f, 1f)]
    [InlineData(-1, true, 1.5f, 0f)]
    public void Completing_a_looping_tween_early_ends_it_where_playing_it_out_would(int loops, bool yoyo, float killAt, float expected)
    {
        using var scene = TestScenes.New();
        float value = -1f;
        int completions = 0;
        var tween = scene.Tweens.Value(0f, 1f, 1f, v => value = v).SetEase(Ease.Linear).SetLoops(loops, yoyo);
        tween.OnComplete(() => completions++);
        for (float t = 0f; t < killAt; t += Frame)
        {
            scene.Step(Frame);
        }
        // Confirms that the kill comes in the middle of a pass, where the value is at neither end.
        Assert.InRange(value, 0.05f, 0.95f);

        tween.Kill(complete: true);

        Assert.Equal(expected, value);
        Assert.Equal(1, completions);
        Assert.Equal(0, scene.Tweens.ActiveCount);
    }

    /// <summary>
    /// The delay row has 0.1 - 0.05 = 0.05 seconds left for a one-second tween. The loops row fits
    /// two passes of 0.1 and half of a third into 0.25. The yoyo row is 0.03 into the way back, so
    /// 1 - 0.3 = 0.7.
    /// </summary>
    [Theory]
    [InlineData("delay", 0.1f, 0.05f)]
    [InlineData("loops", 0.25f, 0.5f)]
    [InlineData("yoyo", 0.13f, 0.7f)]
    public void A_long_frame_carries_what_is_left_past_a_delay_or_a_loop_into_the_tween(string shape, float frame, float expected)
    {
        using var scene = TestScenes.New();
        float value = -1f;
        var tween = scene.Tweens.Value(0f, 1f, shape == "delay" ? 1f : 0.1f, v => value = v).SetEase(Ease.Linear);
        _ = shape switch
        {
            "delay" => tween.SetDelay(0.05f),
            "loops" => tween.SetLoops(3),
            _ => tween.SetLoops(2, yoyo: true),
        };

        scene.Step(frame);

        Assert.Equal(expected, value, 3);
        Assert.True(tween.IsActive);
    }

    [Fact]
    public void A_tween_linked_to_an_owner_ends_with_it_and_others_run_on()
    {
        using var scene = TestScenes.New();
        var owner = scene.CreateObject("owner");
        var moved = scene.CreateObject("moved").Transform;
        var other = scene.CreateObject("other").Transform;
        bool completed = false;
        moved.Move(new Vector3(5f, 0f, 0f), 1f).SetLink(owner).OnComplete(() => completed = true);
        other.Move(new Vector3(5f, 0f, 0f), 1f);
        scene.Step(Frame);

        scene.Destroy(owner);
        scene.Step(Frame);
        // Taken one frame after the destroy, so the test does not depend on whether the tween
        // still moves in the frame that removes its owner.
        var stoppedAt = moved.Position;
        scene.Step(0.5f);

        Assert.Equal(stoppedAt, moved.Position);
        Assert.False(completed);
        Assert.Equal(1, scene.Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_started_during_a_frame_first_moves_in_the_next_frame()
    {
        using var scene = TestScenes.New();
        var target = scene.CreateObject("target").Transform;
        var starter = scene.CreateObject("starter").AddComponent<Probe>();
        starter.OnUpdate = p =>
        {
            // Cleared first, so the probe starts one tween and not another in every later frame.
            p.OnUpdate = null;
            target.Move(new Vector3(6f, 0f, 0f), 1f).SetEase(Ease.Linear);
        };

        scene.Step(0.1f);
        Assert.Equal(Vector3.Zero, target.Position);
        scene.Step(0.1f);
        // One frame of 0.1 seconds covers a tenth of 6 units; counting the starting frame too
        // would give 1.2.
        Assert.Equal(0.6f, target.Position.X, 3);
    }

    [Fact]
    public void Only_a_real_time_tween_counts_as_moving_while_the_clock_is_stopped()
    {
        using var scene = TestScenes.New();
        var t = scene.CreateObject("t").Transform;
        t.Move(Vector3.One, 1f);
        scene.Step(Frame);
        Assert.False(scene.Tweens.AnyRunningInRealTime);

        t.Scale(2f, 0.5f).SetRealTime();
        scene.Clock.TimeScale = 0f;
        scene.Step(Frame);
        Assert.True(scene.Tweens.AnyRunningInRealTime);
        // These and the frame before make 41 sixtieths, about 0.68 seconds, so the half-second
        // scale has ended. The move on game time is still unfinished but does not count.
        for (int i = 0; i < 40; i++)
        {
            scene.Step(Frame);
        }
        Assert.False(scene.Tweens.AnyRunningInRealTime);
        Assert.Equal(new Vector3(2f), t.LocalScale);
    }
}
