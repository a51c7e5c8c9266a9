/*
 * Replays recordings through the program's shell and checks the exit code, the summary and the
 * one-line errors it gives back. Most tests go through Replay, which runs the shell headless with
 * captured writers. The pause menu test and Timeline instead restore a recording's start files,
 * open the scene on its seed and step a ReplayPlayback themselves, because they need the state
 * between frames. Other tests make recordings or altered copies of the first burial and replay
 * those. Everything written goes under one temporary folder per test instance, deleted in Dispose.
 */
using System.Text;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Replay;
using Engine.Tests.Replay;
using FuneralHome.Desktop;
using Quorvel.Host;

namespace FuneralHome.Tests.Desktop;

/// <summary>
/// Recordings of the funeral home replayed through the program. <c>Replays/first-burial.replay</c> is a first burial
/// played with the mouse in a window (driven by xdotool under Xvfb); when a deliberate change to the rules or content
/// makes it leave its checkpoints, record it again as the README says.
/// </summary>
public sealed class ReplayCommandTests : IDisposable
{
    /// <summary>
    /// Read from beside the test assembly, so the recording has to be copied to the build output to
    /// be found.
    /// </summary>
    private static readonly string FirstBurial = Path.Combine(AppContext.BaseDirectory, "Desktop", "Replays", "first-burial.replay");

    private static readonly string PauseMenuRoundTrip = Path.Combine(AppContext.BaseDirectory, "Desktop", "Replays", "pause-menu.replay");

    /// <summary>
    /// xUnit builds a new instance for each test and each theory case, so the fresh GUID gives
    /// every one its own folder and parallel runs cannot meet.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "replay-command-tests-" + Guid.NewGuid().ToString("N"));

    public ReplayCommandTests() => Directory.CreateDirectory(folder);

    /// <summary>
    /// Scenes and documents opened on files in here are disposed at the end of the test method,
    /// before this runs; on Windows an open handle would make the delete throw.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_hand_played_first_burial_replays_to_its_checkpoints_and_its_summary()
    {
        var (code, output, errors) = Replay(FirstBurial);

        // Assert.True rather than Assert.Equal, so that a failure shows the captured errors and
        // how to record again instead of two bare numbers.
        Assert.True(code == ShellExitCodes.ReplayMatched,
            $"{errors}\nIf a deliberate change to the game's rules or content did this, record the burial again with " +
            "tests/FuneralHome.Tests/Desktop/Replays/record-first-burial.sh (see the README, Record and replay).");
        Assert.Contains("\"burials\":1,", output);
        // The pattern asks for at least one checkpoint: a replay that compared nothing would also
        // count as matched.
        Assert.Matches(@"replay matched the recording: \d+ frames, [1-9]\d* checkpoints", errors);
    }

