/*
 * Checks the yard's geometry: pads against paving, carried bodies against each other, the worker
 * against the queue, mourners against holes, and covers over plots for sale. Areas are compared on
 * the ground plane, where a Vector2's Y stands for world Z. Tests about movement sample positions
 * frame by frame, since a breach may last only a moment. Footprint and Overlap serve the queue
 * test.
 */
using System.Numerics;
using Engine;
using Engine.Input;

namespace FuneralHome.Tests.SceneBuilding;

/// <summary>The yard as built: nothing lies across or inside anything else.</summary>
public class LayoutTests
{
    [Fact]
    public void Every_pad_lies_on_the_lawn_clear_of_the_paving()
    {
        using var game = new GameSceneFixture(autopilot: false);
        var content = game.World.Content;
        // Turns the content's [x, z] pairs into points at height 0, the form PathLayout takes.
        var paths = new PathLayout([.. content.Ground.Paths.Select(p => (IReadOnlyList<Vector3>)[.. p.Select(xz => new Vector3(xz[0], 0f, xz[1]))])], 1.6f);
        float half = content.Unlock.ZoneSize[0] / 2f;
        foreach (var grave in game.World.Graves)
        {
            var pad = grave.unlocker!.Transform.Position;
            // Samples a 9 by 9 grid over the pad: with half = 1 the offsets run -1, -0.75 and so
            // on up to 1. The small allowance keeps rounding from dropping the last row.
            for (float dx = -half; dx <= half + 1e-3f; dx += half / 4f)
            {
                for (float dz = -half; dz <= half + 1e-3f; dz += half / 4f)
                {
                    var p = new Vector2(pad.X + dx, pad.Z + dz);
                    Assert.False(paths.OnStone(p), $"{grave.Name}'s pad lies on the paving at {p}");
                }
            }
        }
    }

    private const string TutorialDone = "{\"income\":0,\"savedGraves\":[{\"name\":\"Grave_3\",\"status\":1},{\"name\":\"Grave_4\",\"status\":1}]}";

    [Fact]
    public void The_bodies_carried_in_a_full_queue_keep_clear_of_each_other()
    {
        using var game = new GameSceneFixture(autopilot: false, prepareFolder: f => GameSceneFixture.WriteSave(f, TutorialDone));
        var desk = game.Scene.Singletons.Get<ReceptionDesk>()!;
        game.World.Worker.Transform.Position = new Vector3(5f, 0f, 0f);
        Assert.True(game.RunUntil(() => desk.Guests.Count >= desk.maxSlotsCount, 120), $"the queue fills ({desk.Guests.Count})");
        // Runs on after the count is reached, so the bodies are not measured in the frame the last
        // guest joins.
        game.Seconds(3);
        var bodies = desk.Guests.Select(g => Footprint(g.corpse!.SceneObject)).ToList();
        for (int i = 0; i < bodies.Count; i++)
        {
            // Starts at i + 1, so each pair is compared once and no body with itself.
            for (int j = i + 1; j < bodies.Count; j++)
            {
                Assert.False(Overlap(bodies[i], bodies[j]), $"bodies {i} and {j} of the queue overlap: {bodies[i]} and {bodies[j]}");
            }
        }
    }

