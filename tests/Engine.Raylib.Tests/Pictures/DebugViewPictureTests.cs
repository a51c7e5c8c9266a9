/*
 * Draws small scenes through RaylibRenderer in the shared test window and checks the pixels or
 * figures that result with debug drawing switched on. Each test opens the window, builds a
 * camera-and-wall scene with NewScene and adds what it needs. The gizmo test leaves the stepping
 * to Picture.Take. The other two assign the renderer, open the debug view and step by hand, then
 * close the view in a finally block, before the renderer and the scene are disposed.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Debugging;
using Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Tests.Pictures;

/// <summary>The debug view as the window draws it: gizmos over the world, and designer captures without the overlays.</summary>
[Collection(WindowCollection.Name)]
public sealed class DebugViewPictureTests(WindowFixture window)
{
    private static readonly Color Wall = Color.FromBytes(240, 240, 240);
    private static readonly Color Red = Color.FromBytes(220, 40, 30);
    /// <summary>
    /// Far from both the red box and the pale wall in the red channel (0 against 220 and 240), so
    /// neither can pass for the line at a tolerance of 40.
    /// </summary>
    private static readonly Color Green = new(0f, 1f, 0f);

    [WindowFact]
    public void Gizmos_are_drawn_over_the_world_and_only_while_shown()
    {
        window.EnsureOpen();
        using var scene = NewScene();
        var box = scene.CreateObject("Box");
        box.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        box.AddComponent<MeshRenderer>(r => (r.mesh, r.materials) = (PrimitiveMeshes.Box, [new Material("Red", Red) { Unlit = true }]));
        // Behind the box: only a line drawn with the depth test off shows through it.
        scene.CreateObject("Line").AddComponent<LineGizmo>();
        using var renderer = new RaylibRenderer { Multisampling = 0 };

        var hidden = Picture.Take(scene, renderer);
        // The first picture has to be taken before this line: both shots share one scene and one
        // renderer, so this flag is all the test changes between them.
        scene.Gizmos.Shown = true;
        var shown = Picture.Take(scene, renderer);

        int cx = shown.Width / 2, cy = shown.Height / 2;
        Assert.True(Picture.Near(hidden[cx, cy], Red, 8), "without gizmos the box shows");
        // Searches columns 133 to 137 of a 270-pixel window, since rounding may put the thin line
        // a pixel beside the centre.
        Assert.Contains(Enumerable.Range(cx - 2, 5), x => Picture.Near(shown[x, cy], Green, 40));
        Assert.True(Picture.Near(shown[cx + 20, cy], Red, 8), "the line is thin");
    }

    [WindowFact]
    public void A_designer_capture_is_scaled_to_its_size_and_holds_the_game_without_the_overlays()
    {
        window.EnsureOpen();
        using var scene = NewScene();
        using var renderer = new RaylibRenderer { Multisampling = 0 };
        scene.Renderer = renderer;
        scene.Screen.EnableCapture(true);
        renderer.OpenDebugView(scene, DebugOverlays.Statistics);
        string plain = Path.Combine(Path.GetTempPath(), $"debug-plain-{Guid.NewGuid():N}.png");
        string designer = Path.Combine(Path.GetTempPath(), $"debug-designer-{Guid.NewGuid():N}.png");
        try
        {
            scene.Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
            scene.Step(1f / 60f);
            scene.Screen.RequestCapture(plain);
            // Both requests are made before a single Step, so the two files can be compared as the
            // same moment. 90 × 160 is a third of the 270 × 480 window each way, which keeps its
            // proportions.
            scene.Screen.RequestCapture(designer, 90, 160);
            scene.Step(1f / 60f);

            var withOverlay = Picture.Load(plain);
            var game = Picture.Load(designer);
            Assert.Equal((90, 160), (game.Width, game.Height));
            // The statistics panel sits in the top right corner of the window.
            Assert.False(Picture.Near(withOverlay[withOverlay.Width - 20, 20], Wall, 30), "the plain capture shows the panel");
            // Pixel (85, 5) at a third of the size matches about (255, 15) in the window, the
            // corner where the plain capture was sampled at (250, 20).
            Assert.True(Picture.Near(game[game.Width - 5, 5], Wall, 12), "the designer capture shows the game alone");
        }
        finally
        {
            // File.Delete does nothing when the file is absent, so a capture that was never
            // written does not hide the real failure.
            File.Delete(plain);
            File.Delete(designer);
            renderer.CloseDebugView();
        }
    }

    [WindowFact]
    public void With_every_overlay_open_the_statistics_report_the_games_allocation_apart_from_the_overlays()
    {
        window.EnsureOpen();
        using var scene = NewScene();
        scene.CreateObject("Line").AddComponent<LineGizmo>();
        using var renderer = new RaylibRenderer { Multisampling = 0 };
        scene.Renderer = renderer;
        renderer.OpenDebugView(scene, DebugOverlays.All);
        try
        {
            scene.Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
            for (int i = 0; i < 20; i++)
            {
                scene.Step(1f / 60f);
            }

            var stats = scene.Debug.Statistics;
            // The explorer's and the log's text is made every frame; the game here makes nothing.
            Assert.True(stats.OverlayBytes > 0, "the panels' own strings are counted");
            // Exact, with no tolerance: a component in this scene that allocated in its frame code
            // would break it.
            Assert.Equal(0, stats.AllocatedBytes);
        }
        finally
        {
            renderer.CloseDebugView();
        }
    }

    private static Scene NewScene()
    {
        var scene = new Scene(new SceneOptions { LogSinks = [new MemoryLogSink()] });
        var camera = scene.CreateObject("Camera");
        camera.Transform.Position = new Vector3(0f, 0f, -5f);
        camera.AddComponent<Camera>(c => c.fieldOfView = 40f);
        scene.CreateObject("Look").AddComponent<RenderSettings>(r => { r.fogStart = 0f; r.fogEnd = 0f; });
        var wall = scene.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0f, 0f, 20f);
        // The wall's front is 24.95 units from the camera, where a 40° view reaches about 9 units
        // from the centre, or 16 along the longer side; the wall reaches 50 and so fills the
        // window.
        wall.Transform.LocalScale = new Vector3(100f, 100f, 0.1f);
        wall.AddComponent<MeshRenderer>(r => (r.mesh, r.materials) = (PrimitiveMeshes.Box, [new Material("Wall", Wall) { Unlit = true }]));
        return scene;
    }

    private sealed class LineGizmo : Component
    {
        /// <summary>
        /// At z = 3 the line lies behind the box (z from -1 to 1) and in front of the wall; x = 0
        /// puts it in the window's middle column.
        /// </summary>
        protected override void OnGizmos(Gizmos gizmos) => gizmos.DrawLine(new Vector3(0f, -3f, 3f), new Vector3(0f, 3f, 3f), Green);
    }
}
