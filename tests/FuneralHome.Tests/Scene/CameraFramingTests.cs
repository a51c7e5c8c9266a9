/*
 * Places the worker at the desk or out in the yard, lets three seconds pass so the follow camera
 * can settle, then projects world points through the main camera and checks where they land in
 * pixels. Both tests start from a save with the tutorial's zones bought, so no tutorial camera
 * competes for the view. The desk test runs in portrait and landscape; the yard test sets no size,
 * and its ranges assume 540 by 960.
 */
using System.Numerics;
using Engine;

namespace FuneralHome.Tests.SceneBuilding;

/// <summary>The follow camera frames the play: a worker big enough to read, the desk and its line in view, no lawn past the fence.</summary>
public class CameraFramingTests
{
    private const string TutorialDone = "{\"income\":0,\"savedGraves\":[{\"name\":\"Grave_3\",\"status\":1},{\"name\":\"Grave_4\",\"status\":1}]}";

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public void At_the_desk_the_worker_reads_large_the_line_shows_and_the_fence_is_the_screens_edge(int width, int height)
    {
        using var game = new GameSceneFixture(autopilot: false, prepareFolder: f => GameSceneFixture.WriteSave(f, TutorialDone));
        game.Scene.Screen.SetSize(width, height);
        var worker = game.World.Worker.Transform;
        worker.Position = game.Scene.FindComponent<DeskZoneMark>()!.Transform.Position;
        game.Seconds(3);
        var camera = game.Scene.Cameras.Main!;
        bool OnScreen(Vector3 p)
        {
            // Z is the distance in front of the camera; without that test a point behind it could
            // still project inside the screen.
            var s = camera.WorldToScreenPoint(p);
            return s.Z > 0f && s.X >= 0f && s.X <= width && s.Y >= 0f && s.Y <= height;
        }

        var feet = camera.WorldToScreenPoint(worker.Position);
        var head = camera.WorldToScreenPoint(worker.Position + new Vector3(0f, 1.8f, 0f));
        float tall = Vector2.Distance(new Vector2(feet.X, feet.Y), new Vector2(head.X, head.Y));
        // A twelfth of the height is 80 px on the 960 px screen and 45 px on the 540 px one.
        Assert.True(tall >= height / 12f, $"the worker stands {tall:0} px tall on a {width}x{height} screen");
        Assert.True(OnScreen(worker.Position) && OnScreen(worker.Position + new Vector3(0f, 1.8f, 0f)));

        var desk = game.Scene.Singletons.Get<ReceptionDesk>()!;
        Assert.All(desk.Slots.Take(3), s => Assert.True(OnScreen(s.position), $"the line's place at {s.position} is off screen"));

        // The south fence is in view; two metres past it is not.
        var min = game.World.Content.Ground.Min;
        // The second number of the ground's minimum is its Z edge, so it goes into the vector's
        // third slot.
        var fence = new Vector3(worker.Position.X, 0f, min[1]);
        Assert.True(OnScreen(fence), "the fence behind the desk is off screen");
        Assert.False(OnScreen(fence - new Vector3(0f, 0f, 2f)), "the screen shows lawn far past the fence");
    }

    [Fact]
    public void Out_in_the_yard_the_camera_keeps_the_worker_centred()
    {
        using var game = new GameSceneFixture(autopilot: false, prepareFolder: f => GameSceneFixture.WriteSave(f, TutorialDone));
        var worker = game.World.Worker.Transform;
        worker.Position = new Vector3(0f, 0f, 4f);
        game.Seconds(3);
        var at = game.Scene.Cameras.Main!.WorldToScreenPoint(worker.Position);
        Assert.InRange(at.X, 540 * 0.4f, 540 * 0.6f);
        Assert.InRange(at.Y, 960 * 0.4f, 960 * 0.6f);
    }
}
