using System.Diagnostics;
using Engine.Replay;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Shows a replay in the open window at the speed it was recorded: the recording's frame times, window size and
/// pauses drive the scene, and the player's mouse and keys reach nothing. Closing the window stops it.
/// </summary>
public static class DesktopReplayHost
{
    /// <summary>Plays until the frames run out, the state leaves the recording or the window closes; false when it closed.</summary>
    /// <param name="playback">The replay to show.</param>
    /// <param name="options">The window's options (its screenshot is written at the end).</param>
    /// <param name="stopRequested">Asked before every frame; true stops the replay as closing the window would.</param>
    public static bool Run(ReplayPlayback playback, DesktopHostOptions options, Func<bool>? stopRequested = null)
    {
        var scene = playback.Scene;
        using var renderer = new RaylibRenderer();
        scene.Renderer = renderer;
        scene.Screen.EnableCapture(true);
        renderer.OpenDebugView(scene, options.DebugOverlays);
        var debug = renderer.DebugView!;
        // The player's keys reach only the debug view: the recording drives the scene.
        using var window = new RaylibInput();
        debug.Window = window;
        // Paced by the recorded frame times rather than the display.
        RL.ClearWindowState(ConfigFlags.VSyncHint);
        RL.SetTargetFPS(0);
        var wall = Stopwatch.StartNew();
        double due = 0;
        while (true)
        {
            // A stop asked from outside (a signal) ends the replay as closing the window does.
            if (RL.WindowShouldClose() || stopRequested?.Invoke() == true)
            {
                return false;
            }
            window.BeginFrame();
            if (!debug.BeforeFrame(0f, 0f, out _))
            {
                // Held by the debug view: the overlays stay live, and the recording resumes at its own pace.
                debug.DrawHeldFrame();
                RL.WaitTime(1.0 / 60.0);
                wall.Restart();
                due = 0;
                continue;
            }
            if (!playback.Step())
            {
                break;
            }
            if (RL.GetScreenWidth() != scene.Screen.Width || RL.GetScreenHeight() != scene.Screen.Height)
            {
                RL.SetWindowSize(scene.Screen.Width, scene.Screen.Height);
            }
            // The debug view's time scale plays the recording faster or slower; its frames stay the recorded ones.
            due += playback.LastDelta / scene.Debug.Time.Scale;
            double ahead = due - wall.Elapsed.TotalSeconds;
            if (ahead > 0)
            {
                RL.WaitTime(ahead);
            }
        }
        if (options.ScreenshotPath is { } path)
        {
            scene.Screen.RequestCapture(path);
            renderer.Render(scene);
        }
        renderer.CloseDebugView();
        return true;
    }
}
