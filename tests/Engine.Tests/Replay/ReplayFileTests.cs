/*
 * Checks what the replay reader refuses and what a recording carries along. The bad-file cases
 * record a good sample, damage its bytes or path, and compare the start of the error from
 * ReplayFile.Load; the "rehashed" ones use ReplayFileBytes to get past the length and checksum
 * tests. The remaining tests cover the scene and content check, and the capture and restore of
 * preferences and save files. They share a temporary folder field that the constructor creates and
 * Dispose deletes.
 */
using System.Buffers.Binary;
using System.Text;
using Engine.Replay;

namespace Engine.Tests.Replay;

public sealed class ReplayFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives every theory row a folder
    /// of its own and parallel runs cannot collide.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "replay-file-tests-" + Guid.NewGuid().ToString("N"));

    public ReplayFileTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The second value is the start of the message after the quoted path. Reasons ending in an
    /// open bracket stop there because the rest is detail that the test does not pin down.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "truncated", "is truncated (" },
        { "cut to its marker", "is truncated (8 bytes, not even its preamble)" },
        { "foreign", "is not a replay file" },
        { "newer", "was written by a newer program (replay format 3; this one reads format 2)" },
        { "flipped byte", "is damaged (its checksum does not match its contents)" },
        { "bytes appended", "is damaged (" },
        { "empty", "is empty or not a regular file" },
        { "folder", "is a folder, not a replay file" },
        { "missing", "does not exist" },
        { "bad frames, rehashed", "is damaged: a length runs past the end of its frames" },
        { "unsafe start file, rehashed", "is damaged: it names a start file '../escape' that is not a plain file name" },
        { "header not JSON, rehashed", "is damaged: its header is not valid (" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_with_one_line_that_names_it_and_says_why(string damage, string reason)
    {
        var (good, _, _) = ReplayFixture.RecordSample(frames: 120);
        string path = Path.Combine(folder, "run.replay");
        byte[] bytes = (byte[])good.Clone();
        switch (damage)
        {
            case "truncated":
                bytes = bytes[..(bytes.Length / 2)];
                break;
            case "cut to its marker":
                bytes = bytes[..8];
                break;
            case "foreign":
                // These 14 bytes are shorter than the fixed fields, which run to offset 22, yet
                // the expected reason is "not a replay file": the marker has to be judged before
                // the length.
                bytes = Encoding.UTF8.GetBytes("{\"income\": 10}");
                break;
            case "newer":
                // The format version sits at offset 8, right after the marker. The checksum is
                // left stale, so the version must be checked first or a newer file would be
                // reported as damaged.
                BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(8), 3);
                break;
            case "flipped byte":
                // The last 8 bytes are the checksum, so this flips one bit in the body 12 bytes
                // ahead of it, with the length still correct.
                bytes[bytes.Length - 20] ^= 0x40;
                break;
            case "bytes appended":
                bytes = [.. bytes, 0, 0];
                break;
            case "empty":
                bytes = [];
                break;
            case "folder":
                path = folder;
                break;
            case "missing":
                path = Path.Combine(folder, "nothing.replay");
                break;
            case "bad frames, rehashed":
                bytes = ReplayFileBytes.Rehash([.. bytes[..^9], 0x81]);
                break;
            case "unsafe start file, rehashed":
                // ReplaceInHeader corrects the header length, here 18 bytes more, and Rehash then
                // renews the total length and checksum. The reader therefore gets as far as the
                // file name.
                bytes = ReplayFileBytes.Rehash(ReplayFileBytes.ReplaceInHeader(bytes, "\"files\":{}", "\"files\":{\"../escape\":\"AA==\"}"));
                break;
            case "header not JSON, rehashed":
                // Swapping one opening bracket keeps the header's length but leaves it closed by
                // the wrong kind, so JSON parsing fails.
                bytes = ReplayFileBytes.Rehash(ReplayFileBytes.ReplaceInHeader(bytes, "{\"program\"", "[\"program\""));
                break;
        }
        // A folder cannot be written as a file, and the missing case depends on its path staying
        // absent.
        if (path != folder && damage != "missing")
        {
            File.WriteAllBytes(path, bytes);
        }

        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Load(path));

        Assert.StartsWith($"'{path}' {reason}", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_replay_of_other_content_or_another_scene_is_refused_naming_the_content_it_needs()
    {
        var (bytes, _, _) = ReplayFixture.RecordSample(frames: 30);
        var file = ReplayFile.Parse(bytes);

        file.CheckScene("walker", "content-1");
        var content = Assert.Throws<ReplayFormatException>(() => file.CheckScene("walker", "content-2"));
        var scene = Assert.Throws<ReplayFormatException>(() => file.CheckScene("other", "content-1"));

        // These messages carry no path because the file was parsed from bytes; Load is what puts
        // the quoted path in front.
        Assert.Equal("was recorded on walker content content-1 (by Engine.Tests 1.0); this build has content content-2, so it cannot replay it", content.Message);
        Assert.Equal("is a replay of scene 'walker', not 'other'", scene.Message);
    }

    [Fact]
    public void A_recording_carries_the_preferences_and_the_named_save_files_only_and_they_come_back_in_a_scratch_folder()
    {
        string data = Path.Combine(folder, "data");
        string config = Path.Combine(folder, "config");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(config);
        var paths = new DataPaths(data, Path.Combine(config, DataPaths.PreferencesFileName));
        File.WriteAllText(Path.Combine(data, "SavedData.json"), "{\"income\":42}");
        File.WriteAllBytes(Path.Combine(data, "SavedData.json.bak"), []);
        File.WriteAllText(Path.Combine(data, "analytics-outbox.jsonl"), "{\"event\":\"private\"}\n");
        File.WriteAllText(Path.Combine(data, "Game.log.1"), "old log");
        File.WriteAllText(Path.Combine(data, "SavedData.json.tmp"), "half");
        // One byte over the limit, to pin the boundary: the file is left out with a warning that
        // names it.
        File.WriteAllBytes(Path.Combine(data, "huge.json"), new byte[ReplayStartFiles.MaxFileBytes + 1]);
        Directory.CreateDirectory(Path.Combine(data, "folder.json"));
        File.WriteAllText(paths.PreferencesFile, "{\"volume\":0.5}");
        var log = new MemoryLogSink();

        // The outbox, log and .tmp files exist but are not named here, so they must stay out. Of
        // the five names given, the empty .bak is kept, while the oversized, folder and absent
        // ones are dropped without failing the capture.
        var (preferences, files) = ReplayStartFiles.Capture(paths, ["SavedData.json", "SavedData.json.bak", "huge.json", "folder.json", "absent.json"], new EngineLog(log));
        var header = ReplayFixture.Header() with { Preferences = preferences, Files = files };
        var (scene, _) = ReplayFixture.NewScene();
        var recorder = new ReplayRecorder(scene, header);
        recorder.Step(0.02f);
        var loaded = ReplayFile.Parse(recorder.ToBytes()).Header;
        var scratch = DataPaths.InFolder(Path.Combine(folder, "scratch"));
        ReplayStartFiles.Restore(loaded, scratch);

        // GetFiles promises no order, hence the ordinal sort. The preferences file is filtered out
        // as it is checked separately below.
        Assert.Equal(["SavedData.json", "SavedData.json.bak"], Directory.GetFiles(scratch.DataFolder).Select(Path.GetFileName).Where(n => n != "prefs.json").Order(StringComparer.Ordinal));
        Assert.Equal("{\"income\":42}", File.ReadAllText(Path.Combine(scratch.DataFolder, "SavedData.json")));
        Assert.Equal("{\"volume\":0.5}", File.ReadAllText(scratch.PreferencesFile));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("huge.json", StringComparison.Ordinal));
        Assert.Equal("{\"income\":42}", File.ReadAllText(Path.Combine(data, "SavedData.json")));
    }

    [Fact]
    public void A_device_or_pipe_named_as_a_save_is_left_out_without_being_opened()
    {
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        var paths = new DataPaths(data, Path.Combine(data, DataPaths.PreferencesFileName));
        // Opening a FIFO for reading blocks until a writer appears, so a capture that opened it
        // would hang here. mkfifo returns 0 on success.
        Assert.Equal(0, Mkfifo(Path.Combine(data, "SavedData.json")));
        var log = new MemoryLogSink();

        var (_, files) = ReplayStartFiles.Capture(paths, ["SavedData.json"], new EngineLog(log));

        Assert.Empty(files);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("not a regular file", StringComparison.Ordinal));
    }

    /// <summary>
    /// C# has no octal literals: 0x180 is octal 600, read and write for the owner.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int Mkfifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int mode = 0x180);
}
