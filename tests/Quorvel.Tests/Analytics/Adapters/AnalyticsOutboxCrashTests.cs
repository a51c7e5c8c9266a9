using Engine;
using Quorvel.Analytics.LocalSdk;

namespace Quorvel.Tests.Analytics.Adapters;

/// <summary>A process killed while the outbox is being rewritten must not take the events of earlier runs with it.</summary>
public sealed class AnalyticsOutboxCrashTests
{
    [Fact]
    public void DyingHalfWayThroughAnAppendKeepsEveryEarlierLine()
    {
        var files = new TornWriteStore();
        var outbox = new AnalyticsOutbox(files, new EngineLog(new MemoryLogSink()));
        for (int i = 0; i < 20; i++)
        {
            outbox.Record("Local", $"event_{i}");
        }
        string before = files.ReadAllText(outbox.FilePath);

        files.TearNextWrite = true;
        Assert.Throws<InvalidOperationException>(() => outbox.Record("Local", "event_20"));

        Assert.Equal(before, files.ReadAllText(outbox.FilePath));
    }

    /// <summary>Memory files where the next write stops half-way and the process "dies" (the exception nobody catches).</summary>
    private sealed class TornWriteStore : MemoryFileStore
    {
        public bool TearNextWrite { get; set; }

        public override void WriteAllText(string path, string text)
        {
            if (!TearNextWrite)
            {
                base.WriteAllText(path, text);
                return;
            }
            TearNextWrite = false;
            base.WriteAllText(path, text[..(text.Length / 2)]);
            throw new InvalidOperationException("process killed");
        }
    }
}
