using System.Diagnostics;
using Engine;
using Engine.Raylib;
using Engine.Replay;

namespace Quorvel.Host;

/// <summary>
/// <c>--replay FILE</c>: plays a recording from the save and preferences it started with, in a scratch data folder
/// (the player's own files are never read or written), headless as fast as it goes or in a window at the recorded
/// speed, and ends with the usual summary line. Exit code 0 when it matched the recording throughout, 1 when the state
/// left it (the message names the frame and what differs), 2 when the file cannot be replayed at all.
/// </summary>
internal static class ReplayCommand
{
    public const int Matched = ShellExitCodes.ReplayMatched;
    public const int Diverged = ShellExitCodes.ReplayDiverged;
    public const int Refused = ShellExitCodes.ReplayRefused;

    /// <param name="change">Runs once the scene is built, before the first frame: lets a test change a rule.</param>
    public static int Run(GameShell shell, CommandLine options, TextWriter output, TextWriter errors, Action<Scene>? change = null)
    {
        var wall = Stopwatch.StartNew();
        // Listened for from the start: a signal ends a replay as it ends a run, with its exit code and no scratch left.
        using var signals = QuitSignals.Listen();
        ReplayFile file;
        try
        {
            file = ReplayFile.Load(options.ReplayPath!);
            var entry = shell.FindScene(file.Header.SceneName)
                ?? throw new ReplayFormatException($"'{options.ReplayPath}' is a replay of scene '{file.Header.SceneName}', which this program does not have");
            try
            {
                file.CheckScene(entry.Name, entry.ContentHash);
            }
            catch (ReplayFormatException e)
            {
                throw new ReplayFormatException($"'{options.ReplayPath}' {e.Message}");
            }
        }
        catch (ReplayFormatException e)
        {
            errors.WriteLine($"{shell.Name}: cannot replay: {e.Message}.");
            return Refused;
        }
        if (file.Header.Program != shell.Version)
        {
            errors.WriteLine($"{shell.Name}: warning: the replay was recorded by {QuotedText.Escape(file.Header.Program)}, this is {shell.Version}; it may leave the recording where their rules differ.");
        }
        if (!TryMakeScratch(shell.Name, options.DataDir, out string scratchFolder, out string problem))
        {
            errors.WriteLine($"{shell.Name}: cannot replay: {problem}.");
            return Refused;
        }
        try
        {
            var paths = DataPaths.InFolder(scratchFolder);
            try
            {
                ReplayStartFiles.Restore(file.Header, paths);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.WriteLine($"{shell.Name}: cannot replay: the recorded files cannot be written to '{scratchFolder}' ({e.Message}).");
                return Refused;
            }
            return Play(shell, file, options, paths, output, errors, wall, change, signals);
        }
        finally
        {
            if (options.DataDir is null)
            {
                TryDelete(scratchFolder);
            }
        }
    }

    private static int Play(GameShell shell, ReplayFile file, CommandLine options, DataPaths paths, TextWriter output, TextWriter errors, Stopwatch wall, Action<Scene>? change,
        QuitSignals signals)
    {
        bool windowed = !options.Headless;
        if (windowed && !DisplayProbe.TryOpenDisplay(out string noDisplay))
        {
            errors.WriteLine($"{shell.Name}: cannot open a window: {noDisplay}. Replay with --headless instead.");
            return Diverged;
        }
        var console = new WriterLogSink(errors, GameShell.LogLevelFor(options));
        using var scene = new Scene(new SceneOptions
        {
            Name = shell.Name,
            Paths = paths,
            Seed = file.Header.Seed,
            LogSinks = [console],
            AudioBackend = windowed ? DesktopHost.CreateAudioBackend() : null,
        });
        // As in a headless run: work paced for a player (autosaves) follows the wall clock, not the replay's speed.
        scene.Clock.FastForward = !windowed;
        var session = GameSession.Open(scene, shell.FindScene(file.Header.SceneName)!, file.Header.Autoplay, shell.Name, errors);
        change?.Invoke(scene);
        try
        {
            file.CheckAssets(scene.Assets);
        }
        catch (ReplayFormatException e)
        {
            errors.WriteLine($"{shell.Name}: cannot replay: '{options.ReplayPath}' {e.Message}.");
            return Refused;
        }
        var playback = new ReplayPlayback(scene, file, RunRecording.DigestOf(session.Opened));
        signals.Attach(scene);
        bool closed = false;
        if (windowed)
        {
            var entry = session.Entry;
            var hostOptions = new DesktopHostOptions
            {
                Title = $"{entry.Title} (replay)",
                Width = shell.WindowWidth,
                Height = shell.WindowHeight,
                ScreenshotPath = options.ScreenshotPath,
                DebugOverlays = options.Debug ? DebugOverlays.All : DebugOverlays.None,
            };
            DesktopHost.OpenWindow(hostOptions);
            try
            {
                closed = !DesktopReplayHost.Run(playback, hostOptions, () => signals.ExitCode is not null);
            }
            finally
            {
                DesktopHost.CloseWindow();
            }
        }
        if (!windowed)
        {
            while (signals.ExitCode is null && playback.Step())
            {
            }
        }
        if (signals.ExitCode is { } stopped)
        {
            output.WriteLine(session.Summary(playback.Seconds, playback.FramesPlayed, wall.Elapsed.TotalSeconds, GameShell.SecondsSinceProcessStart()));
            errors.WriteLine($"{shell.Name}: replay stopped at frame {playback.FramesPlayed} of {file.Frames}: {QuitSignals.Describe(stopped)}.");
            return stopped;
        }
        bool matched = !closed && playback.Finish();
        output.WriteLine(session.Summary(playback.Seconds, playback.FramesPlayed, wall.Elapsed.TotalSeconds, GameShell.SecondsSinceProcessStart()));
        if (playback.Mismatch is { } mismatch)
        {
            errors.WriteLine($"{shell.Name}: replay of '{options.ReplayPath}': {mismatch.Message}.");
            return Diverged;
        }
        if (closed)
        {
            errors.WriteLine($"{shell.Name}: replay stopped at frame {playback.FramesPlayed} of {file.Frames}: the window was closed.");
            return Matched;
        }
        string capped = file.Capped ? " (the recording stopped at its size cap; the replay ends there)" : "";
        if (playback.CheckpointsMatched == 0)
        {
            errors.WriteLine($"{shell.Name}: replayed {playback.FramesPlayed} frames; the scene records no state, so nothing was compared{capped}.");
            return Matched;
        }
        errors.WriteLine($"{shell.Name}: replay matched the recording: {playback.FramesPlayed} frames, {playback.CheckpointsMatched} checkpoints{capped}.");
        return matched ? Matched : Diverged;
    }

    /// <summary>The folder the replay's files go to: the one given (absent or empty), else a new temporary one.</summary>
    private static bool TryMakeScratch(string program, string? given, out string folder, out string problem)
    {
        problem = "";
        folder = given ?? Path.Combine(Path.GetTempPath(), program + "-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            if (given is not null && Directory.Exists(given) && Directory.EnumerateFileSystemEntries(given).Any())
            {
                problem = $"--data-dir '{given}' is not empty; a replay writes its recorded save and preferences into an empty folder";
                return false;
            }
            Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            problem = $"the replay's data folder '{folder}' cannot be made ({e.Message})";
            return false;
        }
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
