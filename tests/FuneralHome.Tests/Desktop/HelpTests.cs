/*
 * Starts the game as its own process with --help to check its output, exit code and lack of side
 * effects, then compares the readme with the scene catalogue.
 */
using FuneralHome.Desktop;
using FuneralHome.Tests.Architecture;
using FuneralHome.Tests.Reliability;

namespace FuneralHome.Tests.Desktop;

public class HelpTests
{
    [Fact]
    public void The_program_prints_the_help_and_exits_0_without_running_anything()
    {
        string folder = Path.Combine(Path.GetTempPath(), "fh-help-" + Guid.NewGuid().ToString("N"));
        using var game = GameProcess.Start(folder, seed: 1, "--help");
        // The limit turns a game that starts running instead of exiting into a failure.
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Equal(0, game.ExitCode);
        Assert.Equal(FuneralHome.Desktop.Program.Shell.Usage, game.OutputLines[0]);
        Assert.StartsWith("usage: FuneralHome [--headless]", game.OutputLines[0]);
        // The folder name is new, so its existence could only come from this run.
        Assert.False(Directory.Exists(folder), "a help run must not make the data folder");
    }

    [Fact]
    public void The_readme_lists_every_scene_and_says_how_to_quit()
    {
        string readme = File.ReadAllText(Path.Combine(LayeringTests.Root, "README.md"));
        // Looks for a whole table cell, so a mention in prose does not count.
        Assert.All(SceneCatalog.Names, name => Assert.Contains($"| `{name}` |", readme, StringComparison.Ordinal));
        Assert.Contains("To quit, close the window", readme, StringComparison.Ordinal);
        Assert.Contains("`--help`", readme, StringComparison.Ordinal);
    }
}
