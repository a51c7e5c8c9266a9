/*
 * Checks which switches the command line parser accepts or refuses, then runs a parsed command
 * headless inside the test process.
 */
using FuneralHome.Desktop;

namespace FuneralHome.Tests.Desktop;

public class CommandLineTests
{
    [Fact]
    public void Every_switch_is_read()
    {
        // The seed shows that a value may start with a minus sign.
        var options = CommandLine.Parse(
            ["--headless", "--autoplay", "--frames", "10", "--seconds", "2.5", "--data-dir", "/tmp/x", "--seed", "-4", "--screenshot", "a.png"],
            out _)!;
        Assert.True(options.Headless);
        Assert.True(options.Autoplay);
        Assert.Equal(10, options.Frames);
        Assert.Equal(2.5, options.Seconds);
        Assert.Equal("/tmp/x", options.DataDir);
        Assert.Equal(-4, options.Seed);
        Assert.Equal("a.png", options.ScreenshotPath);
    }

    /// <summary>
    /// Covers an unknown switch, a missing value, numbers out of range or unreadable, a switch
    /// where a value belongs, and a bare word.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--seconds", "-1")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--data-dir", "--headless")]
    [InlineData("headless")]
    public void Anything_else_is_refused_with_a_reason(params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out string error));
        Assert.NotEmpty(error);
    }

    [Fact]
    public void A_headless_run_steps_the_frames_asked_for_and_prints_a_summary()
    {
        string dir = Path.Combine(Path.GetTempPath(), "fh-cli-" + Guid.NewGuid().ToString("N"));
        try
        {
            var output = new StringWriter();
            int code = FuneralHome.Desktop.Program.RunHeadless(CommandLine.Parse(["--headless", "--frames", "10", "--data-dir", dir], out _)!, output);
            Assert.Equal(0, code);
            // Matches compact JSON text, so a space after the colon would fail this.
            Assert.Contains("\"frames\":10", output.ToString());
        }
        finally
        {
            // A run that fails early may not have made the folder, and Delete throws when it is
            // missing.
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }
}
