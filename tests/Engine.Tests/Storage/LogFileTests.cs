/*
 * Runs FileLogSink through an EngineLog against real files and checks their size and content
 * afterwards. Loops that open and dispose a sink stand for separate runs of a program, since each
 * new sink takes up the file the last one left. The tests cover rotation, rotation that cannot
 * happen, the level filter and a device that refuses all writes.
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
            using var sink = new FileLogSink(LogPath, maxBytes: 4096);
            var log = new EngineLog(sink);
            // Each line is over 50 bytes, so a run writes more than 10,000 bytes and passes the
            // 4096-byte cap at least twice.
            for (int i = 0; i < 200; i++)
            {
                log.Info($"run {run} line {i} {new string('x', 40)}");
            }
        }

        Assert.InRange(new FileInfo(LogPath).Length, 1, 4096);
        Assert.InRange(new FileInfo(LogPath + FileLogSink.OldFileSuffix).Length, 1, 4096);
        // The current log and one old file: a later rotation replaces the old file instead of
        // adding another.
        Assert.Equal(2, Directory.GetFiles(folder).Length);
        Assert.EndsWith("run 2 line 199 " + new string('x', 40), File.ReadAllLines(LogPath)[^1]);
    }

    [Fact]
    public void A_log_that_cannot_rotate_stays_at_its_cap_across_runs_and_says_why_once_each_time()
    {
        // A folder where the old log goes: every rotation fails.
        Directory.CreateDirectory(LogPath + FileLogSink.OldFileSuffix);
        for (int run = 0; run < 10; run++)
        {
            using var sink = new FileLogSink(LogPath, maxBytes: 4096);
            var log = new EngineLog(sink);
            // Over 5,000 bytes a run, so each of the ten runs meets the cap and the blocked
            // rotation.
            for (int i = 0; i < 100; i++)
            {
                log.Info($"run {run} line {i} {new string('x', 40)}");
            }
        }

        Assert.InRange(new FileInfo(LogPath).Length, 1, 4096);
        string[] lines = File.ReadAllLines(LogPath);
        // Clearing the file also removes the notice from the clearing before, so one remains
        // however many there were.
        Assert.Single(lines, l => l.Contains("could not be kept as", StringComparison.Ordinal));
        Assert.Contains("it was cleared and starts again here", lines[0]);
        Assert.EndsWith("run 9 line 99 " + new string('x', 40), lines[^1]);
    }

    [Fact]
    public void DebugLinesStayOutOfTheFileUnlessAskedFor()
    {
        using (var sink = new FileLogSink(LogPath))
        {
            new EngineLog(sink).Debug("saved text");
        }
        // Length throws for a missing file, so this also shows that the sink creates its file
        // before any line is accepted.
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
        // There is no assertion: the test passes if nothing throws, including a second Dispose
        // after failed writes.
        sink.Dispose();
    }
}
