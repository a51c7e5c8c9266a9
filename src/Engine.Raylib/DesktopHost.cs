using System.Diagnostics;
using Engine.Audio;
using Engine.Hosting;
using Engine.Input;
using Engine.Raylib.Audio;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>What the desktop window should do.</summary>
public sealed record DesktopHostOptions
{
    /// <summary>The window's title bar text.</summary>
    public required string Title { get; init; }

    /// <summary>The window's first width in pixels; the player may resize it.</summary>
    public required int Width { get; init; }

    /// <summary>The window's first height in pixels.</summary>
    public required int Height { get; init; }

    /// <summary>Frames per second the window is capped at while the scene lets the host choose (default 60).</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>
    /// Pictures a second while nothing moves: the window is unfocused or minimised (the game pauses), or the scene's
    /// clock is stopped behind a menu and no input arrives. Input is still read every frame, so focus coming back or a
    /// click answers at once. 0 draws every frame, as in play.
    /// </summary>
    public int IdleFrameRate { get; init; } = 1;

    /// <summary>
    /// Samples per pixel (0, 2 or 4), remembered in the preferences. Null takes the stored setting, or, on a first
    /// start, measures the first frames and keeps the highest setting that holds the frame rate.
    /// </summary>
    public int? Multisampling { get; init; }

    /// <summary>Stop after this many frames; null runs until the window closes.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Stop after this many seconds of frame time; null runs until the window closes.</summary>
    public double? MaxSeconds { get; init; }

    /// <summary>Receives the wall time of every frame run, for the figures a run reports.</summary>
    public FrameTimes? FrameTimes { get; init; }

    /// <summary>Write the last frame here as a PNG before closing.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>When set, every frame is stepped through it and so recorded.</summary>
    public Replay.ReplayRecorder? Recorder { get; init; }

    /// <summary>The debug overlays on at the start (none by default; <c>--debug</c> is all); F1, F2, F4 and F5 switch them either way.</summary>
    public DebugOverlays DebugOverlays { get; init; }

    /// <summary>Reloads content files changed on disk while the window runs (the designer's loop); on by default.</summary>
    public bool WatchContent { get; init; } = true;

    /// <summary>Runs on the main thread at the start of every frame the window shows, stepped or paused: a shell's window keys and bookkeeping.</summary>
    public Action? EachFrame { get; init; }
}

