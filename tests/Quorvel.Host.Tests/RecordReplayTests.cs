/*
 * Runs the shell in-process to check what --record writes and what --replay makes of it, judged by
 * exit code, error text and the JSON summary. The tests that compare runs record with one
 * TestShell.Run and feed the file to a second run of the same shell. The fault test goes below the
 * shell and drives RunRecording on a scene of its own. xUnit builds a new instance for each test
 * case, so each has its own folder and no recording or player data carries over.
 */
using Engine;
using Engine.Replay;
using Quorvel.Showcase;

namespace Quorvel.Host.Tests;

/// <summary>Record and replay through the shell, on the framework's showcase.</summary>
public sealed class RecordReplayTests : IDisposable
{
    private readonly TempFolder folder = new();

    /// <summary>
    /// TempFolder only composes a path. The folder has to exist before a test writes a file
    /// straight into it, as the foreign and blocked cases do.
    /// </summary>
    public RecordReplayTests() => Directory.CreateDirectory(folder.Path);

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_recorded_headless_autoplay_replays_to_the_same_figures_from_a_scratch_folder()
    {
        var shell = TestShell.Make();
        string data = folder.Combine("player");
        string recording = folder.Combine("run.replay");
        var run = TestShell.Run(shell, ["--headless", "--autoplay", "--seconds", "20", "--seed", "3", "--data-dir", data, "--record", recording]);
        Assert.True(run.Code == 0, run.Errors);
        // The run names no scene, so the header also shows that the shell picked the showcase by
        // itself.
        var header = ReplayFile.Load(recording).Header;
        Assert.Equal((shell.Version, "showcase", 3, true), (header.Program, header.SceneName, header.Seed, header.Autoplay));

        // Only the file is passed: scene, seed and autoplay are not repeated, so equal figures
        // depend on what the recording carries.
        var replay = TestShell.Run(shell, ["--replay", recording, "--headless"]);

        Assert.True(replay.Code == ShellExitCodes.ReplayMatched, replay.Errors);
        // 20 seconds at 60 frames a second make the 1200 frames. The pattern wants a checkpoint
        // count of at least one, so a replay that compared nothing does not pass.
        Assert.Matches(@"replay matched the recording: 1200 frames, [1-9]\d* checkpoints", replay.Errors);
        Assert.Equal(Figures(run.Output), Figures(replay.Output));
        Assert.DoesNotContain("HostTest: warning", replay.Errors);
    }

    [Fact]
    public void A_replay_whose_scene_changed_before_the_first_frame_leaves_the_recording()
    {
        var shell = TestShell.Make();
        string recording = folder.Combine("run.replay");
        // The recording must succeed first, or the exit code below would say nothing about
        // divergence.
        Assert.Equal(0, TestShell.Run(shell, ["--headless", "--autoplay", "--seconds", "10", "--seed", "3", "--data-dir", folder.Combine("data"), "--record", recording]).Code);

        // Half speed: the autopilot's player covers less ground by the first checkpoint.
        var replay = TestShell.Run(shell, ["--replay", recording, "--headless"], scene => scene.Clock.TimeScale = 0.5f);

        Assert.Equal(ShellExitCodes.ReplayDiverged, replay.Code);
        Assert.Contains("the replay left the recording at frame ", replay.Errors);
    }

    [Fact]
    public void A_scene_without_a_digest_replays_without_comparing_and_says_so()
    {
        var shell = TestShell.Make();
        string recording = folder.Combine("still.replay");
        // The still scene has to be named, because a run without --scene takes the showcase.
        Assert.Equal(0, TestShell.Run(shell, ["--headless", "--scene", "still", "--frames", "30", "--data-dir", folder.Combine("data"), "--record", recording]).Code);

        var replay = TestShell.Run(shell, ["--replay", recording, "--headless"]);

        // Having nothing to compare shares the exit code of a match, so only the message tells the
        // two apart.
        Assert.Equal(ShellExitCodes.ReplayMatched, replay.Code);
        Assert.Contains("HostTest: replayed 30 frames; the scene records no state, so nothing was compared.", replay.Errors);
    }

