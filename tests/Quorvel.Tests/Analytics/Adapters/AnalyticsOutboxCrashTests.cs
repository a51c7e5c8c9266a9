/*
 * Simulates a process dying in the middle of an append and checks that the outbox keeps its
 * earlier lines. TornWriteStore writes half of one append and throws; a second AnalyticsOutbox on
 * the same store then plays the next run.
 */
using Engine;
using Quorvel.Analytics.LocalSdk;

namespace Quorvel.Tests.Analytics.Adapters;

/// <summary>A process killed while an event is being appended must not take the events of earlier runs with it.</summary>
public sealed class AnalyticsOutboxCrashTests
{
    [Fact]
    public void DyingHalfWayThroughAnAppendKeepsEveryEarlierLineAndTheNextRunDropsTheCutOne()
    {
        var files = new TornWriteStore();
        var outbox = new AnalyticsOutbox(files, new EngineLog(new MemoryLogSink()));
        for (int i = 0; i < 20; i++)
        {
            outbox.Record("Local", $"event_{i}");
        }
        // Snapshot of the 20 whole lines; both later checks demand that the file still begins with
        // exactly this text.
        string before = files.ReadAllText(outbox.FilePath);

        // Armed only after the loop, so the tear hits event_20 and nothing before it.
        files.TearNextWrite = true;
        Assert.Throws<InvalidOperationException>(() => outbox.Record("Local", "event_20"));
        // Only the beginning is compared, because half a line may follow it at this point.
        Assert.StartsWith(before, files.ReadAllText(outbox.FilePath), StringComparison.Ordinal);

        // A new outbox on the same files has no memory of the failed append and must cope with
        // what it finds there.
        var nextRun = new AnalyticsOutbox(files, new EngineLog(new MemoryLogSink()));
        nextRun.Record("Local", "event_21");
        string after = files.ReadAllText(outbox.FilePath);
        Assert.StartsWith(before, after, StringComparison.Ordinal);
        Assert.Contains("\"event\":\"event_21\"", after[before.Length..], StringComparison.Ordinal);
        // The 20 earlier lines plus event_21 make 21 newlines; event_20 was cut before its own
        // newline and adds none.
        Assert.Equal(21, after.Count(c => c == '\n'));
    }

    /// <summary>Memory files where the next append stops half-way and the process "dies" (the exception nobody catches).</summary>
    private sealed class TornWriteStore : MemoryFileStore
    {
        public bool TearNextWrite { get; set; }

        public override void AppendAllText(string path, string text)
        {
            if (!TearNextWrite)
            {
                base.AppendAllText(path, text);
                return;
            }
            // Cleared before throwing, so just one append is torn and the next run can write.
            TearNextWrite = false;
            // Integer division: of a 101-character line the first 50 characters are written, so
            // the closing newline is lost.
            base.AppendAllText(path, text[..(text.Length / 2)]);
            throw new InvalidOperationException("process killed");
        }
    }
}
