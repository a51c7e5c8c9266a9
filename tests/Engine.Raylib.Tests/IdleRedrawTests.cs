using System.Numerics;
using Engine.Raylib;

namespace Engine.Raylib.Tests;

/// <summary>When a window at rest draws a new picture, and what counts as a scene at rest.</summary>
public class IdleRedrawTests
{
    [Fact]
    public void A_scene_that_moves_draws_every_frame()
    {
        var idle = new IdleRedraw(idleFrameRate: 1);
        for (int i = 0; i < 120; i++)
        {
            Assert.True(idle.ShouldDraw(i / 60.0, still: false, lively: false));
        }
    }

    [Fact]
    public void At_rest_it_settles_at_full_rate_then_draws_only_at_the_idle_rate_until_input_wakes_it()
    {
        var idle = new IdleRedraw(idleFrameRate: 2);
        var drawnAt = new List<int>();
        // 64 frames a second keeps every time exact in binary.
        for (int frame = 0; frame < 256; frame++)
        {
            double now = frame / 64.0;
            // Moving for the first second, at rest from then on, a click at 2.5 s.
            bool still = now >= 1.0;
            bool lively = frame == 160;
            if (idle.ShouldDraw(now, still, lively))
            {
                drawnAt.Add(frame);
            }
        }

        // Every frame while moving and for the settling half second after the last moving frame.
        Assert.Equal(Enumerable.Range(0, 95), drawnAt.Where(f => f < 96));
        // Then twice a second, counted from the last picture.
        Assert.Equal([126, 158], drawnAt.Where(f => f is >= 96 and < 160));
        // The click draws at once and for the settling time after it, then the idle rate again.
        Assert.Equal(Enumerable.Range(160, 32), drawnAt.Where(f => f is >= 160 and < 192));
        Assert.Equal([223, 255], drawnAt.Where(f => f >= 192));
    }

    [Fact]
    public void Held_input_keeps_a_still_scene_drawing_every_frame()
    {
        var idle = new IdleRedraw(idleFrameRate: 1);
        Assert.True(idle.ShouldDraw(0, still: true, lively: false));
        for (int i = 1; i < 180; i++)
        {
            Assert.True(idle.ShouldDraw(10 + (i / 60.0), still: true, lively: true));
        }
    }

    [Fact]
    public void Stopped_clock_paused_scene_and_real_time_tweens_decide_what_is_at_rest()
    {
        using var scene = new Scene(new SceneOptions { Name = "IdleRedraw", LogSinks = [] });
        var box = scene.CreateObject("Box");
        scene.Step(1f / 60f);
        Assert.False(IdleRedraw.IsStill(scene));

        scene.Clock.TimeScale = 0f;
        Assert.True(IdleRedraw.IsStill(scene));

        // A tween on real time moves behind a stopped clock; one on game time does not.
        scene.Tweens.Move(box.Transform, Vector3.One, 0.5f);
        Assert.True(IdleRedraw.IsStill(scene));
        scene.Tweens.Move(box.Transform, Vector3.UnitX, 0.5f).SetRealTime();
        Assert.False(IdleRedraw.IsStill(scene));
        for (int i = 0; i < 40; i++)
        {
            scene.Step(1f / 60f);
        }
        Assert.True(IdleRedraw.IsStill(scene));

        scene.Clock.TimeScale = 1f;
        scene.Pause();
        Assert.True(IdleRedraw.IsStill(scene));
    }
}
