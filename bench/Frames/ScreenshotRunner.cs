/*
 * Renders one scale of the game in a real window and saves its last frame as a picture. It builds
 * the scene with an autopilot feeding scripted input, attaches the renderer, steps a set number of
 * frames and captures on the final one. Progress depends on the count of fixed steps, never on
 * elapsed time.
 */
using Engine;
using Engine.Input;
using Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Bench.Frames;

/// <summary>
/// A picture of one scale after a fixed number of frames at a fixed step, so two builds can be compared pixel for
/// pixel: the same seed and step give the same scene, whatever the machine's speed.
/// </summary>
internal static class ScreenshotRunner
{
    public static int Run(FrameScale scale, int frames, int seed, int multisampling, string path, DebugOverlays overlays = DebugOverlays.None, string? select = null)
    {
        if (!DisplayProbe.TryOpenDisplay(out string problem))
        {
            Console.Error.WriteLine($"frames --screenshot: no display ({problem}); run it under xvfb-run.");
            return 1;
        }
        DesktopHost.OpenWindow(new DesktopHostOptions { Title = "Funeral Home screenshot", Width = 540, Height = 960, TargetFps = 0, Multisampling = multisampling });
        try
        {
            var content = scale.Content();
            using var scene = new Scene(new SceneOptions { Name = "FrameBench", Seed = seed, LogSinks = [] });
            FuneralHomeScene.Build(scene, content, FrameScale.OpenGravesSave(content));
            var input = new ScriptedInput();
            scene.Input = input;
            scene.CreateObject("Autopilot").AddComponent<Autopilot>().Drive(input);
            using var renderer = new RaylibRenderer { ShowFrameRate = false, Multisampling = multisampling };
            scene.Renderer = renderer;
            if (overlays != DebugOverlays.None)
            {
                renderer.OpenDebugView(scene, overlays);
            }
            scene.Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
            scene.Screen.EnableCapture(true);
            // Starts at 1 because the capturing step below is the last frame: 120 frames means 119
            // steps here and one there.
            for (int i = 1; i < frames; i++)
            {
                scene.Step(HeadlessFrameRunner.FrameSeconds);
            }
            if (select is not null)
            {
                scene.Debug.Explorer.Select(scene.Find(select));
            }
            // Asked for before the final step, so that step draws the frame to be saved, with any
            // selection made above already in place.
            scene.Screen.RequestCapture(path);
            scene.Step(HeadlessFrameRunner.FrameSeconds);
            Console.WriteLine($"{scale.Name} after {frames} frames written to {path}");
            scene.Quit();
        }
        finally
        {
            // The using variables are disposed on leaving the try block, so the renderer and scene
            // go before the window does.
            DesktopHost.CloseWindow();
        }
        return 0;
    }
}
