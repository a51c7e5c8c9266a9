/*
 * Runs FileLogSink, mostly through EngineLog, against real files in a temporary folder that the
 * constructor creates and Dispose deletes. The tests cover rotation at a size cap, the minimum
 * level that reaches the file, and a device that refuses writes.
 */
namespace Engine.Tests.Storage;

/// <summary>The log file across runs and on a disk that refuses it: it stays small and never takes the program down.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "log-reliability-" + Guid.NewGuid().ToString("N"));

    public LogFileTests() => Directory.CreateDirectory(folder);

    private string LogPath => Path.Combine(folder, "Game.log");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void FileRotatesAtItsCapKeepingOneOldFileAcrossRuns()
    {
        for (int run = 0; run < 3; run++)
        {
            // Disposed at the end of each pass, so the next run opens a file that already has
            // content.
            using var sink = new FileLogSink(LogPath, maxBytes: 4096);
            var log = new EngineLog(sink);
            for (int i = 0; i < 200; i++)
            {
                log.Info($"run {run} line {i} {new string('x', 40)}");
            }
        }

        // A line holds more than 40 characters, so one run of 200 writes over 8000 bytes and must
        // rotate, yet neither file may exceed 4096.
        Assert.InRange(new FileInfo(LogPath).Length, 1, 4096);
        Assert.InRange(new FileInfo(LogPath + FileLogSink.OldFileSuffix).Length, 1, 4096);
        Assert.Equal(2, Directory.GetFiles(folder).Length);
        Assert.EndsWith("run 2 line 199 " + new string('x', 40), File.ReadAllLines(LogPath)[^1]);
    }

    [Fact]
    public void DebugLinesStayOutOfTheFileUnlessAskedFor()
    {
        using (var sink = new FileLogSink(LogPath))
        {
            new EngineLog(sink).Debug("saved text");
        }
        // The file exists but is empty: opening the sink creates it, and the debug line is
        // filtered out.
        Assert.Equal(0, new FileInfo(LogPath).Length);

        using (var verbose = new FileLogSink(LogPath) { MinimumLevel = LogLevel.Debug })
        {
            new EngineLog(verbose).Debug("saved text");
        }
        Assert.Contains("[debug] saved text", File.ReadAllText(LogPath));
    }

    [Fact]
    public void FullDiskCostsTheLinesNotTheProgram()
    {
        // Every write to this device fails as a full disk does.
        File.CreateSymbolicLink(LogPath, "/dev/full");
        var sink = new FileLogSink(LogPath);
        var log = new EngineLog(sink);

        for (int i = 0; i < 10; i++)
        {
            log.Error($"line {i}");
        }
        sink.Dispose();
        // A repeated Dispose must not throw, even with the device still failing.
        sink.Dispose();
    }
}
