/*
 * Tests AnalyticsOutbox directly, without adapters or a scene. In-memory stores cover the line
 * format, appending, rotation and a store that refuses writes, with small subclasses that count or
 * fail calls. Damaged files are tested on a real disk folder, since pipes and links cannot be made
 * in memory. Most tests pass a fixed clock, so recorded times do not depend on when they run.
 */
using System.Text.Json;
using Engine;
using Quorvel.Analytics.LocalSdk;

namespace Quorvel.Tests.Analytics.Adapters;

public sealed class AnalyticsOutboxTests
{
    /// <summary>
    /// Has a two-hour offset on purpose of the UTC check: 07:08:09 at +2 must be written as
    /// 05:08:09Z.
    /// </summary>
    private static readonly DateTimeOffset Moment = new(2024, 5, 6, 7, 8, 9, TimeSpan.FromHours(2));

    [Fact]
    public void LinesAreAppendedWithTypedValuesAndUtcTime()
    {
        var files = new MemoryFileStore("/data");
        var log = new EngineLog();
        // Two outboxes share one file, as separate SDKs do. The second must add its line after the
        // first one's instead of replacing it.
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
        // Two lines, each closed by a newline, split into three pieces, the last one empty. The
        // escaped newline in "quote" must not add another.
        Assert.Equal(3, lines.Length);
        Assert.Equal("", lines[2]);
        using var document = JsonDocument.Parse(lines[0]);
        var root = document.RootElement;
        Assert.Equal("2024-05-06T05:08:09.0000000Z", root.GetProperty("time").GetString());
        Assert.Equal(("Facebook", "level_started"), (root.GetProperty("service").GetString(), root.GetProperty("event").GetString()));
        var p = root.GetProperty("parameters");
        // The number 4 and the text "4" have to stay distinct, so the values are not simply turned
        // into strings.
        Assert.Equal(4, p.GetProperty("int").GetInt32());
        Assert.Equal("4", p.GetProperty("text").GetString());
        Assert.True(p.GetProperty("flag").GetBoolean());
        Assert.Equal(0.5, p.GetProperty("real").GetDouble());
        Assert.Equal(JsonValueKind.Null, p.GetProperty("none").ValueKind);
        // JSON has no number for NaN, so it is written as the text "NaN" and the line stays
        // parseable.
        Assert.Equal("NaN", p.GetProperty("nan").GetString());
        Assert.Equal("a\"b\n", p.GetProperty("quote").GetString());
        // An event without parameters still carries an empty object, so readers need not handle a
        // missing property.
        Assert.Equal("{}", JsonDocument.Parse(lines[1]).RootElement.GetProperty("parameters").GetRawText());
    }

    [Fact]
    public void AnUnwritableOutboxWarnsOnceAndNeverThrows()
    {
        var sink = new MemoryLogSink();
        var outbox = new AnalyticsOutbox(new ReadOnlyStore(), new EngineLog(sink));

        outbox.Record("AppsFlyer", "one");
        outbox.Record("AppsFlyer", "two");

        // Both records fail, yet one warning is expected, so the outbox has to remember that it
        // has already complained.
        Assert.Contains("cannot be written", Assert.Single(sink.Messages(LogLevel.Warning)));
    }

    [Fact]
    public void EachEventIsAppendedWithoutRewritingTheFile()
    {
        var files = new CountingStore();
        var outbox = new AnalyticsOutbox(files, new EngineLog(), () => Moment);

        for (int i = 0; i < 100; i++)
        {
            outbox.Record("Local", $"event_{i}");
        }

        // One append for each event and no full write: the cost of recording does not grow with
        // the size of the file.
        Assert.Equal(100, files.Appends);
        Assert.Equal(0, files.Writes);
        Assert.Equal(100, files.ReadAllText(outbox.FilePath).Count(c => c == '\n'));
    }

    [Fact]
    public void TheFileRotatesAtItsCapKeepingOneOlderFile()
    {
        var files = new MemoryFileStore("/data");
        var outbox = new AnalyticsOutbox(files, new EngineLog(), () => Moment);
        string padding = new('x', 1000);
        // With 1000 characters of padding each, the events add up to about three times the cap. A
        // cap of 1,000,000 would give 3000 events, which forces more than one rotation.
        int events = (int)(3 * AnalyticsOutbox.MaxBytes / 1000);

        for (int i = 0; i < events; i++)
        {
            outbox.Record("Local", "padded", new Dictionary<string, string> { ["i"] = i.ToString(System.Globalization.CultureInfo.InvariantCulture), ["pad"] = padding });
        }

        Assert.InRange(files.Length(outbox.FilePath), 1, AnalyticsOutbox.MaxBytes);
        // The older file must be at least half full, which shows that rotation waits until the
        // file nears its cap, and no larger than the cap.
        Assert.InRange(files.Length(outbox.FilePath + AnalyticsOutbox.OldFileSuffix), AnalyticsOutbox.MaxBytes / 2, AnalyticsOutbox.MaxBytes);
        // Although about three caps were written, only the current and one older file remain, so
        // an earlier older file gets replaced.
        Assert.Equal(2, files.Files.Count);
        // The newest event has to be in the current file, not lost in a rotation or left in the
        // older one.
        Assert.Contains($"\"i\":\"{events - 1}\"", files.ReadAllText(outbox.FilePath), StringComparison.Ordinal);
    }