    [Theory]
    [InlineData("missing", "does not exist.")]
    [InlineData("foreign", "is not a replay file.")]
    [InlineData("other-game", "is a replay of scene 'other-scene', which this program does not have")]
    public void A_file_that_cannot_be_replayed_gets_one_line_and_exit_code_2(string kind, string reason)
    {
        var shell = TestShell.Make();
        string path = folder.Combine(kind + ".replay");
        // The "missing" kind takes neither branch, so its path names no file.
        if (kind == "foreign")
        {
            // Well-formed JSON, so being parseable is not enough to pass for a replay.
            File.WriteAllText(path, "{\"income\":40}");
        }
        else if (kind == "other-game")
        {
            // A genuine recording from a shell with another scene: the file itself loads, and only
            // its scene name is unknown to the replaying shell.
            var other = new GameShell("Other", [new Engine.Hosting.ViewSceneEntry("other-scene", "Other", _ => { })]);
            Assert.Equal(0, TestShell.Run(other, ["--headless", "--frames", "5", "--data-dir", folder.Combine("other"), "--record", path]).Code);
        }

        var (code, output, errors) = TestShell.Run(shell, ["--replay", path, "--headless"]);

        Assert.Equal(ShellExitCodes.ReplayRefused, code);
        Assert.Empty(output);
        Assert.StartsWith($"HostTest: cannot replay: '{path}' {reason}", errors);
        // Trim drops the final line break, so a stack trace or a second message would give more
        // than one element.
        Assert.Single(errors.Trim().Split('\n'));
    }

    [Fact]
    public void A_fault_keeps_the_recording_so_far_beside_the_log_and_goes_on()
    {
        var log = new MemoryLogSink();
        using var scene = new Scene(new SceneOptions { LogSinks = [log] });
        var session = GameSession.Open(scene, new ShowcaseEntry(), autoplay: false, "HostTest", TextWriter.Null);
        var recorder = RunRecording.Start(scene, session, new RunRecording.StartState(null, []), seed: 0, autoplay: false, "HostTest 1");
        string keepAs = folder.Combine(RunRecording.LastRunFileName);

        // Guard must let the exception through after saving. The body steps the recorder 90 times
        // without running the scene, then throws.
        var fault = Assert.Throws<InvalidOperationException>(() => RunRecording.Guard(recorder, scene.Log, keepAs, null, folder.Path, () =>
        {
            for (int i = 0; i < 90; i++)
            {
                recorder.Step(1f / 60f);
            }
            throw new InvalidOperationException("the renderer lost its device");
        }));

        Assert.Equal("the renderer lost its device", fault.Message);
        // keepAs is not written on a fault; the frames go to FaultFileName in the folder passed
        // after it.
        Assert.False(File.Exists(keepAs));
        var kept = ReplayFile.Load(folder.Combine(RunRecording.FaultFileName));
        Assert.Equal(90, kept.Frames);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("Unhandled fault: System.InvalidOperationException: the renderer lost its device", StringComparison.Ordinal));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains(RunRecording.FaultFileName, StringComparison.Ordinal));
    }

    [Fact]
    public void A_recording_that_cannot_be_written_fails_the_run_with_code_1_after_its_summary()
    {
        var shell = TestShell.Make();
        // A plain file stands where the recording's parent folder would be, so the path cannot be
        // created.
        string blocker = folder.Combine("a-file");
        File.WriteAllText(blocker, "in the way");

        var (code, output, errors) = TestShell.Run(shell, ["--headless", "--frames", "5", "--data-dir", folder.Combine("data"), "--record", Path.Combine(blocker, "run.replay")]);

        Assert.Equal(ShellExitCodes.Failure, code);
        Assert.Contains("\"frames\":5", output);
        Assert.Contains("The recording could not be written", errors);
    }

    /// <summary>The summary without its wall-clock timings.</summary>
    private static string Figures(string summary)
    {
        string line = summary.Trim();
        // Cuts from the timing field to the end: {"frames":5,"wallSeconds":0.1} becomes
        // {"frames":5. If the field is absent, IndexOf gives -1 and the range throws, so the
        // comparison fails loudly.
        return line[..line.IndexOf(",\"wallSeconds\"", StringComparison.Ordinal)];
    }
}
