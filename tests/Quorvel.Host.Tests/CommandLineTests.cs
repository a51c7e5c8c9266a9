/*
 * Checks how command-line arguments become options, which are refused, and what a run does with
 * the result. Most tests call the parser directly, where a null result with a filled error text
 * means refusal. The rest go through a test shell, to see scene selection, exit codes and what is
 * printed on each stream.
 */
namespace Quorvel.Host.Tests;

public class CommandLineTests
{
    [Fact]
    public void Every_switch_is_read()
    {
        // The seed shows that a value may begin with a minus sign, whereas a switch name standing
        // where a folder is expected is refused in the test below.
        var options = CommandLine.Parse(
            ["--headless", "--autoplay", "--verbose", "--debug", "--frames", "10", "--seconds", "2.5", "--data-dir", "/tmp/x", "--seed", "-4", "--screenshot", "a.png", "--msaa", "2"],
            out _)!;
        Assert.True(options.Headless);
        Assert.True(options.Autoplay);
        Assert.True(options.Verbose);
        Assert.True(options.Debug);
        Assert.Equal(10, options.Frames);
        Assert.Equal(2.5, options.Seconds);
        Assert.Equal("/tmp/x", options.DataDir);
        Assert.Equal(-4, options.Seed);
        Assert.Equal("a.png", options.ScreenshotPath);
        Assert.Equal(2, options.Multisampling);
    }

    /// <summary>
    /// The rows cover unknown switches, missing values, a bare word, unparsable or non-finite
    /// numbers, and values out of range. 604801 and 36288001 are each one past the accepted
    /// maximum, and 99999999999 doesn't fit in a 32-bit integer.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--seconds", "-1")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--seconds", "1e12")]
    [InlineData("--seconds", "604801")]
    [InlineData("--seconds", "Infinity")]
    [InlineData("--frames", "36288001")]
    [InlineData("--frames", "99999999999")]
    [InlineData("--data-dir", "--headless")]
    [InlineData("headless")]
    [InlineData("--msaa", "3")]
    [InlineData("--msaa")]
    public void Anything_else_is_refused_with_a_reason(params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out string error));
        Assert.NotEmpty(error);
    }

    [Fact]
    public void Without_a_seed_or_a_scene_the_run_takes_the_defaults()
    {
        var shell = TestShell.Make();
        var options = CommandLine.Parse(["--headless"], out _)!;
        // An absent seed stays null, so it can be told apart from the explicit seed 0 parsed
        // further down.
        Assert.Null(options.Seed);
        Assert.Null(options.SceneName);
        Assert.Same(shell.DefaultScene, shell.SceneToOpen(options));
        var named = CommandLine.Parse(["--scene", "still", "--seed", "0"], out _)!;
        Assert.Equal((0, "still"), (named.Seed, named.SceneName));
        Assert.Same(TestShell.Still, shell.SceneToOpen(named));
    }

    /// <summary>
    /// Each row is a valid replay switch joined by one setting that can't be combined with it. Seed
    /// 0 is refused too, so it is the presence of the switch that counts, not a non-default value.
    /// </summary>
    [Theory]
    [InlineData("--replay", "a.replay", "--seed", "0")]
    [InlineData("--replay", "a.replay", "--scene", "showcase")]
    [InlineData("--replay", "a.replay", "--autoplay")]
    [InlineData("--replay", "a.replay", "--frames", "5")]
    public void A_replay_refuses_what_the_recording_decides(params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out string error));
        Assert.StartsWith("--replay takes its scene, seed", error);
    }

    /// <summary>
    /// A week is 7 × 86400 = 604800 seconds, and at 60 frames a second that makes 36288000 frames.
    /// Both limits are inclusive.
    /// </summary>
    [Theory]
    [InlineData("--seconds", "604800")]
    [InlineData("--frames", "36288000")]
    public void A_run_of_a_week_is_the_longest_accepted(params string[] args) => Assert.NotNull(CommandLine.Parse(args, out _));

    [Fact]
    public void A_headless_run_steps_the_frames_asked_for_and_prints_a_summary()
    {
        using var folder = new TempFolder();
        var (code, output, errors) = TestShell.Run(TestShell.Make(), ["--headless", "--frames", "10", "--data-dir", folder.Path]);
        Assert.True(code == 0, errors);
        Assert.Contains("\"frames\":10", output);
    }

    /// <summary>
    /// The parser is given no list of scenes, so an unknown scene name can only be refused later,
    /// by the shell. It must still end in the same way as a parsing error.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "0")]
    [InlineData("--scene", "no-such-scene")]
    public void A_refused_command_line_prints_why_and_the_usage_and_exits_2(params string[] args)
    {
        var shell = TestShell.Make();
        var (code, output, errors) = TestShell.Run(shell, args);
        Assert.Equal(ShellExitCodes.Usage, code);
        Assert.Empty(output);
        // The reason has to fit on one line, since the usage text is expected on the very next
        // one.
        string[] lines = errors.Trim().Split('\n');
        Assert.StartsWith("HostTest: ", lines[0]);
        Assert.Equal(shell.Usage, lines[1]);
    }
}
