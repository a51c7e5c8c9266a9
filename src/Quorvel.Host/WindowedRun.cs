using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Hosting;
using Engine.Raylib;
using Engine.Replay;

namespace Quorvel.Host;

/// <summary>
/// A run in a window: it records itself from its first frame (kept as <c>last-run.replay</c>, or beside the log when a
/// fault stops it), logs to the console and the log file, and with a limit ends with the summary line and its frame rate.
/// </summary>
internal static class WindowedRun
{
    public static int Run(GameShell shell, ISceneEntry entry, CommandLine options, TextWriter output, TextWriter errors, Action<Scene>? beforeFirstFrame)
    {
        if (!DisplayProbe.TryOpenDisplay(out string problem))
        {
            errors.WriteLine($"{shell.Name}: cannot open a window: {problem}. Run it on a desktop, under xvfb-run, or with --headless.");
            return ShellExitCodes.Failure;
        }
        var wall = Stopwatch.StartNew();
        bool recorded = true;
        var paths = shell.PathsFor(options);
        shell.PrepareDataFolder(paths, errors);
        using var folder = shell.TakeDataFolder(paths, errors, out _);
        if (folder is null)
        {
            MessageWindow.Show(entry.Title, $"{entry.Title} is already running",
                $"Another copy of {entry.Title} is playing from this data folder. Quit it first, then start the game again.", $"Data folder: {paths.DataFolder}");
            return ShellExitCodes.FolderInUse;
        }
        // Rasterised on workers while the window opens and the scene builds; only the upload waits for the window.
        using var fonts = FontAtlases.Start();
        using var signals = QuitSignals.Listen();
        var hostOptions = new DesktopHostOptions
        {
            Title = entry.Title,
            Width = shell.WindowWidth,
            Height = shell.WindowHeight,
            MaxFrames = options.Frames,
            Multisampling = options.Multisampling,
            MaxSeconds = options.Seconds,
            ScreenshotPath = options.ScreenshotPath,
            DebugOverlays = options.Debug ? DebugOverlays.All : DebugOverlays.None,
        };
        // Building the scene needs no window (meshes and textures reach the GPU at the first frame), so it runs on a
        // worker while the window opens: the two are most of the start-up.
        var building = Task.Run(() => Build(shell, entry, options, paths, errors, beforeFirstFrame));
        DesktopHost.OpenWindow(hostOptions);
        if (!DesktopWindow.SetIcon(shell.WindowIcon))
        {
            errors.WriteLine($"{shell.Name}: warning: the window icon is not a PNG that decodes; the window keeps the desktop's default.");
        }
        // Before the scene exists there is nothing to save; the line still says why the program ended.
        DisplayLoss.Watch(what => errors.WriteLine($"{shell.Name}: the window was lost before the game began: {what}."));
        try
        {
            // Made while the scene may still be building: its shader, the fonts' upload and the multisampled target
            // are then off the first frame's path.
            using var renderer = new RaylibRenderer(fonts);
            if (!building.IsCompleted)
            {
                // Without --msaa the setting is in the scene's preferences, not read yet: ready the highest, which a
                // first start measures first.
                renderer.PrepareTarget(options.Multisampling ?? Engine.Rendering.Multisampling.Choices[^1]);
            }
            // Before the first frame the program has nothing else to do but wait for the scene; no frame runs yet.
#pragma warning disable RS0030
            var (scene, fileLog, recorder, session) = building.GetAwaiter().GetResult();
#pragma warning restore RS0030
            using (fileLog)
            using (scene)
            {
                signals.Attach(scene);
                // The window where the player left it, and F11 / Alt+Enter for fullscreen.
                var conventions = new WindowConventions(new DesktopShellWindow(), scene.Preferences);
                conventions.Restore();
                string lastRun = Path.Combine(paths.DataFolder, RunRecording.LastRunFileName);
                // A display that goes away mid-run ends it as a quit does, not as the X library would (at once, unsaved).
                DisplayLoss.Watch(what => QuitWithoutWindow(scene, recorder, lastRun, what));
                // Every windowed run records itself, so a player can send the run that went wrong.
                // A run with a limit ends with the same summary line as a headless run, plus its frame rate.
                bool limited = options.Frames is not null || options.Seconds is not null;
                var times = limited ? new FrameTimes(options.Frames ?? (int)Math.Min(1_000_000, (options.Seconds ?? 0) * 120)) : null;
                int frames = 0;
                recorded = RunRecording.Guard(recorder, scene.Log, Path.Combine(paths.DataFolder, RunRecording.LastRunFileName), options.RecordPath,
                    Path.GetDirectoryName(shell.LogPathFor(paths))!,
                    () => FaultSave.Run(scene, () => frames = DesktopHost.Run(scene, hostOptions with { Recorder = recorder, FrameTimes = times, EachFrame = conventions.EachFrame }, renderer)));
                if (times is not null)
                {
                    output.WriteLine(Summary(session.Summary(scene.Clock.UnscaledTimeAsDouble, frames, wall.Elapsed.TotalSeconds, times.FirstFrameAfterStart), times));
                }
            }
        }
        finally
        {
            DesktopHost.CloseWindow();
            DisplayLoss.Stop();
        }
        // A recording asked for with --record that could not be written fails the run, as it does headless.
        return signals.ExitCode ?? (recorded ? ShellExitCodes.Success : ShellExitCodes.Failure);
    }

