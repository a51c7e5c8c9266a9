using Engine.Input;
using Engine.Replay;

namespace Engine.Tests.Replay;

/// <summary>
/// Checkpoints follow the unscaled clock: a game that stops its clock (a pause menu) or slows it (a slow-motion
/// moment) still gets one each second, and a replay still catches a difference made while the clock stood still.
/// </summary>
public class StoppedClockReplayTests
{
    private const int Frames = 600;

    [Fact]
    public void A_recording_through_a_stopped_and_a_slowed_clock_has_a_checkpoint_each_second_and_replays_them_all()
    {
        var (bytes, walker, scene) = Record();
        var (playback, _) = ReplayFixture.Replay(bytes, w => w.SceneObject.AddComponent<ClockDriver>());

        Assert.True(playback.Run(), playback.Mismatch?.Message);
        Assert.Equal((int)scene.Clock.UnscaledTimeAsDouble + 1, playback.CheckpointsMatched);
        // The stretch really stopped and slowed the game's own clock.
        Assert.InRange(scene.Clock.TimeAsDouble, 5.2, 5.8);
        Assert.Equal(3, walker.spaces);
    }

    [Fact]
    public void A_rule_changed_while_the_clock_stands_still_is_caught_at_the_next_unscaled_second()
    {
        var (bytes, recorded, _) = Record();
        var (playback, _) = ReplayFixture.Replay(bytes, w =>
        {
            w.SceneObject.AddComponent<ClockDriver>();
            w.changedRuleFrom = 140;
        });
        int caughtAt = recorded.secondFrames.First(f => f >= 150);

        Assert.False(playback.Run());
        Assert.Equal(caughtAt, playback.Mismatch!.Frame);
        Assert.InRange(caughtAt, 150, 299);
    }

    private static (byte[] Bytes, Walker Walker, Scene Scene) Record()
    {
        var (scene, walker) = ReplayFixture.NewScene();
        walker.SceneObject.AddComponent<ClockDriver>();
        var input = new ScriptedInput();
        scene.Input = input;
        input.At(50, () => input.TapKey(Key.Space));
        input.At(150, () => input.TapKey(Key.Space));
        input.At(350, () => input.TapKey(Key.Space));
        var recorder = new ReplayRecorder(scene, ReplayFixture.Header(), walker.Digest);
        for (int i = 0; i < Frames; i++)
        {
            recorder.Step(1f / 60f);
        }
        scene.Quit();
        return (recorder.ToBytes(), walker, scene);
    }

    /// <summary>Stops the game's clock for frames 100-299 and runs it at a quarter for 300-399, as a game's rules would.</summary>
    private sealed class ClockDriver : Component
    {
        protected override void OnFrameUpdate()
        {
            int frame = Scene.Clock.FrameCount;
            Scene.Clock.TimeScale = frame switch
            {
                >= 100 and < 300 => 0f,
                >= 300 and < 400 => 0.25f,
                _ => 1f,
            };
        }
    }
}
