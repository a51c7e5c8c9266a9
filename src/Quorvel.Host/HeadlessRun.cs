using System.Diagnostics;
using Engine;
using Engine.Hosting;

namespace Quorvel.Host;

/// <summary>
/// <c>--headless</c>: the scene stepped at a fixed 1/60 s frame as fast as it goes, then one JSON summary line on
/// standard output, which carries that line alone (every log line goes to standard error).
/// </summary>
internal static class HeadlessRun
{
    public static int Run(GameShell shell, ISceneEntry entry, CommandLine options, TextWriter output, TextWriter errors, Action<Scene>? beforeFirstFrame)
    {
        if (options.ScreenshotPath is not null)
        {
            errors.WriteLine($"{shell.Name}: --screenshot needs a window; ignored with --headless.");
        }
        if (options.Debug)
        {
            errors.WriteLine($"{shell.Name}: --debug needs a window; ignored with --headless.");
        }
        var wall = Stopwatch.StartNew();
        using var signals = QuitSignals.Listen();
        var paths = shell.PathsFor(options);
        shell.PrepareDataFolder(paths, errors);
        using var folder = shell.TakeDataFolder(paths, errors, out _);
        if (folder is null)
        {
            return ShellExitCodes.FolderInUse;
        }
        // The log file as in a window: a run on a build machine or a server leaves the same trail a player's does.
        using var fileLog = shell.TryOpenLogFile(paths, errors);
        var console = new WriterLogSink(errors, GameShell.LogLevelFor(options));
        ILogSink[] sinks = fileLog is null ? [console] : [console, fileLog];
        var start = options.RecordPath is null ? null : RunRecording.CaptureStart(paths, entry, new EngineLog(sinks));
        int seed = options.Seed ?? CommandLine.HeadlessSeed;
        using var scene = new Scene(new SceneOptions { Name = shell.Name, Paths = paths, Seed = seed, LogSinks = sinks });
        var session = GameSession.Open(scene, entry, options.Autoplay, shell.Name, errors);
        beforeFirstFrame?.Invoke(scene);
        signals.Attach(scene);
        var host = new HeadlessHost(scene);
        scene.Clock.FastForward = true;
        scene.SkipPresentation = true;
        if (start is not null)
        {
            host.Recorder = RunRecording.Start(scene, session, start, seed, options.Autoplay, shell.Version);
        }
        int frames = options.Frames ?? host.FramesFor(options.Seconds ?? 60);
        double firstFrame = 0;
        void Run() => FaultSave.Run(scene, () =>
        {
            host.RunFrames(1);
            firstFrame = GameShell.SecondsSinceProcessStart();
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
        return signals.ExitCode ?? (recorded ? ShellExitCodes.Success : ShellExitCodes.Failure);
    }
}