    /// <summary>The quit path with the window gone: the quit save, the recording kept, and the log's last line.</summary>
    private static void QuitWithoutWindow(Scene scene, ReplayRecorder recorder, string lastRun, string what)
    {
        scene.Log.Error($"The window was lost: {what}. Saving and quitting.");
        scene.Quit();
        RunRecording.TrySave(recorder, lastRun, scene.Log);
        scene.Log.Error($"Quit after losing the window; progress is saved and the run is kept in '{lastRun}'.");
    }

    /// <summary>The summary line with the window's figures added: frames per wall second after the first second, and the 99th-percentile frame time.</summary>
    internal static string Summary(string summary, FrameTimes times) =>
        string.Create(CultureInfo.InvariantCulture, $"{summary[..^1]},\"fps\":{times.FramesPerSecond():0.#},\"frameMsP99\":{times.PercentileMilliseconds(0.99):0.##}}}");

    private static (Scene Scene, FileLogSink? Log, ReplayRecorder Recorder, GameSession Session) Build(
        GameShell shell, ISceneEntry entry, CommandLine options, DataPaths paths, TextWriter errors, Action<Scene>? beforeFirstFrame)
    {
        var fileLog = shell.TryOpenLogFile(paths, errors);
        var console = new ConsoleLogSink { MinimumLevel = GameShell.LogLevelFor(options) };
        ILogSink[] sinks = fileLog is null ? [console] : [console, fileLog];
        var start = RunRecording.CaptureStart(paths, entry, new EngineLog(sinks));
        // Without --seed each windowed game plays out differently; the seed is recorded, so the run still replays.
#pragma warning disable RS0030
        int seed = options.Seed ?? Environment.TickCount;
#pragma warning restore RS0030
        var scene = new Scene(new SceneOptions
        {
            Name = shell.Name,
            Paths = paths,
            Seed = seed,
            LogSinks = sinks,
            AudioBackend = DesktopHost.CreateAudioBackend(),
        });
        try
        {
            var session = GameSession.Open(scene, entry, options.Autoplay, shell.Name, errors);
            beforeFirstFrame?.Invoke(scene);
            return (scene, fileLog, RunRecording.Start(scene, session, start, seed, options.Autoplay, shell.Version), session);
        }
        catch
        {
            scene.Dispose();
            fileLog?.Dispose();
            throw;
        }
    }
}
