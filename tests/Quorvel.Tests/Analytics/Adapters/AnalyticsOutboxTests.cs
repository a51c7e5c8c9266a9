using System.Text.Json;
using Engine;
using Quorvel.Analytics.LocalSdk;

namespace Quorvel.Tests.Analytics.Adapters;

public sealed class AnalyticsOutboxTests
{
    private static readonly DateTimeOffset Moment = new(2024, 5, 6, 7, 8, 9, TimeSpan.FromHours(2));

    [Fact]
    public void LinesAreAppendedWithTypedValuesAndUtcTime()
    {
        var files = new MemoryFileStore("/data");
        var log = new EngineLog();
        var first = new AnalyticsOutbox(files, log, () => Moment);
        var second = new AnalyticsOutbox(files, log, () => Moment);

        first.Record("Facebook", "level_started", new Dictionary<string, object?>
        {
            ["int"] = 4,
            ["text"] = "4",
            ["flag"] = true,
            ["real"] = 0.5,
            ["none"] = null,
            ["nan"] = float.NaN,
            ["quote"] = "a\"b\n",
        });
        second.Record("GameAnalytics", "session_start");

        string[] lines = files.ReadAllText("/data/" + AnalyticsOutbox.FileName).Split('\n');
        Assert.Equal(3, lines.Length);
        Assert.Equal("", lines[2]);
        using var document = JsonDocument.Parse(lines[0]);
        var root = document.RootElement;
        Assert.Equal("2024-05-06T05:08:09.0000000Z", root.GetProperty("time").GetString());
        Assert.Equal(("Facebook", "level_started"), (root.GetProperty("service").GetString(), root.GetProperty("event").GetString()));
        var p = root.GetProperty("parameters");
        Assert.Equal(4, p.GetProperty("int").GetInt32());
        Assert.Equal("4", p.GetProperty("text").GetString());
        Assert.True(p.GetProperty("flag").GetBoolean());
        Assert.Equal(0.5, p.GetProperty("real").GetDouble());
        Assert.Equal(JsonValueKind.Null, p.GetProperty("none").ValueKind);
        Assert.Equal("NaN", p.GetProperty("nan").GetString());
        Assert.Equal("a\"b\n", p.GetProperty("quote").GetString());
        Assert.Equal("{}", JsonDocument.Parse(lines[1]).RootElement.GetProperty("parameters").GetRawText());
    }

    [Fact]
    public void AnUnwritableOutboxWarnsOnceAndNeverThrows()
    {
        var sink = new MemoryLogSink();
        var outbox = new AnalyticsOutbox(new ReadOnlyStore(), new EngineLog(sink));

        outbox.Record("AppsFlyer", "one");
        outbox.Record("AppsFlyer", "two");

        Assert.Contains("cannot be written", Assert.Single(sink.Messages(LogLevel.Warning)));
    }

    private sealed class ReadOnlyStore : MemoryFileStore
    {
        public override void WriteAllText(string path, string text) => throw new IOException("read-only medium");
    }
}
