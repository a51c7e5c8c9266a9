/*
 * Checks the help switch at three levels: how the command line parses it, what the help text
 * contains, and what the started program prints and leaves on disk. The expected switches are
 * taken from the usage line and the expected scenes from the catalogue, so one that is added there
 * but left out of the help fails here. The readme is held to the same list of scenes.
 */
using FuneralHome.Desktop;
using FuneralHome.Tests.Architecture;
using FuneralHome.Tests.Reliability;

namespace FuneralHome.Tests.Desktop;

public class HelpTests
{
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--replay", "run.replay", "--seed", "3", "--help")]
    public void Help_is_asked_for_by_either_name_and_wins_over_the_other_switches(params string[] args)
    {
        var options = CommandLine.Parse(args, out string error);
        Assert.True(options?.ShowHelp, error);
    }

    [Fact]
    public void The_help_names_every_switch_of_the_usage_line_every_scene_and_how_to_quit()
    {
        string help = CommandLine.Help(SceneCatalog.Names);
        // Splitting at brackets as well as spaces turns a word such as "[--x]" into "--x";
        // placeholders and the program name drop out because they lack the two dashes.
        foreach (var word in CommandLine.Usage.Split(' ', '[', ']').Where(w => w.StartsWith("--", StringComparison.Ordinal)))
        {
            Assert.Contains("  " + word, help, StringComparison.Ordinal);
        }
        Assert.All(SceneCatalog.Names, name => Assert.Contains(name, help, StringComparison.Ordinal));
        Assert.Contains("To quit, close the window", help, StringComparison.Ordinal);
    }

    [Fact]
    public void The_program_prints_the_help_and_exits_0_without_running_anything()
    {
        // Just the name is made here. Creating the folder would defeat the last assertion.
        string folder = Path.Combine(Path.GetTempPath(), "fh-help-" + Guid.NewGuid().ToString("N"));
        using var game = GameProcess.Start(folder, seed: 1, "--help");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Equal(0, game.ExitCode);
        Assert.Equal(CommandLine.Usage, game.OutputLines[0]);
        Assert.False(Directory.Exists(folder), "a help run must not make the data folder");
    }

    [Fact]
    public void The_readme_lists_every_scene_and_says_how_to_quit()
    {
        string readme = File.ReadAllText(Path.Combine(LayeringTests.Root, "README.md"));
        Assert.All(SceneCatalog.Names, name => Assert.Contains($"| `{name}` |", readme, StringComparison.Ordinal));
        Assert.Contains("To quit, close the window", readme, StringComparison.Ordinal);
        Assert.Contains("`--help`", readme, StringComparison.Ordinal);
    }
}
