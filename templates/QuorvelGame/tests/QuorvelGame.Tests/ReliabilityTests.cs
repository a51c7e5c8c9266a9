/*
 * Runs the desktop program inside the test process through Program.Shell.Run, with string writers
 * standing in for the console, and judges it by exit code, output and error text. The test runner
 * builds a new instance for each case, so each one has its own temporary folder, made in the
 * constructor and deleted in Dispose. Most tests pass that folder as the data directory and
 * prepare a file in it before the run.
 */
using Engine;
using Quorvel.Host;
using QuorvelGame.Desktop;

namespace QuorvelGame.Tests;

/// <summary>The program against bad switches, a damaged preferences file (where the game keeps its records) and a second copy.</summary>
public sealed class ReliabilityTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "quorvel-game-reliability-" + Guid.NewGuid().ToString("N"));

    public ReliabilityTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static (int Code, string Output, string Errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Program.Shell.Run(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// These values are well formed but unusable: 2147483647 is the largest int, and NaN parses as
    /// a double yet makes every ordered comparison false, so a plain upper limit would let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData("--seconds", "1e300")]
    [InlineData("--seconds", "1e12")]
    [InlineData("--frames", "2147483647")]
    [InlineData("--data-dir", "   ")]
    [InlineData("--seconds", "NaN")]
    public void A_run_too_long_or_a_blank_folder_is_refused_at_once_with_the_usage_line(string name, string value)
    {
        // The entries are sorted because the file system promises no order. The same list after
        // the run shows that the refused command created nothing in the working directory, such as
        // a folder with a blank name.
        string before = string.Join(",", Directory.GetFileSystemEntries(Environment.CurrentDirectory).Order(StringComparer.Ordinal));

        var (code, output, errors) = Run("--headless", "--autoplay", name, value);

        Assert.Equal(ShellExitCodes.Usage, code);
        Assert.Empty(output);
        Assert.Contains("usage: QuorvelGame", errors);
        Assert.Equal(before, string.Join(",", Directory.GetFileSystemEntries(Environment.CurrentDirectory).Order(StringComparer.Ordinal)));
    }

    [Fact]
    public void A_damaged_preferences_file_costs_the_records_it_held_not_the_run_and_is_kept_aside()
    {
        string preferences = Path.Combine(folder, DataPaths.PreferencesFileName);
        // The JSON breaks off inside an array, so the file cannot be parsed at all, unlike the
        // next test's file, which is valid JSON with one bad value.
        File.WriteAllText(preferences, "{\"int\":{\"PARCELS_DELIVERED\":[");

        var (code, output, errors) = Run("--headless", "--autoplay", "--seconds", "60", "--data-dir", folder);

        Assert.True(code == 0, errors);
        Assert.Contains("\"levelsWon\":", output);
        Assert.Contains("could not be read", errors);
        // The damaged text must survive unchanged under the new suffix, while the usual path holds
        // a fresh file with the deliveries of this run.
        Assert.Equal("{\"int\":{\"PARCELS_DELIVERED\":[", File.ReadAllText(preferences + ".corrupt"));
        Assert.Contains("PARCELS_DELIVERED", File.ReadAllText(preferences));
    }

    [Fact]
    public void A_preference_of_the_wrong_kind_is_dropped_and_its_hostile_name_reaches_the_log_escaped()
    {
        // The JSON escapes decode to real ESC, BEL and newline characters in the key, and its
        // value is a string where the section holds integers.
        File.WriteAllText(Path.Combine(folder, DataPaths.PreferencesFileName), "{\"int\":{\"title\\u001b]0;owned\\u0007\\n\":\"x\",\"PARCELS_DELIVERED\":3}}");

        var (code, _, errors) = Run("--headless", "--seconds", "1", "--data-dir", folder);

        Assert.True(code == 0, errors);
        // The verbatim string expects literal backslashes: the log must spell the control
        // characters out, not pass them to a terminal.
        Assert.Contains(@"title\x1B]0;owned\x07\n", errors);
        Assert.DoesNotContain('\u001b', errors);
        Assert.DoesNotContain('\u0007', errors);
    }

    [Fact]
    public void A_second_copy_on_a_folder_in_use_says_so_in_one_line_and_exits_with_its_own_code()
    {
        // Held the way a running copy holds it.
        using (new FileStream(Path.Combine(folder, Program.Shell.LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            var (code, output, errors) = Run("--headless", "--seconds", "1", "--data-dir", folder);

            Assert.Equal(ShellExitCodes.FolderInUse, code);
            Assert.Empty(output);
            Assert.Single(errors.TrimEnd().Split('\n'));
            Assert.Contains("another copy of QuorvelGame is running", errors);
        }

        // Disposing the stream closes the handle but leaves the file on disk, so this success
        // shows that an open handle blocks a second copy, not the mere presence of the lock file.
        Assert.Equal(0, Run("--headless", "--seconds", "1", "--data-dir", folder).Code);
    }
}
