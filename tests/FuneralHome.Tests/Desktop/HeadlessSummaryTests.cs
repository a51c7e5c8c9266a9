using System.Text.Json;

namespace FuneralHome.Tests.Desktop;

/// <summary>
/// The figures a seeded autoplay run reports. Speed work on the frame (culling, skipped presentation, paced autosaves)
/// must leave the game itself alone, so these stay as they were measured before that work. They last changed when the
/// yard was laid out again (wider places in a roped line, pads off the paving, the far graves further back, guests
/// walking round the graves and a step behind the worker): a little fewer burials an hour than before.
/// </summary>
public sealed class HeadlessSummaryTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "funeral-summary-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(600, 33, 1210, 6, 6, false)]
    [InlineData(600, 33, 1210, 6, 6, true)]
    [InlineData(3600, 209, 10010, 6, 7, false)]
    public void SeededAutoplayReportsTheSameFigures(int seconds, int burials, int income, int unlocked, int guests, bool debugTools)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        string[] args = ["--headless", "--autoplay", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "7", "--data-dir", folder];

        Assert.True(FuneralHome.Desktop.Program.Shell.Run(args, output, errors, debugTools ? DebugTools.TurnAllOn : null) == 0, errors.ToString());

        using var summary = JsonDocument.Parse(output.ToString());
        var root = summary.RootElement;
        Assert.Equal(
            (seconds, burials, income, unlocked, guests, seconds * 60),
            (root.GetProperty("seconds").GetInt32(), root.GetProperty("burials").GetInt32(), root.GetProperty("income").GetInt32(),
                root.GetProperty("unlocked").GetInt32(), root.GetProperty("guests").GetInt32(), root.GetProperty("frames").GetInt32()));
    }
}
