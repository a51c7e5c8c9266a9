/*
 * Lets the autopilot play in a window on a private X display, takes away either the whole server
 * or just the window, and inspects what the process leaves behind: its exit code, the save, the
 * recording and the log's last line. The steps build on each other: the window must exist, the
 * scene must have logged and some play must have passed before the loss can show that progress is
 * kept. Without a display the test logs the reason and passes.
 */
using System.Diagnostics;
using Engine.Replay;
using Xunit.Abstractions;

namespace FuneralHome.Tests.Reliability;

/// <summary>The real program in a window whose display goes away: it still ends the way a quit does.</summary>
public sealed class WindowLossTests(ITestOutputHelper log) : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "funeral-window-loss-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("server killed")]
    [InlineData("window destroyed")]
    public void A_lost_display_ends_the_run_with_the_quit_save_the_recording_and_a_last_log_line(string how)
    {
        using var display = PrivateDisplay.TryStart(out string problem);
        if (display is null)
        {
            log.WriteLine($"{problem}; the test proves nothing here.");
            return;
        }
        // Files a lived-in folder holds that the recording must leave out: it is the player's to send.
        Directory.CreateDirectory(folder);
        // 1,048,576 bytes, so either file stored as it is would push the recording past the
        // 100,000 bytes allowed below.
        byte[] megabyte = new byte[1 << 20];
        File.WriteAllBytes(Path.Combine(folder, "FuneralHome.log.1"), megabyte);
        File.WriteAllBytes(Path.Combine(folder, "analytics-outbox.jsonl.1"), megabyte);
        using var game = GameProcess.StartWith(["--autoplay", "--seed", "4", "--data-dir", folder], new Dictionary<string, string> { ["DISPLAY"] = display.Name });
        // One clock serves both waits, so window and first log line share the 60 seconds.
        var waited = Stopwatch.StartNew();
        string windows = "";
        while (windows.Length == 0 && waited.Elapsed < TimeSpan.FromSeconds(60))
        {
            Thread.Sleep(200);
            windows = display.Run("xdotool", "search", "--name", "Funeral").Trim();
        }
        Assert.NotEmpty(windows);
        // Playing once the scene has logged its start; then a few seconds of play, so there is progress to keep.
        while (game.ErrorLines.Count == 0 && waited.Elapsed < TimeSpan.FromSeconds(60))
        {
            Thread.Sleep(50);
        }
        Thread.Sleep(3000);

        if (how == "server killed")
        {
            display.Kill();
        }
        else
        {
            // The search may match several windows, one id to a line. windowclose destroys a
            // window outright instead of asking the program to quit.
            foreach (string window in windows.Split('\n'))
            {
                display.Run("xdotool", "windowclose", window);
            }
        }

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game should end once its display is gone");
        log.WriteLine(string.Join('\n', game.ErrorLines));
        // The run counts as failed, yet everything a quit writes must be there.
        Assert.Equal(1, game.ExitCode);
        Assert.StartsWith("{\"income\":", File.ReadAllText(Path.Combine(folder, DataSaver.SAVED_FILE_NAME)), StringComparison.Ordinal);
        string lastRun = Path.Combine(folder, "last-run.replay");
        // Loading parses the file, so a recording cut off before it became readable fails here.
        Assert.True(ReplayFile.Load(lastRun).Frames > 0);
        Assert.True(new FileInfo(lastRun).Length < 100_000, $"last-run.replay is {new FileInfo(lastRun).Length} bytes");
        // Looks at the last line only, so nothing may be logged after this message.
        Assert.Contains("Quit after losing the window", File.ReadAllLines(Path.Combine(folder, "FuneralHome.log"))[^1]);
    }
}
