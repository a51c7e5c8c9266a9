using System.Diagnostics;
using System.Numerics;
using Engine.Cameras;
using Engine.Debugging;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Tests.Pictures;

/// <summary>The debug view's panels take the presses that land on them; the game gets the rest.</summary>
[Collection(WindowCollection.Name)]
public sealed class DebugViewPointerTests(WindowFixture window)
{
    private const int FontSize = 14;
    private const int LineHeight = FontSize + 4;

    [WindowFact]
    public void A_press_on_a_panel_is_the_panels_and_a_press_beside_it_is_the_games()
    {
        window.EnsureOpen();
        string id = XPointer.WindowId();
        XPointer.Run($"windowfocus --sync {id}");
        using var scene = new Scene(new SceneOptions { LogSinks = [new MemoryLogSink()] });
        scene.CreateObject("Camera").AddComponent<Camera>();
        var game = scene.CreateObject("Game").AddComponent<PressCounter>();
        using var input = new RaylibInput();
        scene.Input = input;
        using var renderer = new RaylibRenderer { Multisampling = 0 };
        scene.Renderer = renderer;
        renderer.OpenDebugView(scene, DebugOverlays.Log);
        renderer.DebugView!.Window = input;
        try
        {
            scene.Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
            Step(scene, 3);
            var history = scene.Debug.RecentLog;
            Assert.NotEqual(LogLevel.Error, history.MinimumLevel);

            // In a portrait window the log panel fills the lower half; its level buttons are its first row.
            var error = ErrorButtonCentre();
            Click(id, error);
            Assert.True(FramesUntil(scene, () => history.MinimumLevel == LogLevel.Error), "the panel's button missed the press");
            Step(scene, 3);
            Assert.Equal((0, 0, 0), (game.Presses, game.Releases, game.HeldFrames));

            Click(id, new Vector2(WindowFixture.Width / 2, 60));
            Assert.True(FramesUntil(scene, () => game.Releases == 1), "the game missed a press beside the panel");
            Assert.Equal(1, game.Presses);

            // With the panel closed, its place is the game's again.
            renderer.DebugView!.Shown = DebugOverlays.None;
            Step(scene, 2);
            Click(id, error);
            Assert.True(FramesUntil(scene, () => game.Releases == 2), "a closed panel still took the press");
        }
        finally
        {
            renderer.CloseDebugView();
        }
    }

    // Laid out as the log panel lays out its first row (window pixels, origin top-left).
    private static Vector2 ErrorButtonCentre()
    {
        const int Margin = 8;
        int bottom = WindowFixture.Height - Margin;
        int height = Math.Max(LineHeight * 6, (bottom - Margin) * 5 / 10);
        int x = Margin + 8 + RL.MeasureText("log", FontSize) + 12;
        foreach (string label in new[] { "debug", "info", "warning" })
        {
            x += RL.MeasureText(label, FontSize) + 16;
        }
        int y = bottom - height + 6;
        return new Vector2(x + ((RL.MeasureText("error", FontSize) + 10) / 2), y + (LineHeight / 2));
    }

    private static void Click(string id, Vector2 at) =>
        XPointer.Run($"mousemove --window {id} {(int)at.X} {(int)at.Y}", "mousedown 1", "mouseup 1");

    private static void Step(Scene scene, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            scene.Step(1f / 60f);
        }
    }

    /// <summary>Steps frames about 20 ms apart until <paramref name="seen"/> holds, for up to two seconds: the X server delivers the events a little later.</summary>
    private static bool FramesUntil(Scene scene, Func<bool> seen)
    {
        var wait = Stopwatch.StartNew();
        while (wait.Elapsed < TimeSpan.FromSeconds(2))
        {
            scene.Step(1f / 60f);
            if (seen())
            {
                return true;
            }
            Thread.Sleep(20);
        }
        return false;
    }

    private sealed class PressCounter : Component
    {
        public int Presses;
        public int Releases;
        public int HeldFrames;

        protected override void OnFrameUpdate()
        {
            var input = Scene.Input;
            Presses += input.PointerPressed ? 1 : 0;
            Releases += input.PointerReleased ? 1 : 0;
            HeldFrames += input.PointerHeld ? 1 : 0;
        }
    }
}
