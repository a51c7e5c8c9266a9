/*
 * Checks the caps on what a recording may declare: a week of game time, a number of frames and the
 * length of the header's lists. The tests build file bytes, either by packing repeat bytes behind
 * one frame or by editing a sample's header and rehashing it, and expect ReplayFile to refuse them
 * with a one-line message. Two more pin the edge itself: exactly a week loads, and the recorder
 * stops there. The constructor makes a temporary folder for each test instance and Dispose deletes
 * it.
 */
using Engine.Replay;

namespace Engine.Tests.Replay;

/// <summary>Recordings whose few bytes declare more than a recording can hold are refused before anything runs.</summary>
public sealed class ReplayLimitsTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "replay-limits-tests-" + Guid.NewGuid().ToString("N"));

    public ReplayLimitsTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A valid file of one frame of <paramref name="delta"/> and then repeats of it, <paramref name="frames"/> in all.</summary>
    private static byte[] Repeated(long frames, float delta)
    {
        var header = ReplayFile.Parse(ReplayFixture.RecordSample(frames: 10).Bytes).Header;
        var buffer = new ReplayBuffer();
        new FrameWriter(buffer).Write(delta, new InputSnapshot(), 540, 960, 0, default, hasCheckpoint: false);
        // One frame is already written, so frames - 1 repeats remain; the last byte carries the
        // remainder when it is below MaxRepeat.
        for (long left = frames - 1; left > 0; left -= FrameCodec.MaxRepeat)
        {
            buffer.WriteByte((byte)Math.Min(left, FrameCodec.MaxRepeat));
        }
        buffer.WriteByte(FrameCodec.End);
        buffer.WriteVarint(0);
        buffer.WriteByte(0);
        // The stream closes with the total frame count, which has to agree with the repeats above;
        // the clamp to int is not reached by the counts used here.
        buffer.WriteVarint((ulong)Math.Min(frames, int.MaxValue));
        using var stream = new MemoryStream();
        ReplayFile.Write(stream, header, buffer);
        return stream.ToArray();
    }

    /// <summary>
    /// Each reason is just the start of a message, so 36287 is a frame number with its last digits
    /// cut off: a week at 60 a second is 36,288,000 frames, and 1f / 60f rounds slightly up, so the
    /// limit is passed just before that. At 120 a second the total is 525,000 s, inside the week,
    /// which leaves the frame cap to refuse it.
    /// </summary>
    public static TheoryData<long, float, string> TooLong => new()
    {
        // About 1 MB of repeat bytes: twelve days of frames at 60 a second, or six at 120.
        { 63_000_000, 1f / 60f, "is too long to replay (over 604800 s of game time by frame 36287" },
        { 63_000_000, 1f / 120f, $"is too long to replay (over {ReplayLimits.MaxFrames} frames" },
        // Few frames, each an hour long: past a week of game time.
        { 200, 3600f, "is too long to replay (over 604800 s of game time by frame 169" },
    };

    [Theory]
    [MemberData(nameof(TooLong))]
    public void A_recording_longer_than_a_week_is_refused_in_one_line(long frames, float delta, string reason)
    {
        string path = Path.Combine(folder, "long.replay");
        File.WriteAllBytes(path, Repeated(frames, delta));

        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Load(path));

        Assert.StartsWith($"'{path}' {reason}", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_recording_of_exactly_a_week_still_loads()
    {
        // 168 × 3600 s is 604,800 s, the limit itself, so the check must refuse above it and not
        // at it.
        var file = ReplayFile.Parse(Repeated(168, 3600f));

        Assert.Equal(168, file.Frames);
        Assert.Equal(ReplayLimits.MaxSeconds, file.Seconds);
    }

    [Fact]
    public void The_recorder_stops_at_a_week_so_its_file_still_replays()
    {
        var log = new MemoryLogSink();
        var (scene, walker) = ReplayFixture.NewScene(log: log);
        var recorder = new ReplayRecorder(scene, ReplayFixture.Header(), walker.Digest);
        // Runs 32 steps past the cap, which must be ignored without an exception.
        for (int i = 0; i < 200; i++)
        {
            recorder.Step(3600f);
        }

        var file = ReplayFile.Parse(recorder.ToBytes());

        Assert.True(file.Capped);
        Assert.Equal(168, file.Frames);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.StartsWith("Recording stopped at frame 168: it holds a week of game time", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row swaps a piece of the header's JSON for a longer one. The added keys each end in a
    /// comma so that the list's own entries can follow them.
    /// </summary>
    public static TheoryData<string, string, string> LongLists => new()
    {
        { "\"files\":{}", "\"files\":{" + string.Join(",", Enumerable.Range(0, 100_000).Select(i => $"\"f{i}\":\"\"")) + "}", "its header names more than 64 start files" },
        { "\"keys\":[", "\"keys\":[" + string.Concat(Enumerable.Range(0, 2000).Select(i => $"\"K{i}\",")), "its header lists more than 1024 keys" },
    };

    [Theory]
    [MemberData(nameof(LongLists))]
    public void A_header_with_a_list_past_its_cap_is_refused_before_any_start_file_is_written(string from, string to, string reason)
    {
        var (good, _, _) = ReplayFixture.RecordSample(frames: 30);
        string path = Path.Combine(folder, "lists.replay");
        // Without a new hash the edited header would fail as altered bytes before its lists were
        // judged.
        File.WriteAllBytes(path, ReplayFileBytes.Rehash(ReplayFileBytes.ReplaceInHeader(good, from, to)));

        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Load(path));

        Assert.Equal($"'{path}' is damaged: {reason}", e.Message);
        // The recording is still alone in the folder, so no start file was written beside it.
        Assert.Equal([path], Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public void Text_the_file_quotes_reaches_the_message_escaped_on_one_line()
    {
        var (good, _, _) = ReplayFixture.RecordSample(frames: 30);
        // The doubled backslashes put JSON escapes in the header, and parsing turns them into real
        // control characters.
        string hostile = "\\u0000\\n\\u001b]0;owned\\u0007\\u001b[2J\\u2028";
        byte[] bytes = ReplayFileBytes.Rehash(ReplayFileBytes.ReplaceInHeader(good, "\"files\":{}", "\"files\":{\"" + hostile + "\":\"\"}"));

        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Parse(bytes));

        Assert.Equal(@"is damaged: it names a start file '\0\n\x1B]0;owned\x07\x1B[2J\u2028' that is not a plain file name", e.Message);
        // U+2028 is not a control character to IsControl, so the exact comparison above is what
        // covers it.
        Assert.DoesNotContain(e.Message, char.IsControl);
    }
}
