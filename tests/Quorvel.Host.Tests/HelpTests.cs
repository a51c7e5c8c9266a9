/*
 * Checks that help can be requested in either form, that its text keeps up with the shell's
 * switches, scenes and debug keys, and that printing it leaves nothing on disk. The expected
 * switches and scenes are read from the shell itself, so adding one without describing it fails
 * here.
 */
namespace Quorvel.Host.Tests;

public class HelpTests
{
    /// <summary>
    /// The last row pairs a replay with a seed, which is refused without the help switch.
    /// </summary>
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
        var shell = TestShell.Make();
        string help = shell.Help;
        Assert.StartsWith("usage: HostTest ", shell.Usage);
        // Splitting on brackets as well as spaces strips the optional markers, so "[--frames"
        // yields "--frames".
        foreach (var word in shell.Usage.Split(' ', '[', ']').Where(w => w.StartsWith("--", StringComparison.Ordinal)))
        {
            Assert.Contains("  " + word, help, StringComparison.Ordinal);
        }
        Assert.All(shell.Scenes, scene => Assert.Contains(scene.Name, help, StringComparison.Ordinal));
        Assert.Contains("To quit, close the window", help, StringComparison.Ordinal);
    }

    [Fact]
    public void The_help_names_each_key_of_the_debug_view()
    {
        string help = TestShell.Make().Help;
        foreach (string key in new[] { "F1", "F2", "F3", "F4", "F5", "F6", "F7", "F8", "F9" })
        {
            // The word boundaries stop a longer name such as F10 from passing for F1.
            Assert.Matches($@"\b{key}\b", help);
        }
    }

    [Fact]
    public void Help_prints_on_standard_output_and_exits_0_without_making_the_data_folder()
    {
        using var folder = new TempFolder();
        var shell = TestShell.Make();

        var (code, output, errors) = TestShell.Run(shell, ["--help", "--data-dir", folder.Path]);

        Assert.Equal((ShellExitCodes.Success, ""), (code, errors));
        Assert.Equal(shell.Help, output.TrimEnd('\n', '\r'));
        Assert.False(Directory.Exists(folder.Path));
    }
}
