using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Hosting;
using Engine.Raylib;

namespace FuneralHome.Desktop;

internal static class Program
{
    private const string AppName = "FuneralHome";

    // A portrait window, the shape of the phone screens the game is laid out for; the player may resize it.
    internal const int WindowWidth = 540;
    internal const int WindowHeight = 960;

    private static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out string error);
        if (options is null)
        {
            Console.Error.WriteLine($"FuneralHome: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.Out.WriteLine(CommandLine.Help(SceneCatalog.Names));
            return 0;
        }
        if (options.ReplayPath is not null)
        {
            return ReplayCommand.Run(options, Console.Out, Console.Error);
        }
        if (SceneCatalog.Find(options.SceneToOpen) is null)
        {
            Console.Error.WriteLine($"FuneralHome: unknown scene '{options.SceneToOpen}' (known: {string.Join(", ", SceneCatalog.Names)})");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        return options.Headless ? RunHeadless(options) : RunWindowed(options);
    }

    internal static DataPaths PathsFor(CommandLine options) =>
        options.DataDir is { } dir ? DataPaths.InFolder(dir) : DataPaths.ForUser(AppName);

    /// <summary>
    /// Makes the data folder. One that cannot be made (read-only, or a file in the way) costs progress, not the game:
    /// it is said once here, and the save owner keeps retrying its writes.
    /// </summary>
    internal static void PrepareDataFolder(DataPaths paths, TextWriter? errors = null)
    {
        try
        {
            Directory.CreateDirectory(paths.DataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            (errors ?? Console.Error).WriteLine($"FuneralHome: warning: the data folder '{paths.DataFolder}' cannot be made ({e.Message}); progress will not be saved.");
        }
    }

    private static LogLevel LogLevelFor(CommandLine options) => options.Verbose ? LogLevel.Debug : LogLevel.Information;

    private static ConsoleLogSink ConsoleSink(CommandLine options) => new() { MinimumLevel = LogLevelFor(options) };

    private static FileLogSink? TryOpenLogFile(string path)
    {
        try
        {
            return new FileLogSink(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"FuneralHome: warning: the log file '{path}' cannot be opened ({e.Message}); logging to the console only.");
            return null;
        }
    }

    /// <summary>Runs without a window. Callers in the same process (tests) pass their own writers rather than swap the console's.</summary>
    internal static int RunHeadless(CommandLine options, TextWriter? output = null, TextWriter? errors = null)
    {
        output ??= Console.Out;
        errors ??= Console.Error;
        if (options.ScreenshotPath is not null)
        {
            errors.WriteLine("FuneralHome: --screenshot needs a window; ignored with --headless.");
        }
        var wall = Stopwatch.StartNew();
        using var signals = QuitSignals.Listen();
        var paths = PathsFor(options);
        PrepareDataFolder(paths, errors);
        // Standard output carries the summary line alone; every log line goes to standard error.
        var console = new ConsoleLogSink { AllToStandardError = true, MinimumLevel = LogLevelFor(options) };
        var start = options.RecordPath is null ? null : RunRecording.CaptureStart(paths, new EngineLog(console));
        int seed = options.Seed ?? CommandLine.HeadlessSeed;
        using var scene = new Scene(new SceneOptions { Name = AppName, Paths = paths, Seed = seed, LogSinks = [console] });
        var session = GameSession.Open(scene, options);
        signals.Attach(scene);
        var host = new HeadlessHost(scene);
        scene.Clock.FastForward = true;
        scene.SkipPresentation = true;
        if (start is not null)
        {
            host.Recorder = RunRecording.Start(scene, session, start, seed, options.Autoplay);
        }
        int frames = options.Frames ?? host.FramesFor(options.Seconds ?? 60);
        double firstFrame = 0;
        void Run() => FaultSave.Run(scene, () =>
        {
            host.RunFrames(1);
            firstFrame = SecondsSinceProcessStart();
            host.RunFrames(frames - 1);
            scene.Quit();
        });
        bool recorded = true;
        if (host.Recorder is { } recorder)
        {
            recorded = RunRecording.Guard(recorder, scene.Log, keepAs: null, options.RecordPath, paths.DataFolder, Run);
        }
        else
        {
            Run();
        }
        try
        {
            output.WriteLine(session.Summary(host.FramesRun * host.FrameSeconds, host.FramesRun, wall.Elapsed.TotalSeconds, firstFrame));
        }
        catch (IOException)
        {
            // Standard output is gone (the terminal closed: the SIGHUP case); the save is already written.
        }
        return signals.ExitCode ?? (recorded ? 0 : 1);
    }

    /// <summary>Seconds since the operating system started this process (start-up time includes the runtime's own).</summary>
    // The operating system gives the start as a wall-clock time; the figure is only reported, never simulated.
#pragma warning disable RS0030
    internal static double SecondsSinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
#pragma warning restore RS0030

    private static int RunWindowed(CommandLine options)
    {
        if (!DisplayProbe.TryOpenDisplay(out string problem))
        {
            Console.Error.WriteLine(
                $"FuneralHome: cannot open a window: {problem}. Run it on a desktop, under xvfb-run, or with --headless.");
            return 1;
        }
        var wall = Stopwatch.StartNew();
        // Rasterised on workers while the window opens and the scene builds; only the upload waits for the window.
        using var fonts = FontAtlases.Start();
        using var signals = QuitSignals.Listen();
        var paths = PathsFor(options);
        PrepareDataFolder(paths);
        var hostOptions = new DesktopHostOptions
        {
            Title = SceneCatalog.Find(options.SceneToOpen)!.Title,
            Width = WindowWidth,
            Height = WindowHeight,
            MaxFrames = options.Frames,
            Multisampling = options.Multisampling,
            MaxSeconds = options.Seconds,
            ScreenshotPath = options.ScreenshotPath,
        };
        // Building the scene needs no window (meshes and textures reach the GPU at the first frame), so it runs on a
        // worker while the window opens: the two are most of the start-up.
        var building = Task.Run(() => BuildWindowedScene(options, paths));
        DesktopHost.OpenWindow(hostOptions);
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
                // Every windowed run records itself, so a player can send the run that went wrong.
                // A run with a limit ends with the same summary line as a headless run, plus its frame rate.
                bool limited = options.Frames is not null || options.Seconds is not null;
                var times = limited ? new FrameTimes(options.Frames ?? (int)Math.Min(1_000_000, (options.Seconds ?? 0) * 120)) : null;
                int frames = 0;
                RunRecording.Guard(recorder, scene.Log, Path.Combine(paths.DataFolder, RunRecording.LastRunFileName), options.RecordPath,
                    Path.GetDirectoryName(LogPathFor(paths))!,
                    () => FaultSave.Run(scene, () => frames = DesktopHost.Run(scene, hostOptions with { Recorder = recorder, FrameTimes = times }, renderer)));
                if (times is not null)
                {
                    Console.Out.WriteLine(WindowedSummary(session.Summary(scene.Clock.UnscaledTimeAsDouble, frames, wall.Elapsed.TotalSeconds, times.FirstFrameAfterStart), times));
                }
            }
        }
        finally
        {
            DesktopHost.CloseWindow();
        }
        return signals.ExitCode ?? 0;
    }

    private static string LogPathFor(DataPaths paths) => Path.Combine(paths.DataFolder, "FuneralHome.log");

    /// <summary>The summary line with the window's figures added: frames per wall second after the first second, and the 99th-percentile frame time.</summary>
    internal static string WindowedSummary(string summary, FrameTimes times) =>
        string.Create(CultureInfo.InvariantCulture, $"{summary[..^1]},\"fps\":{times.FramesPerSecond():0.#},\"frameMsP99\":{times.PercentileMilliseconds(0.99):0.##}}}");

    private static (Scene Scene, FileLogSink? Log, Engine.Replay.ReplayRecorder Recorder, GameSession Session) BuildWindowedScene(CommandLine options, DataPaths paths)
    {
        var fileLog = TryOpenLogFile(LogPathFor(paths));
        ILogSink[] sinks = fileLog is null ? [ConsoleSink(options)] : [ConsoleSink(options), fileLog];
        var start = RunRecording.CaptureStart(paths, new EngineLog(sinks));
        // Without --seed each windowed game plays out differently; the seed is recorded, so the run still replays.
#pragma warning disable RS0030
        int seed = options.Seed ?? Environment.TickCount;
#pragma warning restore RS0030
        var scene = new Scene(new SceneOptions
        {
            Name = AppName,
            Paths = paths,
            Seed = seed,
            LogSinks = sinks,
            AudioBackend = DesktopHost.CreateAudioBackend(),
        });
        try
        {
            var session = GameSession.Open(scene, options);
            return (scene, fileLog, RunRecording.Start(scene, session, start, seed, options.Autoplay), session);
        }
        catch
        {
            scene.Dispose();
            fileLog?.Dispose();
            throw;
        }
    }
}
