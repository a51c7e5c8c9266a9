/*
 * Checks when the worker's silhouette appears, how it is built, and the ray-against-box test it
 * offers. The visibility test lets the autopilot bring in a guest, then takes control away and
 * places the worker by hand behind and in front of the desk, and then of the guest. The other
 * tests look at the built renderers and call the static hit test directly, without playing.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace FuneralHome.Tests.SceneBuilding;

/// <summary>The worker is never lost from view: a see-through copy of him shows while the desk or a guest hides him.</summary>
public class WorkerSilhouetteTests
{
    [Fact]
    public void The_silhouette_shows_while_the_desk_or_a_guest_stands_between_camera_and_worker()
    {
        using var game = new GameSceneFixture();
        Assert.True(game.RunUntil(() => game.Scene.FindComponents<Guest>().Count > 0, 90), "the autopilot opens the desk and a guest arrives");
        // From here the test sets the worker's position itself, so neither the autopilot nor input
        // still held may move him.
        game.Autopilot!.Enabled = false;
        game.Input.Release();
        var silhouette = game.World.Worker.GetComponent<WorkerSilhouette>()!;
        var worker = game.World.Worker.Transform;
        // Places the worker, gives the scene three seconds to respond, and checks that each
        // silhouette renderer agrees with the component's own flag before returning it.
        bool ShowsWithWorkerAt(Vector3 at)
        {
            worker.Position = at;
            game.Seconds(3);
            Assert.All(silhouette.silhouette, r => Assert.Equal(silhouette.IsShowing, r.Enabled));
            return silhouette.IsShowing;
        }

        // Right behind the reception desk's tallest piece, as seen from the follow camera (which looks along +Z).
        var tallest = game.Scene.FindComponent<ReceptionDesk>()!.Transform.Parent!.SceneObject
            .GetComponentsInChildren<MeshRenderer>().Select(r => r.WorldBounds).MaxBy(b => b.Max.Y);
        // The camera looks along +Z, so a point past the box's largest Z is on its far side;
        // taking 2.6 off Z in the second check brings the worker round to the near side.
        var behindDesk = new Vector3(tallest.Center.X, 0f, tallest.Max.Z + 0.4f);
        Assert.True(ShowsWithWorkerAt(behindDesk), "hidden behind the desk");
        Assert.False(ShowsWithWorkerAt(behindDesk + new Vector3(0f, 0f, -2.6f)), "in front of the desk");

        var guest = game.Scene.FindComponent<Guest>()!;
        // Open lawn between the desk and the graves.
        var lawn = new Vector3(2f, 0f, -6.5f);
        // Both positions are written again at each check, so the guest's own movement can't carry
        // him out of line. The condition turns true on its 181st call, which gives the silhouette
        // time to settle before it is read.
        bool ShowsWithGuestAndWorker(Vector3 workerOffset)
        {
            int frames = 0;
            game.RunUntil(() =>
            {
                guest.Transform.Position = lawn;
                worker.Position = lawn + workerOffset;
                return ++frames > 180;
            }, 4);
            return silhouette.IsShowing;
        }
        Assert.True(ShowsWithGuestAndWorker(new Vector3(0f, 0f, 0.7f)), "hidden behind a guest on the lawn");
        Assert.False(ShowsWithGuestAndWorker(new Vector3(0f, 0f, -2f)), "in front of the guest");
    }

    [Fact]
    public void The_silhouette_copies_every_part_of_his_look_and_is_drawn_over_the_world()
    {
        using var game = new GameSceneFixture(autopilot: false);
        var silhouette = game.World.Worker.GetComponent<WorkerSilhouette>()!;
        var look = game.World.Worker.GetComponentInChildren<SkinnedLook>()!;
        Assert.Equal(look.parts.Length, silhouette.silhouette.Length);
        Assert.All(silhouette.silhouette, r =>
        {
            Assert.True(r.materials[0].DrawnOverWorld);
            // Each silhouette renderer hangs under the part it copies and must share that part's
            // very mesh, not merely an equal one.
            Assert.Same(r.Transform.Parent!.SceneObject.GetComponent<MeshRenderer>()!.mesh, r.mesh);
        });
    }

    /// <summary>
    /// The ray starts at the origin and runs along +Z. A box centred 5 ahead is met with a reach of
    /// 10 but not with 3, and moving it 3 sideways takes it off the ray.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, 10f, true)]    // straight through
    [InlineData(0f, 0f, 5f, 3f, false)]    // stops short of the box
    [InlineData(3f, 0f, 5f, 10f, false)]   // passes beside it
    [InlineData(0f, 0f, -5f, 10f, false)]  // box behind the origin
    public void A_ray_meets_a_box_only_within_its_reach(float boxX, float boxY, float boxZ, float reach, bool hits) =>
        Assert.Equal(hits, WorkerSilhouette.Hits(new Bounds(new Vector3(boxX, boxY, boxZ), Vector3.One), Vector3.Zero, Vector3.UnitZ, reach));
}