    [Fact]
    public void The_pause_menu_round_trip_replays_with_time_stopped_behind_the_menu_and_the_volume_it_set()
    {
        var file = ReplayFile.Load(PauseMenuRoundTrip);
        var paths = DataPaths.InFolder(Path.Combine(folder, "menu"));
        // Has to come before the scene opens, so that the game starts from the recorded save and
        // preferences instead of an empty folder.
        ReplayStartFiles.Restore(file.Header, paths);
        using var scene = new Scene(new SceneOptions { Paths = paths, Seed = file.Header.Seed, LogSinks = [new MemoryLogSink()] });
        var opened = new FuneralHomeEntry().Open(scene);
        // The playback gets the digest as a function and not as a value, since it needs the state
        // as it is at each checkpoint.
        var playback = new ReplayPlayback(scene, file, opened.StateDigest);
        var menu = scene.FindComponents<PauseMenu>(includeInactive: true)[0];
        var worker = scene.FindComponents<PlayerController>(includeInactive: true)[0].Transform;
        var whileOpen = new List<System.Numerics.Vector3>();
        bool wasOpen = false;
        while (playback.Step())
        {
            // Sampled after each step, so the list holds one worker position for every frame that
            // ended with the menu open.
            if (menu.IsOpen)
            {
                whileOpen.Add(worker.Position);
            }
            // Latches, because by the end of the recording the menu is closed again.
            wasOpen |= menu.IsOpen;
        }

        Assert.True(playback.Finish(),
            $"{playback.Mismatch?.Message}\nIf a deliberate change did this, record it again with tests/FuneralHome.Tests/Desktop/Replays/record-pause-menu.sh.");
        Assert.True(wasOpen && !menu.IsOpen, "the recording opens the menu and resumes");
        // Keeps the next assertion meaningful: with a single sample it would only compare a
        // position with itself.
        Assert.True(whileOpen.Count > 10);
        Assert.All(whileOpen, p => Assert.Equal(whileOpen[0], p));
        // The worker ends somewhere else, so his standing still above came from the menu and not
        // from a recording in which he never walks.
        Assert.NotEqual(whileOpen[0], worker.Position);
        // Two steps down from full music volume, written to the replay's own preferences.
        using var preferences = System.Text.Json.JsonDocument.Parse(File.ReadAllText(paths.PreferencesFile));
        Assert.Equal(0.8, preferences.RootElement.GetProperty("float").GetProperty("AudioPreference__BGM_VOL").GetDouble(), 4);
        // The loop above drove the playback directly; this sends the same file through the command
        // line as well.
        var (code, _, errors) = Replay(PauseMenuRoundTrip);
        Assert.True(code == ShellExitCodes.ReplayMatched, errors);
    }

    [Fact]
    public void A_changed_pay_is_caught_at_the_first_checkpoint_after_the_burial_pays_naming_the_money()
    {
        // An unchanged replay supplies the expected frame and money, so the test holds no numbers
        // that a new recording would make stale.
        var (paidAt, checkpointFrames, money) = Timeline(FirstBurial);
        // A difference only shows when digests are compared. With checkpoints at frames 60, 120
        // and 180 and pay at 130, the replay is caught at 180; pay landing on 120 itself is caught
        // there, hence >= and not >.
        int expected = checkpointFrames.First(f => f >= paidAt);

        // Changing the prefab raises the pay of guests created from it, while the recorded input
        // stays the same, so the money is what parts from the recording.
        var (code, _, errors) = Replay(FirstBurial, scene => scene.FindComponents<GuestsSpawner>(includeInactive: true)[0].guestPrefab!.valueEachPaper += 5);

        Assert.Equal(ShellExitCodes.ReplayDiverged, code);
        Assert.Contains($"the replay left the recording at frame {expected} (", errors);
        Assert.Contains($"money recorded {money[expected]}, replayed ", errors);
        // The line above would also pass if the message gave the same figure twice; this demands
        // that the replayed money differs.
        Assert.DoesNotContain($"money recorded {money[expected]}, replayed {money[expected]}", errors);
    }

    [Fact]
    public void The_recorded_replays_still_match_with_every_debug_tool_on()
    {
        foreach (string recording in new[] { FirstBurial, PauseMenuRoundTrip })
        {
            // TurnAllOn is passed as the scene change, so a tool that disturbed anything in the
            // digest would make the replay diverge.
            var (code, _, errors) = Replay(recording, DebugTools.TurnAllOn);
            Assert.True(code == ShellExitCodes.ReplayMatched, errors);
        }
    }

    [Fact]
    public void A_headless_run_recorded_with_autoplay_replays_to_the_same_summary_without_its_data_folder()
    {
        string data = Path.Combine(folder, "player");
        string recording = Path.Combine(folder, "autoplay.replay");
        var runOutput = new StringWriter();

        Assert.Equal(0, Program.Shell.Run(["--headless", "--autoplay", "--seconds", "90", "--seed", "11", "--data-dir", data, "--record", recording], runOutput, new StringWriter()));
        // What the player's folder holds afterwards plays no part in the replay.
        File.WriteAllText(Path.Combine(data, "SavedData.json"), "{\"income\":999999,\"savedGraves\":[]}");
        // Kept to show at the end that the replay wrote nothing to the player's folder, just as
        // the absurd income shows it read nothing from there.
        string saveBefore = File.ReadAllText(Path.Combine(data, "SavedData.json"));
        var (code, output, errors) = Replay(recording);

        Assert.True(code == ShellExitCodes.ReplayMatched, errors);
        // Compared without the timings, which depend on the machine and differ between two runs of
        // the same game.
        Assert.Equal(Figures(runOutput.ToString()), Figures(output));
        Assert.Contains("\"burials\":", output);
        Assert.Equal(saveBefore, File.ReadAllText(Path.Combine(data, "SavedData.json")));
    }

