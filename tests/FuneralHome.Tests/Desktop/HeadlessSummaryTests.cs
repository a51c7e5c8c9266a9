using System.Text.Json;
using FuneralHome.Desktop;

namespace FuneralHome.Tests.Desktop;

/// <summary>
/// The figures a seeded autoplay run reports. Speed work on the frame (culling, skipped presentation, paced autosaves)
/// must leave the game itself alone, so these stay as they were measured before that work. They last changed when the
/// drop zone grew around the belt's end (the autopilot now drops from in front of the belt's tip).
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
    [InlineData(600, 34, 1260, 6, 6)]
    [InlineData(3600, 213, 10210, 6, 6)]
    public void SeededAutoplayReportsTheSameFigures(int seconds, int burials, int income, int unlocked, int guests)
    {
        var output = new StringWriter();
        var options = CommandLine.Parse(
            ["--headless", "--autoplay", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "7", "--data-dir", folder], out _)!;

        Assert.Equal(0, FuneralHome.Desktop.Program.RunHeadless(options, output));

        using var summary = JsonDocument.Parse(output.ToString());
        var root = summary.RootElement;
        Assert.Equal(
            (seconds, burials, income, unlocked, guests, seconds * 60),
            (root.GetProperty("seconds").GetInt32(), root.GetProperty("burials").GetInt32(), root.GetProperty("income").GetInt32(),
                root.GetProperty("unlocked").GetInt32(), root.GetProperty("guests").GetInt32(), root.GetProperty("frames").GetInt32()));
    }

    [Fact]
    public void A_windowed_run_adds_its_frame_rate_to_the_same_line()
    {
        var times = new Engine.Hosting.FrameTimes();
        for (int i = 0; i < 200; i++)
        {
            times.Record(1.0 / 50);
        }

        string line = FuneralHome.Desktop.Program.WindowedSummary("""{"seconds":4,"burials":1,"frames":200}""", times);

        using var summary = JsonDocument.Parse(line);
        Assert.Equal(1, summary.RootElement.GetProperty("burials").GetInt32());
        Assert.Equal(50, summary.RootElement.GetProperty("fps").GetDouble(), 1);
        Assert.Equal(20, summary.RootElement.GetProperty("frameMsP99").GetDouble(), 1);
    }
}
