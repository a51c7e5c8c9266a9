/*
 * Checks through UpdatesAsleep that graves, their progress rings and their floor marks stop
 * updating when idle and wake in time. One test lets the autopilot finish a burial and follows a
 * single grave and its ring from sleep, through clearing, back to sleep. The other switches the
 * autopilot off and moves the worker by hand towards a mark and away again.
 */
using System.Numerics;
using Engine;
using FuneralHome.Tests.Gameplay;

namespace FuneralHome.Tests.SceneBuilding;

/// <summary>Graves, their rings and their floor marks do nothing per frame while idle, and wake for what concerns them.</summary>
public class IdleSitesTests
{
    private const string TwoOpenGraves = "{\"income\":0,\"savedGraves\":[{\"name\":\"Grave_3\",\"status\":1},{\"name\":\"Grave_4\",\"status\":1}]}";

    /// <summary>
    /// The follower sits on the parent of the fill image, so the ring is reached by going one level
    /// up from the fill.
    /// </summary>
    private static ScreenFollower RingOf(Grave grave) => grave.resettingFill!.Transform.Parent!.SceneObject.GetComponent<ScreenFollower>()!;

    [Fact]
    public void A_grave_and_its_ring_sleep_between_burials_and_run_while_the_site_clears()
    {
        using var game = new GameSceneFixture(prepareFolder: f => GameSceneFixture.WriteSave(f, TwoOpenGraves));
        game.Seconds(0.2);
        var graves = game.World.Graves;
        Assert.All(graves, g => Assert.True(g.UpdatesAsleep, $"{g.Name} should sleep while idle"));
        Assert.All(graves, g => Assert.True(RingOf(g).UpdatesAsleep, $"{g.Name}'s hidden ring should not follow the grave"));

        Assert.True(game.RunUntil(() => graves.Any(g => g.IsResetting), 180), "the autopilot finishes a burial");
        // Half a second in, the fill should be strictly between empty and full. The grave must
        // still be clearing then, or the First below throws.
        game.Seconds(0.5);
        var clearing = graves.First(g => g.IsResetting);
        var ring = RingOf(clearing);
        Assert.False(clearing.UpdatesAsleep);
        Assert.False(ring.UpdatesAsleep);
        Assert.InRange(clearing.resettingFill!.FillAmount, 0.001f, 0.999f);
        // The ring shows over its grave, where the camera saw it as the frame began (the camera moves after it).
        var over = game.Scene.Cameras.Main!.WorldToScreenPoint(ring.target!.Position + ring.worldOffset);
        game.Host.Step();
        Assert.True(Vector2.Distance(new Vector2(over.X, over.Y), new Vector2(ring.Transform.Position.X, ring.Transform.Position.Y)) < 1f);
        Assert.All(ring.SceneObject.GetComponentsInChildren<Engine.UI.UiGraphic>(), g => Assert.True(g.Enabled));

        Assert.True(game.RunUntil(() => !clearing.IsResetting, 60), "the site clears");
        game.Seconds(0.1);
        Assert.True(clearing.UpdatesAsleep);
        Assert.True(ring.UpdatesAsleep);
        // A sleeping ring no longer follows its grave, so its graphics must be off too or it would
        // hang at its last screen position.
        Assert.All(ring.SceneObject.GetComponentsInChildren<Engine.UI.UiGraphic>(), g => Assert.False(g.Enabled));
    }

    [Fact]
    public void A_far_mark_sleeps_wakes_before_the_worker_reaches_it_and_sleeps_again_once_he_leaves()
    {
        using var game = new GameSceneFixture(autopilot: false, prepareFolder: f => GameSceneFixture.WriteSave(f, TwoOpenGraves));
        var worker = WorkerHands.Find(game.Scene).Worker!;
        var mark = game.Scene.FindComponents<GraveZoneMark>().First(m => m.grave!.IsOpen);
        var site = mark.Transform.Position;
        var far = site + new Vector3(0f, 0f, -20f);
        worker.Position = far;
        game.Seconds(0.2);
        Assert.True(mark.UpdatesAsleep);
        Assert.Equal(ZoneMarkState.Dim, mark.MarkState);

        // Walking up at the worker's own speed: the mark is awake before he is inside its zone.
        var step = Vector3.Normalize(site - far) * (6f * GameSceneFixture.Frame);
        // Each frame advances the worker by 6 units per second. The step must not exceed 0.2, the
        // full width of the stopping range, or the walk could jump over the site and never end;
        // that holds for frames of up to 1/30 second.
        var at = far;
        while (Vector3.Distance(at, site) > 0.1f)
        {
            at += step;
            worker.Position = at;
            game.Host.Step();
            // Repeats the zone test with the worker's reach added. The mark is checked in the very
            // frame he gets inside, so waking one frame late fails.
            bool inside = MathF.Abs(at.X - site.X) <= mark.zoneSize.X / 2f + WorkerHands.Reach
                && MathF.Abs(at.Z - site.Z) <= mark.zoneSize.Y / 2f + WorkerHands.Reach;
            if (inside)
            {
                Assert.False(mark.UpdatesAsleep, $"asleep with the worker inside at {at}");
            }
        }

        worker.Position = far;
        game.Seconds(0.2);
        Assert.True(mark.UpdatesAsleep);
    }
}