    [Fact]
    public void A_recording_from_a_lived_in_folder_holds_only_the_save_and_the_preferences_and_a_byte_or_two_a_frame()
    {
        string data = Path.Combine(folder, "player");
        // A first run without recording gives the folder a real save for the second run to start
        // from.
        Assert.Equal(0, Program.Shell.Run(["--headless", "--autoplay", "--seconds", "30", "--seed", "5", "--data-dir", data], new StringWriter(), new StringWriter()));
        File.WriteAllText(Path.Combine(data, DataPaths.PreferencesFileName), "{\"float\":{\"volume\":0.25}}");
        // What a folder gathers over weeks of play, each file small enough to pass for a save: none of it is the player's to send.
        byte[] privateText = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("{\"event\":\"private\"}\n", 40_000)));
        // Each of these files is 20 bytes times 40,000, or 800,000 bytes.
        foreach (string name in new[] { Program.Shell.LogFileName + ".1", "analytics-outbox.jsonl.1", "last-run.replay", "last-fault.replay" })
        {
            File.WriteAllBytes(Path.Combine(data, name), privateText);
        }
        string recording = Path.Combine(folder, "sent.replay");
        // Taken before the recorded run, so it lists the saves that run starts with, in the
        // entry's own order, which the header has to repeat.
        string[] saves = [.. new FuneralHomeEntry().SaveFiles.Where(name => File.Exists(Path.Combine(data, name)))];
        // Without this, an empty list would match a header that had left the save out.
        Assert.Contains(DataSaver.SAVED_FILE_NAME, saves);

        Assert.Equal(0, Program.Shell.Run(["--headless", "--autoplay", "--seconds", "60", "--seed", "5", "--data-dir", data, "--record", recording], new StringWriter(), new StringWriter()));

        var file = ReplayFile.Load(recording);
        // Compares whole sequences, so one extra name, such as a log or an older replay, fails as
        // surely as a missing one.
        Assert.Equal(saves, file.Header.Files.Select(f => f.Name));
        Assert.Equal("{\"float\":{\"volume\":0.25}}", Encoding.UTF8.GetString(file.Header.Preferences!));
        // The README's size: a header of about a kilobyte with the start files, then a byte or two a frame.
        long length = new FileInfo(recording).Length;
        // 60 s at 60 frames a second is 3,600 frames, which puts the limit at 2048 + 7200 = 9,248
        // bytes.
        Assert.True(length < 2048 + (2 * file.Frames), $"{length} bytes for {file.Frames} frames");
    }

    [Fact]
    public void A_replay_into_a_given_data_folder_leaves_the_replayed_save_there_and_refuses_a_folder_in_use()
    {
        string scratch = Path.Combine(folder, "scratch");

        var (code, _, errors) = Replay(FirstBurial, dataDir: scratch);
        // The same call again: the first replay has left its files in the folder, and that alone
        // is the reason for the refusal.
        var (busyCode, _, busyErrors) = Replay(FirstBurial, dataDir: scratch);

        Assert.True(code == ShellExitCodes.ReplayMatched, errors);
        // The run unlocked two graves on top of the two a fresh save has.
        Assert.Contains("\"name\":\"Grave_4\"", File.ReadAllText(Path.Combine(scratch, "SavedData.json")));
        Assert.Equal(ShellExitCodes.ReplayRefused, busyCode);
        Assert.Contains("is not empty", busyErrors);
    }

    [Fact]
    public void A_replay_of_other_content_is_refused_naming_the_content_it_was_recorded_on()
    {
        byte[] bytes = File.ReadAllBytes(FirstBurial);
        string content = ((ISceneEntry)new FuneralHomeEntry()).ContentHash;
        string path = Path.Combine(folder, "other-content.replay");
        // The header is edited and then rehashed, so that the file is refused for its content and
        // not as damaged.
        File.WriteAllBytes(path, ReplayFileBytes.Rehash(ReplayFileBytes.ReplaceInHeader(bytes, $"\"content\":\"{content}\"", "\"content\":\"0123456789abcdef\"")));

        var (code, output, errors) = Replay(path);

        Assert.Equal(ShellExitCodes.ReplayRefused, code);
        Assert.Empty(output);
        Assert.Equal(
            $"FuneralHome: cannot replay: '{path}' was recorded on funeral-home content 0123456789abcdef (by {ReplayFile.Load(FirstBurial).Header.Program}); this build has content {content}, so it cannot replay it.",
            errors.Trim());
    }

    [Theory]
    [InlineData("truncated", "is truncated (")]
    [InlineData("foreign", "is not a replay file.")]
    [InlineData("missing", "does not exist.")]
    // About 1 MB of repeat bytes: twelve days of frames, refused before any of them runs.
    [InlineData("twelve-days", "is too long to replay (over 604800 s of game time by frame 36287")]
    [InlineData("many-start-files", "is damaged: its header names more than 64 start files")]
    [InlineData("hostile-name", @"is damaged: it names a start file '\x1B]0;owned\x07\x1B[2J\n' that is not a plain file name")]
    public void A_bad_file_gets_one_clear_line_and_exit_code_2(string damage, string reason)
    {
        string path = Path.Combine(folder, damage + ".replay");
        byte[] good = File.ReadAllBytes(FirstBurial);
        // The "missing" case has no branch here: its file is never written, so the path leads
        // nowhere.
        switch (damage)
        {
            case "truncated":
                File.WriteAllBytes(path, good[..(good.Length - 100)]);
                break;
            case "foreign":
                // Valid JSON in the shape of a save, to show that being readable text is not
                // enough to pass for a replay.
                File.WriteAllText(path, "{\"income\":40}");
                break;
            case "twelve-days":
                // 63,000,000 frames of 1/60 s are 1,050,000 s, a little over twelve days, against
                // a limit of 604,800 s, which is seven. The limit falls near frame 36,288,000, and
                // the expected text stops after 36287 so the remaining digits stay free.
                File.WriteAllBytes(path, ReplayFileBytes.WithRepeatedFrames(good, 63_000_000, 1f / 60f));
                break;
            case "many-start-files":
                string names = string.Join(",", Enumerable.Range(0, 100_000).Select(i => $"\"f{i}\":\"\""));
                // Works because the first burial was recorded with no start files, so its header
                // holds an empty "files" object to fill.
                File.WriteAllBytes(path, ReplayFileBytes.Rehash(ReplayFileBytes.ReplaceInHeader(good, "\"files\":{}", "\"files\":{" + names + "}")));
                break;
            case "hostile-name":
                // The doubled backslashes put JSON escapes in the file, which become real control
                // characters once the header is parsed. The expected message spells them out as
                // visible text instead.
                const string hostile = "\"\\u001b]0;owned\\u0007\\u001b[2J\\n\":\"\"";
                File.WriteAllBytes(path, ReplayFileBytes.Rehash(ReplayFileBytes.ReplaceInHeader(good, "\"files\":{}", "\"files\":{" + hostile + "}")));
                break;
        }

        var (code, output, errors) = Replay(path);

        Assert.Equal(ShellExitCodes.ReplayRefused, code);
        Assert.Empty(output);
        Assert.StartsWith($"FuneralHome: cannot replay: '{path}' {reason}", errors);
        Assert.Single(errors.Trim().Split('\n'));
        // TrimEnd takes off the closing newline, which is itself a control character and would
        // fail the check.
        Assert.DoesNotContain(errors.TrimEnd(), char.IsControl);
    }

    [Fact]
    public void The_game_writes_its_state_digest_for_a_checkpoint_without_allocating()
    {
        using var scene = new Scene(new SceneOptions { LogSinks = [new MemoryLogSink()], Seed = 3 });
        var opened = ((ISceneEntry)new FuneralHomeEntry()).Open(scene);
        var input = new ScriptedInput();
        scene.Input = input;
        opened.StartAutoplay(input);
        // Long enough for guests to have arrived, which the pattern at the end requires with a
        // count of at least one.
        new HeadlessHost(scene).RunSeconds(30);
        var text = new StringBuilder(256);
        // A first write outside the measurement, so that one-time costs such as growing the
        // builder are not counted.
        opened.WriteStateDigest(text);

        // Counts this thread only, so work on other threads cannot disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            text.Clear();
            opened.WriteStateDigest(text);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Comes after the measurement because StateDigest returns a new string; both ways of
        // asking must give the same text.
        Assert.Equal(opened.StateDigest(), text.ToString());
        Assert.Matches(@"^money=\d+;graves=[LOBR]{6};worker=-?\d+\.\d\d,-?\d+\.\d\d,-?\d+\.\d\d;guests=[1-9]\d*$", text.ToString());
    }

    /// <summary>
    /// Runs the shell as a user would, always headless. Without dataDir the option is left out and
    /// the program picks the folder; change is handed to the shell to alter the scene.
    /// </summary>
    private static (int Code, string Output, string Errors) Replay(string path, Action<Scene>? change = null, string? dataDir = null)
    {
        string[] args = dataDir is null ? ["--replay", path, "--headless"] : ["--replay", path, "--headless", "--data-dir", dataDir];
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Program.Shell.Run(args, output, errors, change);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>Replays unchanged, frame by frame: when money first grew, which frames carry checkpoints, and the money at each.</summary>
    private (int PaidAt, List<int> CheckpointFrames, Dictionary<int, string> Money) Timeline(string path)
    {
        var file = ReplayFile.Load(path);
        var paths = DataPaths.InFolder(Path.Combine(folder, "timeline"));
        ReplayStartFiles.Restore(file.Header, paths);
        using var scene = new Scene(new SceneOptions { Paths = paths, Seed = file.Header.Seed, LogSinks = [new MemoryLogSink()] });
        var opened = new FuneralHomeEntry().Open(scene);
        var playback = new ReplayPlayback(scene, file, opened.StateDigest);
        // Takes the first field of the digest and cuts its label: "money=40;graves=..." gives
        // "40".
        string MoneyNow() => opened.StateDigest().Split(';')[0]["money=".Length..];
        int paidAt = -1;
        var checkpoints = new List<int>();
        var money = new Dictionary<int, string>();
        while (playback.Step())
        {
            var clock = scene.Clock;
            // A checkpoint falls on the frame that carries unscaled time into a new whole second:
            // going from 0.99 to 1.01 the floor rises from 0 to 1. The divergence test relies on
            // this matching where the recording has its checkpoints.
            if (Math.Floor(clock.UnscaledTimeAsDouble) > Math.Floor(clock.UnscaledTimeAsDouble - clock.UnscaledDeltaTime))
            {
                checkpoints.Add(playback.FramesPlayed);
            }
            money[playback.FramesPlayed] = MoneyNow();
            // Only the first rise counts. Frame 1 is left out because it has no earlier entry, and
            // looking one up would throw.
            if (paidAt < 0 && playback.FramesPlayed > 1 && int.Parse(money[playback.FramesPlayed]) > int.Parse(money[playback.FramesPlayed - 1]))
            {
                paidAt = playback.FramesPlayed;
            }
        }
        // The figures only describe the recording if this unchanged run matched it to the end.
        Assert.True(playback.Finish(), playback.Mismatch?.Message);
        Assert.True(paidAt > 0);
        return (paidAt, checkpoints, money);
    }

    /// <summary>The summary without its wall-clock timings.</summary>
    private static string Figures(string summary)
    {
        string line = summary.Trim();
        // Cuts from wallSeconds to the end, which also drops firstFrameSeconds behind it. A
        // summary without that key gives an index of -1 and the slice throws.
        return line[..line.IndexOf(",\"wallSeconds\"", StringComparison.Ordinal)];
    }
}