/// <summary>
/// Runs a scene in a resizable desktop window: paced frames, close = quit, minimised or unfocused = pause,
/// focus back = resume.
/// </summary>
public static class DesktopHost
{
    /// <summary>Opens the window; call before <see cref="Run(Scene, DesktopHostOptions)"/>. A scene can be built before, after or meanwhile: it reaches the GPU at its first frame.</summary>
    public static void OpenWindow(DesktopHostOptions options)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        // Multisampling is the renderer's own off-screen target, so it can change while the game runs.
        RL.SetConfigFlags(flags);
        RL.InitWindow(options.Width, options.Height, options.Title);
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(options.TargetFps);
    }

    /// <summary>The sound device for <see cref="SceneOptions.AudioBackend"/>; silent (and says so once) where there is none.</summary>
    public static IAudioBackend CreateAudioBackend() => new RaylibAudioBackend();

    /// <summary>Steps <paramref name="scene"/> until the window closes, the scene quits or a limit is reached. Returns frames run.</summary>
    public static int Run(Scene scene, DesktopHostOptions options)
    {
        using var renderer = new RaylibRenderer();
        return Run(scene, options, renderer);
    }

    /// <summary>
    /// Runs as <see cref="Run(Scene, DesktopHostOptions)"/> with a renderer made beforehand, once the window was open
    /// (while the scene was still building, say, so its set-up is off the first frame's path). The caller disposes it.
    /// </summary>
    public static int Run(Scene scene, DesktopHostOptions options, RaylibRenderer renderer)
    {
        scene.Renderer = renderer;
        // The window's input; a scene driven by a script (the autopilot) keeps its own and the host reads this one
        // only for its own keys.
        using var window = new RaylibInput();
        bool scripted = scene.Input is not NoInput;
        if (!scripted)
        {
            scene.Input = window;
        }
        scene.Screen.EnableCapture(true);
        scene.Assets.WatchForChanges = options.WatchContent;
        renderer.OpenDebugView(scene, options.DebugOverlays);
        var debug = renderer.DebugView!;
        debug.Window = window;
        scene.Debug.Statistics.HostRecordsFrameTimes = true;
        // The window opened with vertical sync and the options' frame rate.
        var pacing = new FramePacing(options.TargetFps, defaultVerticalSync: true);
        // Measured frame times are rounded to whole ticks (the error carried on), which keeps recordings small.
        var deltas = new FrameDeltaQuantizer();
        int frames = 0;
        double seconds = 0;
        if (options.Multisampling is { } asked)
        {
            Engine.Rendering.Multisampling.Store(scene, asked);
        }
        int? stored = Engine.Rendering.Multisampling.Stored(scene);
        var probe = stored is null ? new MultisamplingProbe(options.TargetFps > 0 ? options.TargetFps : 60) : null;
        renderer.Multisampling = stored ?? probe!.Samples;
        var idle = options.IdleFrameRate > 0 ? new IdleRedraw(options.IdleFrameRate) : null;
        var released = new ReleasedMemory();
        int drawnSamples = renderer.ActiveMultisampling;
        // A live overlay (a graph, the log) is drawn every frame; otherwise a still scene keeps its picture.
        renderer.NeedsPicture = idle is null ? null : s => debug.AnyShown || idle.ShouldDraw(IdleRedraw.IsStill(s), (!s.IsPaused && window.Lively) || RL.IsWindowResized());
        long frameStart = Stopwatch.GetTimestamp();
        // The process's CPU time at the frame's start, read only while the probe weighs what a setting costs.
        var frameCpuStart = ProbeCpu(probe);
        // The wall time of the frame before, which the next frame steps by (the window's own figure misses held frames).
        double lastFrameSeconds = 0;
        while (!scene.QuitRequested)
        {
            if (RL.WindowShouldClose())
            {
                break;
            }
            options.EachFrame?.Invoke();
            scene.Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
            if (pacing.Follow(scene.Screen))
            {
                ApplyPacing(pacing);
            }
            bool inBackground = RL.IsWindowMinimized() || !RL.IsWindowFocused();
            if (inBackground && !scene.IsPaused && options.MaxFrames is null && options.MaxSeconds is null)
            {
                scene.Pause();
            }
            else if (!inBackground && scene.IsPaused)
            {
                scene.Resume();
            }

            if (scene.IsPaused)
            {
                // Keep the window responsive and showing the frozen frame, redrawn only now and then.
                renderer.Render(scene);
                if (renderer.LastFrameHeld)
                {
                    IdleRedraw.WaitOut(frameStart, pacing.TargetFps);
                }
                // Time in the background does not count: the first frame back steps one frame.
                lastFrameSeconds = 0;
                frameStart = Stopwatch.GetTimestamp();
                frameCpuStart = ProbeCpu(probe);
                continue;
            }
            float nominal = 1f / (options.TargetFps > 0 ? options.TargetFps : 60);
            float measured = lastFrameSeconds <= 0 ? nominal : (float)lastFrameSeconds;
            if (!debug.BeforeFrame(measured, nominal, out measured))
            {
                // Held by the debug view: the overlays stay live over the frozen frame (and read the window's input).
                window.BeginFrame();
                debug.DrawHeldFrame();
                if (renderer.LastFrameHeld)
                {
                    IdleRedraw.WaitOut(frameStart, pacing.TargetFps);
                }
                lastFrameSeconds = 0;
                frameStart = Stopwatch.GetTimestamp();
                frameCpuStart = ProbeCpu(probe);
                continue;
            }
            float dt = deltas.Next(measured);
            if (scripted)
            {
                window.BeginFrame();
            }
            if (options.Recorder is { } recorder)
            {
                recorder.Step(dt);
            }
            else
            {
                scene.Step(dt);
            }
            if (window.KeyPressed(Key.F3))
            {
                // The readout is the window's, not the game's: it toggles under the autopilot too.
                renderer.ShowFrameRate = !renderer.ShowFrameRate;
            }
            frames++;
            if (renderer.LastFrameHeld)
            {
                IdleRedraw.WaitOut(frameStart, pacing.TargetFps);
            }
            long frameEnd = Stopwatch.GetTimestamp();
            double frameSeconds = Stopwatch.GetElapsedTime(frameStart, frameEnd).TotalSeconds;
            lastFrameSeconds = frameSeconds;
            options.FrameTimes?.Record(frameSeconds);
            debug.FrameEnded(frameSeconds);
            frameStart = frameEnd;
            var frameCpuEnd = ProbeCpu(probe);
            if (!renderer.LastFrameHeld)
            {
                // A held frame's time says nothing about what drawing costs.
                probe = FollowMultisampling(scene, renderer, probe, frameSeconds, (frameCpuEnd - frameCpuStart).TotalSeconds);
            }
            frameCpuStart = frameCpuEnd;
            released.FrameEnded(RL.IsWindowResized() || renderer.ActiveMultisampling != drawnSamples);
            drawnSamples = renderer.ActiveMultisampling;
            if (frames == 1)
            {
                // Start-up time is measured against the process's real start; the figure is only logged.
#pragma warning disable RS0030
                double sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
                scene.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"First frame presented {sinceStart:0.000} s after the process started."));
                options.FrameTimes?.FirstFrameAfterStart = sinceStart;
#pragma warning restore RS0030
            }
            seconds += dt;
            if ((options.MaxFrames is { } maxFrames && frames >= maxFrames)
                || (options.MaxSeconds is { } maxSeconds && seconds >= maxSeconds))
            {
                break;
            }
        }
        if (options.ScreenshotPath is { } path)
        {
            scene.Screen.RequestCapture(path);
            renderer.Render(scene);
        }
        renderer.NeedsPicture = null;
        renderer.CloseDebugView();
        // Always: a quit only requested (a signal, a component) has not yet been heard, and Quit runs once.
        scene.Quit();
        return frames;
    }

    private static void ApplyPacing(FramePacing pacing)
    {
        RL.SetTargetFPS(pacing.TargetFps);
        if (pacing.VerticalSync)
        {
            RL.SetWindowState(ConfigFlags.VSyncHint);
        }
        else
        {
            RL.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    /// <summary>
    /// While the first-start probe runs, steps the setting down as it measures and stores what it settles on; after
    /// that follows the stored setting, which a menu may change.
    /// </summary>
    private static MultisamplingProbe? FollowMultisampling(Scene scene, RaylibRenderer renderer, MultisamplingProbe? probe, double frameSeconds, double cpuSeconds)
    {
        if (probe is null)
        {
            if (Engine.Rendering.Multisampling.Stored(scene) is { } wanted && wanted != renderer.Multisampling)
            {
                renderer.Multisampling = wanted;
            }
            return null;
        }
        if (!probe.Record(frameSeconds, cpuSeconds))
        {
            return probe;
        }
        renderer.Multisampling = probe.Samples;
        if (!probe.Done)
        {
            return probe;
        }
        Engine.Rendering.Multisampling.Store(scene, probe.Samples);
        scene.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Multisampling set to {probe.Samples}× for this machine ({probe.LastFps:0} frames per second, {probe.LastCpuPerSecond:0.00} CPU-seconds a second measured)."));
        return null;
    }

    /// <summary>Every thread's CPU time so far, while a probe runs; zero otherwise (no system call in play).</summary>
    private static TimeSpan ProbeCpu(MultisamplingProbe? probe) => probe is null ? TimeSpan.Zero : Environment.CpuUsage.TotalTime;

    /// <summary>Closes the window if one is open; safe to call when none is.</summary>
    public static void CloseWindow()
    {
        if (RL.IsWindowReady())
        {
            RL.CloseWindow();
        }
    }
}
