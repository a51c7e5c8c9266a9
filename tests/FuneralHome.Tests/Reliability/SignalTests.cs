using Xunit.Abstractions;

namespace FuneralHome.Tests.Reliability;

/// <summary>
/// The real program, playing headless, stopped by a signal: it saves as on quit, prints its summary and exits with
/// 128 + the signal's number.
/// </summary>
public sealed class SignalTests(ITestOutputHelper output) : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "funeral-signals-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("TERM", 15)]
    [InlineData("INT", 2)]
    [InlineData("HUP", 1)]
    public void SignalSavesAndExitsWithItsCode(string signal, int number)
    {
        if (IgnoredHere(number))
        {
            // A signal ignored here is ignored in the child too, and rightly so: a background job ignores SIGINT, a
            // run under nohup ignores SIGHUP.
            output.WriteLine($"SIG{signal} is ignored in this process, so a child cannot receive it; the row proves nothing here.");
            return;
        }
        using var game = GameProcess.Start(folder, seed: 3, "--seconds", "100000");
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (game.ErrorLines.Count == 0 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(20);
        }
        Thread.Sleep(500);
        // Playing by now. Usually before its first periodic save (ten seconds of wall time after loading), but a start
        // starved of CPU can reach it first, so what counts is what the signal adds.
        int savesBefore = game.Saves.Count;

        game.Signal(signal);

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game should stop soon after the signal");
        string context = string.Join('\n', game.ErrorLines.Where(l => !l.StartsWith("[debug]", StringComparison.Ordinal)));
        Assert.Equal(128 + number, game.ExitCode);
        // The orderly way out: the summary of what was played, and the quit save, the run's last, on disk.
        Assert.StartsWith("{\"seconds\":", Assert.Single(game.OutputLines), StringComparison.Ordinal);
        Assert.DoesNotContain("\"seconds\":100000", game.OutputLines[0], StringComparison.Ordinal);
        var saves = game.Saves;
        Assert.True(saves.Count > savesBefore, $"no save after the signal ({savesBefore} before it)\n{context}");
        Assert.Equal(saves[^1], File.ReadAllText(Path.Combine(folder, DataSaver.SAVED_FILE_NAME)));
        Assert.DoesNotContain(game.ErrorLines, l => l.StartsWith("[error]", StringComparison.Ordinal));
        output.WriteLine(context);
    }

    internal static bool IgnoredHere(int number)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
            {
                return (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (number - 1))) != 0;
            }
        }
        return false;
    }
}
