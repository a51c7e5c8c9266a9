/*
 * Checks the log file of a headless run: rotation when it is nearly full, agreement with standard
 * error, and a run that can't open it. Each test prepares the data folder first, then runs the
 * shell on it and inspects the files and the captured output.
 */
using Engine;

namespace Quorvel.Host.Tests;

/// <summary>The log file a run leaves in its data folder, beside standard error's lines.</summary>
public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no two tests share a folder.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_headless_run_logs_to_the_file_too_and_a_full_log_is_kept_as_the_one_before()
    {
        var shell = TestShell.Make();
        Directory.CreateDirectory(folder.Path);
        string log = folder.Combine(shell.LogFileName);
        // The text comes to 22 + (limit − 30) + 1 characters, 7 bytes short of the limit, so the
        // run's first log line can't fit.
        string old = "an earlier run's line\n" + new string('x', (int)FileLogSink.DefaultMaxBytes - 30) + "\n";
        File.WriteAllText(log, old);

        var (code, _, errors) = TestShell.Run(shell, ["--headless", "--autoplay", "--seconds", "5", "--data-dir", folder.Path]);

        Assert.True(code == 0, errors);
        Assert.Equal(old, File.ReadAllText(log + FileLogSink.OldFileSuffix));
        string fresh = File.ReadAllText(log);
        Assert.DoesNotContain("an earlier run's line", fresh);
        // Each line the run logged to standard error is in the file as well.
        var logged = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(l => l.StartsWith('['));
        Assert.NotEmpty(logged);
        // Skips the bracketed prefix and the space after it, comparing only the message text.
        Assert.All(logged, line => Assert.Contains(line[(line.IndexOf(']') + 2)..], fresh));
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_is_said_once_and_the_run_goes_on()
    {
        var shell = TestShell.Make();
        // A directory already holding the log's name makes opening it as a file fail.
        Directory.CreateDirectory(folder.Combine(shell.LogFileName));

        var (code, output, errors) = TestShell.Run(shell, ["--headless", "--frames", "5", "--data-dir", folder.Path]);

        Assert.Equal(0, code);
        Assert.Contains("\"frames\":5", output);
        Assert.Single(errors.Split('\n'), l => l.Contains("the log file", StringComparison.Ordinal) && l.Contains("cannot be opened", StringComparison.Ordinal));
    }
}
