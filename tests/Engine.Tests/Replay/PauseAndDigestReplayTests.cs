/*
 * Checks two kinds of agreement between a recording and its replay. The first test records 60
 * steps in one scene, turns the recorder's bytes into a playback through ReplayFixture, and
 * compares two PauseJournal components, one in either scene, that log the paused state as they
 * update. The second gives recorder and playback fixed digest strings, so a mismatch can come from
 * nothing but the field one of them lacks.
 */
using Engine.Replay;

namespace Engine.Tests.Replay;

/// <summary>
/// Pauses a replay must reproduce at the same frame (the host's between frames, the game's own inside one), and
/// checkpoint fields that one side has and the other lacks.
/// </summary>
public class PauseAndDigestReplayTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void Host_pauses_between_frames_and_the_game_s_own_pauses_replay_at_the_same_frames()
    {
        var (recordedScene, recorded) = ReplayFixture.NewScene();
        var recordedJournal = recordedScene.CreateObject("journal").AddComponent<PauseJournal>();
        var recorder = new ReplayRecorder(recordedScene, ReplayFixture.Header(), recorded.Digest);
        for (int i = 1; i <= 60; i++)
        {
            // The host loses and regains the foreground between frames.
            if (i == 10)
            {
                recordedScene.Pause();
            }
            else if (i == 20)
            {
                recordedScene.Resume();
            }
            recorder.Step(Frame);
        }
        var bytes = recorder.ToBytes();

        var (playback, replayed) = ReplayFixture.Replay(bytes);
        // Replay builds its scene with the walker alone. The journal has to join before Run, since
        // it is what pauses the replayed scene at frame 30.
        var replayedJournal = replayed.SceneObject.Scene.CreateObject("journal").AddComponent<PauseJournal>();

        Assert.True(playback.Run(), playback.Mismatch?.Message);
        Assert.Equal(recordedJournal.Frames, replayedJournal.Frames);
        Assert.Contains("11:paused", recordedJournal.Frames);
        // The journal notes the state before it acts, so its pause in frame 30 first shows at 31
        // and its resume in frame 35 at 36.
        Assert.Contains("31:paused", recordedJournal.Frames);
        Assert.Contains("36:playing", recordedJournal.Frames);
        Assert.Equal(recorded.pauses, replayed.pauses);
    }

    [Theory]
    [InlineData("a=1", "a=1;b=2", "b", "nothing", "2")]
    [InlineData("a=1;b=2", "a=1", "b", "2", "nothing")]
    public void A_checkpoint_field_only_one_side_has_is_a_difference(string recordedDigest, string replayedDigest, string field, string recordedValue, string replayedValue)
    {
        var scene = new Scene(new SceneOptions { LogSinks = [new MemoryLogSink()], FaultMode = FaultMode.Strict });
        var recorder = new ReplayRecorder(scene, ReplayFixture.Header(), () => recordedDigest);
        // Ninety steps of 1/60 s make 1.5 s, enough to pass the one-second mark where a checkpoint
        // falls.
        for (int i = 0; i < 90; i++)
        {
            recorder.Step(Frame);
        }
        var file = ReplayFile.Parse(recorder.ToBytes());
        using var again = new Scene(new SceneOptions { LogSinks = [new MemoryLogSink()], FaultMode = FaultMode.Strict });

        var playback = new ReplayPlayback(again, file, () => replayedDigest);

        Assert.False(playback.Run());
        // Both sides agree on a=1, which leaves b as the single difference; the side without it
        // reads "nothing".
        var difference = Assert.Single(playback.Mismatch!.Differences);
        Assert.Equal(new ReplayDifference(field, recordedValue, replayedValue), difference);
    }

    /// <summary>Writes each frame whether the scene was paused when it updated; pauses itself at frame 30 and resumes at 35.</summary>
    private sealed class PauseJournal : Component
    {
        public List<string> Frames { get; } = [];

        protected override void OnFrameUpdate()
        {
            int frame = Scene.Clock.FrameCount;
            Frames.Add($"{frame}:{(Scene.IsPaused ? "paused" : "playing")}");
            if (frame == 30)
            {
                Scene.Pause();
            }
            else if (frame == 35)
            {
                Scene.Resume();
            }
        }
    }
}