    /// <summary>A damaged outbox found before a run's first event is kept aside and a new one begun; recording goes on.</summary>
    [Theory]
    [InlineData("invalid-utf8")]
    [InlineData("not-json-line")]
    [InlineData("nul-bytes")]
    [InlineData("fifo")]
    [InlineData("link-to-dev-zero")]
    [InlineData("over-the-cap")]
    public void DamagedOutboxIsSetAsideAndRecordingGoesOn(string kind)
    {
        // A folder with a random name for each case, so cases cannot meet each other's files.
        string folder = Path.Combine(Path.GetTempPath(), "outbox-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string path = Path.Combine(folder, AnalyticsOutbox.FileName);
            // A valid line to mix with the damage. The typed null tells the generic Format its
            // value type, and the newline is added here.
            string good = AnalyticsOutbox.Format(Moment, "Local", "earlier", (IEnumerable<KeyValuePair<string, int>>?)null) + "\n";
            switch (kind)
            {
                case "invalid-utf8":
                    // 0xC3 opens a two-byte sequence in UTF-8 and 0x28 cannot continue it, so
                    // decoding fails although the first line is good.
                    File.WriteAllBytes(path, [.. System.Text.Encoding.UTF8.GetBytes(good), 0xC3, 0x28, (byte)'\n']);
                    break;
                case "not-json-line":
                    // The cut line sits between two good ones, so looking at the last line alone
                    // would not find it.
                    File.WriteAllText(path, good + "{\"time\":\"cut\n" + good);
                    break;
                case "nul-bytes":
                    // What a power cut can leave at a file's end: a line of zero bytes.
                    File.WriteAllBytes(path, [.. new byte[4096], (byte)'\n']);
                    break;
                case "fifo":
                    // Opening a pipe for reading blocks until a writer appears, so an outbox that
                    // simply read the path would hang. The wait makes sure that the pipe exists
                    // before the outbox starts.
                    using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]))
                    {
                        mkfifo.WaitForExit();
                    }
                    break;
                case "link-to-dev-zero":
                    // /dev/zero has no end, so reading the file whole would never finish.
                    File.CreateSymbolicLink(path, "/dev/zero");
                    break;
                default:
                    // Repeats the good line until the file is about twice the cap; each line is
                    // valid, so only the size is out of bounds.
                    File.WriteAllText(path, string.Concat(Enumerable.Repeat(good, (int)(2 * AnalyticsOutbox.MaxBytes / good.Length))));
                    break;
            }
            var sink = new MemoryLogSink();
            var outbox = new AnalyticsOutbox(new DiskFileStore(folder), new EngineLog(sink), () => Moment);

            // The first record meets the damaged file; the second shows that the replacement is
            // then used normally.
            outbox.Record("Local", "first");
            outbox.Record("Local", "second");

            string[] lines = File.ReadAllLines(path);
            // Exactly the two new lines: good lines from the old file are set aside with it, not
            // copied over.
            Assert.Equal(2, lines.Length);
            Assert.Contains("\"second\"", lines[1], StringComparison.Ordinal);
            // A link target here would mean that events still went through the link instead of
            // into a regular file.
            Assert.Null(new FileInfo(path).LinkTarget);
            if (kind == "over-the-cap")
            {
                // Grown too large, not damaged: it becomes the older file, unread.
                Assert.True(File.Exists(path + AnalyticsOutbox.OldFileSuffix));
                Assert.Empty(sink.Messages(LogLevel.Warning));
            }
            else if (kind is "fifo" or "link-to-dev-zero")
            {
                // Holds no events: a regular file takes its place, quietly.
                Assert.Empty(sink.Messages(LogLevel.Warning));
            }
            else
            {
                // The damaged content is kept under the corrupt suffix, and the two records
                // together give a single warning.
                Assert.True(File.Exists(path + AnalyticsOutbox.CorruptSuffix));
                Assert.Contains("damaged", Assert.Single(sink.Messages(LogLevel.Warning)), StringComparison.Ordinal);
            }
        }
        finally
        {
            // In a finally block, so a failed check does not leave the folder behind.
            Directory.Delete(folder, recursive: true);
        }
    }

    private sealed class CountingStore : MemoryFileStore
    {
        public int Writes { get; private set; }

        public int Appends { get; private set; }

        public override void WriteAllText(string path, string text)
        {
            Writes++;
            base.WriteAllText(path, text);
        }

        public override void AppendAllText(string path, string text)
        {
            Appends++;
            // Calling the base write skips the counting override above, so an append raises
            // Appends by one and leaves Writes alone.
            base.WriteAllText(path, (Exists(path) ? ReadAllText(path) : "") + text);
        }
    }

    private sealed class ReadOnlyStore : MemoryFileStore
    {
        /// <summary>
        /// A full write always fails here. The test's warning depends on the outbox's attempt to
        /// record reaching this method.
        /// </summary>
        public override void WriteAllText(string path, string text) => throw new IOException("read-only medium");
    }
}
