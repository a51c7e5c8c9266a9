/*
 * Runs the desktop program's shell inside the test process with string writers for its output and
 * errors. One test reads the JSON summary of a full autopilot run, the other checks the exit code
 * and message for bad switches.
 */
using System.Text.Json;
using QuorvelGame.Desktop;

namespace QuorvelGame.Tests;

/// <summary>The program's headless run with the autopilot: both levels won through the player's input, none lost.</summary>
public sealed class AutopilotTests
{
    [Fact]
    public void The_autopilot_wins_both_levels_in_a_headless_run()
    {
        // A new folder each time, so progress saved by another run can't change where this one
        // starts.
        var folder = Path.Combine(Path.GetTempPath(), "quorvel-game-" + Guid.NewGuid().ToString("N"));
        try
        {
            var output = new StringWriter();
            var errors = new StringWriter();
            Assert.True(Program.Shell.Run(["--headless", "--autoplay", "--seconds", "45", "--data-dir", folder], output, errors) == 0, errors.ToString());

            using var summary = JsonDocument.Parse(output.ToString());
            var root = summary.RootElement;
            Assert.True(root.GetProperty("levelsWon").GetInt32() >= 2, output.ToString());
            Assert.Equal(0, root.GetProperty("levelsLost").GetInt32());
            // 45 seconds at 60 frames a second.
            Assert.Equal(2700, root.GetProperty("frames").GetInt32());
            Assert.True(File.Exists(Path.Combine(folder, "prefs.json")), "the level won was not kept");
        }
        finally
        {
            // A run that fails early may not have made the folder, and deleting a missing one
            // would throw and hide the real failure.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--seconds", "-1")]
    [InlineData("--bogus", null)]
    public void Bad_switches_are_refused_with_a_reason_and_exit_code_2(string name, string? value)
    {
        string[] args = value is null ? [name] : [name, value];
        var errors = new StringWriter();
        Assert.Equal(2, Program.Shell.Run(args, TextWriter.Null, errors));
        Assert.StartsWith("QuorvelGame: ", errors.ToString());
    }
}
