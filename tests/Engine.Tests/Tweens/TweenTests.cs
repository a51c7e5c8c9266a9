/*
 * Steps a scene in fixed frames of a sixtieth of a second and checks tween values, completion
 * callbacks and handles at exact frame counts. Tests get a scene and a target transform from Make,
 * start tweens on it, then advance with Frames. A tween moves on only when the scene steps, so a
 * duration of 0.5 seconds ends on the 30th frame.
 */
using System.Numerics;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public class TweenTests
{
    private const float Frame = 1f / 60f;

    private static (Scene Scene, Transform T) Make()
    {
        var scene = new Scene();
        return (scene, scene.CreateObject("Target").Transform);
    }

    private static void Frames(Scene scene, int n)
    {
        for (int i = 0; i < n; i++)
        {
            scene.Step(Frame);
        }
    }

    /// <summary>
    /// Out-quad is 1 - (1 - t)², so 15 of 60 frames gives t = 0.25 and 1 - 0.5625 = 0.4375, or
    /// 4.375 on the way to 10.
    /// </summary>
    [Theory]
    [InlineData(15, 0.4375f)]
    [InlineData(30, 0.75f)]
    [InlineData(45, 0.9375f)]
    [InlineData(60, 1f)]
    public void Move_follows_out_quad_by_default_at_known_frames(int frames, float expected)
    {
        var (scene, t) = Make();
        t.Move(new Vector3(10f, 0f, 0f), 1f);
        Frames(scene, frames);
        Assert.Equal(expected * 10f, t.Position.X, 3);
    }

    [Fact]
    public void Linear_ease_and_completion_run_after_the_final_value()
    {
        var (scene, t) = Make();
        float seenAtCompletion = -1f;
        int completions = 0;
        var tween = t.Move(new Vector3(0f, 0f, 6f), 0.5f).SetEase(Ease.Linear).OnComplete(() =>
        {
            completions++;
            seenAtCompletion = t.Position.Z;
        });
        Frames(scene, 15);
        // 15 of 30 frames at linear ease is half of 6.
        Assert.Equal(3f, t.Position.Z, 3);
        Assert.True(tween.IsActive);
        Frames(scene, 15);
        Assert.Equal(1, completions);
        // Exact equality: the end value is written before the callback runs, not merely
        // approached.
        Assert.Equal(6f, seenAtCompletion);
        Assert.False(tween.IsActive);
        Frames(scene, 30);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Completions_run_in_the_order_the_tweens_finish_and_chains_start_next_frame()
    {
        var (scene, t) = Make();
        var order = new List<string>();
        // Started first but lasts 30 frames, while the move below takes 15, so the order must
        // follow finishing and not creation.
        t.Scale(2f, 0.5f).OnComplete(() => order.Add("scale"));
        t.MoveLocal(Vector3.One, 0.25f).OnComplete(() =>
        {
            order.Add("move");
            // Created inside a callback on frame 15, this first advances on frame 16. Its 0.3
            // seconds are 18 frames, so it ends on frame 33; counting frame 15 as well would end
            // it on frame 32, which the two-frame check below rules out.
            t.MoveY(5f, 0.3f).OnComplete(() => order.Add("chained"));
        });
        Frames(scene, 15);
        Assert.Equal(["move"], order);
        Frames(scene, 15);
        Assert.Equal(["move", "scale"], order);
        Frames(scene, 2);
        Assert.Equal(["move", "scale"], order);
        Frames(scene, 1);
        Assert.Equal(["move", "scale", "chained"], order);
        Assert.Equal(5f, t.Position.Y, 4);
    }

    [Fact]
    public void MoveY_changes_only_the_height()
    {
        var (scene, t) = Make();
        t.Position = new Vector3(1f, 2f, 3f);
        t.MoveY(0f, 0.5f);
        Frames(scene, 10);
        // X and Z change while the tween runs. A tween that wrote the whole position would put
        // them back to 1 and 3.
        t.Position = new Vector3(7f, t.Position.Y, 8f);
        Frames(scene, 30);
        Assert.Equal(new Vector3(7f, 0f, 8f), t.Position);
    }

    [Fact]
    public void Destroyed_target_ends_silently()
    {
        var (scene, t) = Make();
        bool completed = false;
        var tween = t.Move(Vector3.One, 0.5f).OnComplete(() => completed = true);
        Frames(scene, 5);
        scene.Destroy(t.SceneObject);
        // Far more than the 25 frames left, so a completion that was merely late would show up.
        Frames(scene, 60);
        Assert.False(completed);
        Assert.False(tween.IsActive);
        Assert.Equal(0, scene.Tweens.ActiveCount);
    }

    [Fact]
    public void Local_rotation_takes_the_shortest_way()
    {
        var (scene, t) = Make();
        t.LocalRotation = MathX.Euler(0f, 350f, 0f);
        // From 350 to 10 degrees is 20 degrees the short way and 340 the long way.
        t.RotateLocal(new Vector3(0f, 10f, 0f), 1f).SetEase(Ease.Linear);
        Frames(scene, 30);
        // Halfway between 350 and 10 the short way is 0, not 180.
        Assert.True(MathX.Angle(t.LocalRotation, Quaternion.Identity) < 0.5f);
        Frames(scene, 30);
        Assert.True(MathX.Angle(t.LocalRotation, MathX.Euler(0f, 10f, 0f)) < 0.1f);
    }

    [Fact]
    public void World_rotation_tween_under_a_turned_parent_ends_at_the_world_rotation()
    {
        var (scene, parent) = Make();
        parent.Rotation = MathX.Euler(0f, 90f, 0f);
        var child = scene.CreateObject("Child", parent).Transform;
        var goal = MathX.Euler(30f, 0f, 0f);
        // The parent is turned 90 degrees, so treating the goal as a local rotation would miss it
        // by that turn. 0.2 seconds is 12 frames.
        child.Rotate(goal, 0.2f);
        Frames(scene, 12);
        Assert.True(MathX.Angle(child.Rotation, goal) < 0.1f);
    }

    [Fact]
    public void Time_scale_zero_stops_scaled_tweens_but_not_real_time_ones()
    {
        var (scene, t) = Make();
        float value = 0f;
        t.Move(Vector3.One, 0.5f);
        // Real time ignores the clock's scale, so 15 frames still bring this halfway through its
        // 0.5 seconds.
        scene.Tweens.Value(0f, 1f, 0.5f, v => value = v).SetRealTime().SetEase(Ease.Linear);
        scene.Clock.TimeScale = 0f;
        Frames(scene, 15);
        Assert.Equal(Vector3.Zero, t.Position);
        Assert.Equal(0.5f, value, 3);
    }

    [Fact]
    public void Delay_reads_the_start_value_when_it_ends_and_kill_stops_without_completion()
    {
        var (scene, t) = Make();
        bool completed = false;
        t.MoveLocal(new Vector3(2f, 0f, 0f), 0.5f).SetDelay(0.5f).SetEase(Ease.Linear);
        Frames(scene, 10);
        // Set during the delay, so the tween must start from 1. After the 30 delay frames, 15 of
        // 30 tween frames give 1.5; a start value of 0 read at creation would give 1.
        t.LocalPosition = new Vector3(1f, 0f, 0f);
        Frames(scene, 20 + 15);
        Assert.Equal(1.5f, t.LocalPosition.X, 2);

        var killed = t.Scale(3f, 1f).OnComplete(() => completed = true);
        Frames(scene, 2);
        killed.Kill();
        Frames(scene, 60);
        Assert.False(completed);
        Assert.False(killed.IsActive);
        // Killing a tween that has already ended must do nothing.
        killed.Kill();

        var finished = t.Scale(3f, 1f).OnComplete(() => completed = true);
        // Killing with complete set jumps to the end value and runs the callback at once, without
        // a frame.
        finished.Kill(complete: true);
        Assert.True(completed);
        Assert.Equal(new Vector3(3f), t.LocalScale);
    }

    [Fact]
    public void Stale_handles_do_not_touch_a_reused_tween()
    {
        var (scene, t) = Make();
        var first = t.Move(Vector3.One, 0.1f);
        // The first tween lasts 6 frames, so it has finished and its storage may be reused by the
        // next one.
        Frames(scene, 10);
        var second = t.Move(Vector3.Zero, 1f);
        // The old handle must not reach the new tween, even if both stand for the same reused
        // object.
        first.Kill();
        first.SetEase(Ease.Linear);
        Assert.True(second.IsActive);
        Assert.NotEqual(first, second);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.InOutSine)]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
    }

    [Fact]
    public void Yoyo_loops_return_to_the_start()
    {
        var (scene, t) = Make();
        int done = 0;
        // Each of the two loops takes 0.25 seconds, or 15 frames: out to 1, then back to 0.
        // Completion fires once, after the last loop.
        t.MoveLocal(Vector3.UnitX, 0.25f).SetLoops(2, yoyo: true).OnComplete(() => done++);
        Frames(scene, 15);
        Assert.Equal(1f, t.LocalPosition.X, 3);
        Frames(scene, 15);
        Assert.Equal(0f, t.LocalPosition.X, 3);
        Assert.Equal(1, done);
    }
}
