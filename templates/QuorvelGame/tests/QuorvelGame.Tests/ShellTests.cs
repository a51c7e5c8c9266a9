/*
 * Exercises the program's shell in two ways. Recording, replay and log rotation run in-process
 * through Program.Shell.Run, where a callback can alter the scene before the first frame. The
 * signal test starts the built program as a separate process, since it has to be terminated from
 * outside and its exit code read. Everything is written below a temporary folder that belongs to
 * one test instance and is deleted in Dispose.
 */
using System.Diagnostics;
using System.Text.Json;
using Engine;
using Quorvel;
using QuorvelGame.Desktop;

namespace QuorvelGame.Tests;

/// <summary>What the framework's shell gives the program: record and replay, the save on a quit signal, the log file.</summary>
public sealed class ShellTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "quorvel-game-shell-" + Guid.NewGuid().ToString("N"));

    public ShellTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_recorded_autoplay_replays_to_its_checkpoints_and_a_changed_rule_leaves_them()
    {
        string recording = Path.Combine(folder, "run.replay");
        // Thirty seconds at 60 frames a second give the 1800 frames the replay message must
        // report.
        var run = Run(["--headless", "--autoplay", "--seconds", "30", "--seed", "4", "--data-dir", Path.Combine(folder, "player"), "--record", recording]);
        Assert.True(run.Code == 0, run.Errors);

        var replay = Run(["--replay", recording, "--headless"]);
        // Half speed: the worker is somewhere else at the first checkpoint.
        var changed = Run(["--replay", recording, "--headless"], scene => scene.Clock.TimeScale = 0.5f);

        Assert.True(replay.Code == 0, replay.Errors);
        // The pattern asks for a checkpoint count that starts with 1 to 9, because a match over
        // zero checkpoints would prove nothing.
        Assert.Matches(@"replay matched the recording: 1800 frames, [1-9]\d* checkpoints", replay.Errors);
        Assert.Equal(Figures(run.Output), Figures(replay.Output));
        Assert.Equal(1, changed.Code);
        Assert.Contains("the replay left the recording at frame ", changed.Errors);
    }

    [Fact]
    public void A_run_writes_its_log_and_keeps_a_full_one_as_the_one_before()
    {
        string log = Path.Combine(folder, Program.Shell.LogFileName);
        // Fills the log to just under its limit: 15 characters of heading, the limit less 20, and
        // one newline come to the limit less 4 bytes. The next line written no longer fits, so the
        // old text must move aside whole.
        string old = "an earlier run\n" + new string('x', (int)FileLogSink.DefaultMaxBytes - 20) + "\n";
        File.WriteAllText(log, old);

        var run = Run(["--headless", "--autoplay", "--seconds", "10", "--data-dir", folder]);

        Assert.True(run.Code == 0, run.Errors);
        Assert.Equal(old, File.ReadAllText(log + FileLogSink.OldFileSuffix));
        Assert.Contains("Level 'First Delivery' ended: Delivered", File.ReadAllText(log));
    }

    [Fact]
    public async Task SIGTERM_stops_the_program_the_orderly_way_with_the_level_won_saved()
    {
        using var game = Process.Start(ProgramStart("--headless", "--autoplay", "--seconds", "3600", "--data-dir", folder))!;
        // Completed from the error-stream callback at the first win. TrySetResult is used there
        // because later wins match too, and a second SetResult would throw.
        var won = new TaskCompletionSource();
        game.ErrorDataReceived += (_, e) =>
        {
            if (e.Data?.Contains("ended: Delivered", StringComparison.Ordinal) == true)
            {
                won.TrySetResult();
            }
        };
        // Both streams are read while the program runs; a pipe left unread could fill up and block
        // it.
        game.BeginErrorReadLine();
        var summary = game.StandardOutput.ReadToEndAsync();
        try
        {
            await won.Task.WaitAsync(TimeSpan.FromSeconds(60));
            // Process.Kill would end the program at once on Unix with no chance to save, so the
            // kill command sends TERM instead.
            using (var kill = Process.Start("kill", ["-s", "TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                kill.WaitForExit();
            }
            await game.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        }
        finally
        {
            // Reached with the program still alive if a wait timed out or threw; without this it
            // would run on after the test.
            if (!game.HasExited)
            {
                game.Kill();
            }
        }

        // By shell convention a process ended by a signal reports 128 plus its number, here 143
        // for SIGTERM.
        Assert.Equal(128 + 15, game.ExitCode);
        using var line = JsonDocument.Parse(await summary);
        // The full hour would be 3600 * 60 = 216000 frames, so a smaller count shows that the
        // signal ended the run.
        Assert.True(line.RootElement.GetProperty("frames").GetInt32() < 3600 * 60, "the run was not stopped early");
        Assert.True(line.RootElement.GetProperty("levelsWon").GetInt32() >= 1);
        using var preferences = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "prefs.json")));
        // Zero is enough, since it is the index of the first level.
        Assert.True(preferences.RootElement.GetProperty("int").GetProperty(StateGameController.PlayerAchievedLevelKey).GetInt32() >= 0);
    }

    private static (int Code, string Output, string Errors) Run(string[] args, Action<Scene>? beforeFirstFrame = null)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Program.Shell.Run(args, output, errors, beforeFirstFrame);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>The summary without its wall-clock timings.</summary>
    private static string Figures(string summary) => summary.Trim()[..summary.Trim().IndexOf(",\"wallSeconds\"", StringComparison.Ordinal)];

    /// <summary>The built program, run by the same dotnet host that runs the tests.</summary>
    private static ProcessStartInfo ProgramStart(params string[] args)
    {
        // The dotnet command sets this variable for processes it starts. Failing that, the current
        // process is used if it is dotnet itself, and last the name is left to the search path.
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host) || !File.Exists(host))
        {
            host = Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        }
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The assembly path comes first, because the dotnet host takes it as the program to run
        // and passes the rest on as arguments.
        start.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        return start;
    }
}