    [Fact]
    public void The_worker_cannot_walk_round_the_desk_into_the_head_of_the_queue()
    {
        using var game = new GameSceneFixture(autopilot: false, prepareFolder: f => GameSceneFixture.WriteSave(f, TutorialDone));
        var desk = game.Scene.Singletons.Get<ReceptionDesk>()!;
        var worker = game.World.Worker.Transform;
        var serve = game.Scene.FindComponent<DeskZoneMark>()!.Transform.Position;
        // Only the first two places are watched, flattened to the ground so that height does not
        // add to the distance.
        var line = desk.Slots.Take(2).Select(s => s.position with { Y = 0f }).ToList();
        float closest = float.MaxValue;
        void Walk(Key key, double seconds)
        {
            game.Input.HoldKey(key);
            // The condition never becomes true, so the key is held for the full number of frames
            // while the closest approach is recorded in each one. Measuring only at the end would
            // miss a brush past the queue.
            game.Host.RunUntil(() =>
            {
                var p = worker.Position with { Y = 0f };
                closest = MathF.Min(closest, line.Min(slot => Vector3.Distance(p, slot)));
                return false;
            }, (int)(seconds / GameSceneFixture.Frame));
            game.Input.ReleaseKey(key);
            game.Seconds(0.1);
        }
        // Round either end of the counter from the serve spot, then across the line at the head guest and the next.
        foreach (var (outward, inward) in (ReadOnlySpan<(Key, Key)>)[(Key.A, Key.D), (Key.D, Key.A)])
        {
            // Two lengths of the forward walk make the sideways return cross the line at two
            // depths.
            foreach (double up in (ReadOnlySpan<double>)[0.5, 0.9])
            {
                // Every attempt starts again from the serve spot, so one walk's end does not shift
                // the next.
                worker.Position = serve;
                game.Seconds(0.2);
                Walk(outward, 0.45);
                Walk(Key.W, up);
                Walk(inward, 1.2);
            }
        }
        Assert.True(closest > 0.9f, $"the worker came within {closest:0.00} m of a place in the queue");
    }

    /// <summary>
    /// Joins the world bounds of the visible renderers into one ground rectangle. With none visible
    /// the limits stay inverted, and Overlap then reports false against anything.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Footprint(SceneObject body)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var r in body.GetComponentsInChildren<Engine.Rendering.MeshRenderer>())
        {
            if (!r.Enabled || !r.SceneObject.ActiveInHierarchy)
            {
                continue;
            }
            var b = r.WorldBounds;
            min = Vector2.Min(min, new Vector2(b.Min.X, b.Min.Z));
            max = Vector2.Max(max, new Vector2(b.Max.X, b.Max.Z));
        }
        return (min, max);
    }

    /// <summary>
    /// Two rectangles overlap only if they do so on both axes. Touching does not count: spans 0 to
    /// 1 and 1 to 2 fail the test 1 &lt; 1.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    [Fact]
    public void Mourners_walk_round_the_graves_holes_and_mounds()
    {
        using var game = new GameSceneFixture(prepareFolder: f => GameSceneFixture.WriteSave(f, TutorialDone));
        // A margin of 0 asks for the area without any extra clearance, so mourners may walk right
        // up to its edge.
        var holes = game.World.Graves.Select(g => (g.Name, Area: GraveProps.KeepOut(g.Transform.Position, margin: 0f))).ToList();
        int samples = 0;
        Assert.True(game.RunUntil(() =>
        {
            foreach (var guest in game.Scene.FindComponents<Guest>())
            {
                var p = guest.Transform.Position;
                // Counts one sample per guest per frame; the minimum at the end shows that the
                // check really met mourners.
                samples++;
                foreach (var (name, (min, max)) in holes)
                {
                    Assert.False(p.X > min.X && p.X < max.X && p.Z > min.Y && p.Z < max.Y, $"a mourner stood over {name}'s hole at {p}");
                }
            }
            return game.World.Burials >= 2;
        }, 240), "two burials");
        Assert.True(samples > 1000);
    }

    [Fact]
    public void A_plot_for_sale_is_covered_over_its_whole_hole()
    {
        using var game = new GameSceneFixture(autopilot: false, prepareFolder: f => GameSceneFixture.WriteSave(f, TutorialDone));
        game.Seconds(0.5);
        var locked = game.World.Graves.Where(g => !g.IsOpen && !g.IsResetting && !g.IsBurying).ToList();
        // Without this, a yard with no locked plot would pass the loop unchecked.
        Assert.NotEmpty(locked);
        foreach (var grave in locked)
        {
            var turf = grave.grassPlane!.GetComponentsInChildren<Engine.Rendering.MeshRenderer>().Single(r => r.SceneObject.Name == "Turf");
            Assert.True(turf.Enabled && turf.SceneObject.ActiveInHierarchy, $"{grave.Name} shows no cover");
            var b = turf.WorldBounds;
            // Compares width and depth only, with HoleSize.Y as the depth along world Z.
            Assert.True(b.Size.X >= GraveProps.HoleSize.X && b.Size.Z >= GraveProps.HoleSize.Y, $"{grave.Name}'s cover is only {b.Size}");
        }
    }
}
