/*
 * Exercises recording and playback end to end: a scripted scene runs under a ReplayRecorder,
 * ReplayFile.Parse reads the bytes, and ReplayPlayback drives a fresh scene from them, comparing
 * state digests at checkpoints. The first tests cover an exact match, then runs made to diverge by
 * a changed rule or another seed. Others cover a byte cap, a digest that throws, and the input the
 * recorder borrows from the scene. The last ones bound the recording's size, its allocation per
 * frame and the drift of rounded frame times.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Replay;

namespace Engine.Tests.Replay;

public class RecordAndReplayTests
{
    [Fact]
    public void A_replay_feeds_the_scene_what_the_recorded_run_saw_frame_by_frame_and_ends_in_the_same_state()
    {
        var (bytes, recorded, recordedScene) = ReplayFixture.RecordSample();
        var (playback, replayed) = ReplayFixture.Replay(bytes);

        Assert.True(playback.Run(), playback.Mismatch?.Message);

        Assert.Equal(recorded.seen, replayed.seen);
        Assert.Equal(recorded.Digest(), replayed.Digest());
        Assert.Equal(600, playback.FramesPlayed);
        // Exact equality of doubles is intended: the replay adds up the same deltas in the same
        // order, so even the accumulated rounding must agree.
        Assert.Equal(recordedScene.Clock.UnscaledTimeAsDouble, playback.Scene.Clock.UnscaledTimeAsDouble);
        // A checkpoint for each recorded second, and the final state.
        Assert.Equal((int)recordedScene.Clock.UnscaledTimeAsDouble + 1, playback.CheckpointsMatched);
        // Pause and Resume both reach OnAppPause, so the one pause at step 250 counts twice.
        Assert.Equal(2, replayed.pauses);
        Assert.Equal(1, replayed.resizes);
        Assert.True(playback.Scene.QuitRequested);
        // The sample really exercised what it claims to.
        Assert.Equal(12, recorded.spaces);
        Assert.InRange(recorded.heldFrames, 400, 410);
        Assert.Contains(recorded.seen, s => s.Contains("<0.5, -0.25>", StringComparison.Ordinal));
    }

    [Fact]
    public void A_changed_rule_is_caught_at_the_first_checkpoint_after_it_shows_naming_what_differs()
    {
        var (bytes, recorded, _) = ReplayFixture.RecordSample();
        // Under the changed rule the second space pays two; the first checkpoint at or after it must catch that.
        var (playback, replayed) = ReplayFixture.Replay(bytes, w => w.changedRuleFrom = 250);
        // The first tap, near frame 90, comes before the changed rule and still pays 1. The
        // second, near frame 300, pays 2, so the replay reaches 3 where the recording has 2.
        int changedAt = recorded.spaceFrames[1];
        int caughtAt = recorded.secondFrames.First(f => f >= changedAt);

        Assert.False(playback.Run());

        var mismatch = Assert.IsType<ReplayMismatch>(playback.Mismatch);
        Assert.Equal(caughtAt, mismatch.Frame);
        Assert.Equal(mismatch.Frame, playback.FramesPlayed);
        var difference = Assert.Single(mismatch.Differences);
        Assert.Equal(new ReplayDifference("spaces", "2", "3"), difference);
        Assert.Contains($"at frame {mismatch.Frame}", mismatch.Message);
        Assert.Contains("spaces recorded 2, replayed 3", mismatch.Message);
        // Playback halts at the mismatch, so the gamepad press near frame 450, worth 10, is not
        // reached and the count stays at 3.
        Assert.Equal(3, replayed.spaces);
    }

    [Fact]
    public void A_replay_from_another_seed_is_caught_at_the_first_checkpoint()
    {
        var (bytes, recorded, _) = ReplayFixture.RecordSample();
        var file = ReplayFile.Parse(bytes);
        // ReplayFixture.Replay would take the seed from the file's header, so this scene is built
        // by hand. The seed feeds luck through Scene.Random, while position and counts follow the
        // recorded input, hence luck alone differs.
        var (scene, walker) = ReplayFixture.NewScene(seed: 99);
        var playback = new ReplayPlayback(scene, file, walker.Digest);

        Assert.False(playback.Run());
        Assert.Equal(recorded.secondFrames[0], playback.Mismatch!.Frame);
        Assert.Equal("luck", Assert.Single(playback.Mismatch.Differences).Field);
    }

    [Fact]
    public void Passing_the_cap_stops_recording_with_one_log_line_and_the_shorter_replay_still_matches()
    {
        var log = new MemoryLogSink();
        var (bytes, _, scene) = ReplayFixture.RecordSample(frames: 600, capBytes: 300, log: log);

        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.StartsWith("Recording stopped at frame ", warning);
        var file = ReplayFile.Parse(bytes);
        Assert.True(file.Capped);
        // An upper bound of 599 proves that the cap cut the 600-step run short.
        Assert.InRange(file.Frames, 2, 599);
        Assert.Contains($"frame {file.Frames}:", warning);
        // The scene kept its own input once recording stopped.
        Assert.IsType<ScriptedInput>(scene.Input);

        var (playback, _) = ReplayFixture.Replay(bytes);
        Assert.True(playback.Run(), playback.Mismatch?.Message);
        Assert.Equal(file.Frames, playback.FramesPlayed);
        // RecordSample calls Quit after its last step, when the capped recording has already
        // ended, so the replay must not see it.
        Assert.False(playback.Scene.QuitRequested);
    }

    [Fact]
    public void A_failing_digest_while_recording_is_one_counted_fault_and_the_recording_goes_on_without_checkpoints()
    {
        var log = new MemoryLogSink();
        var (scene, walker) = ReplayFixture.NewScene(log: log, faults: FaultMode.Absorbing);
        int digests = 0;
        // The second call throws. The count still being 2 at the end shows that the recorder does
        // not ask again, not even for a final state in ToBytes, which leaves the first checkpoint
        // as the one to match.
        var recorder = new ReplayRecorder(scene, ReplayFixture.Header(), () => ++digests == 2 ? throw new InvalidOperationException("broken") : walker.Digest());
        for (int i = 0; i < 300; i++)
        {
            recorder.Step(1f / 60f);
        }
        var bytes = recorder.ToBytes();

        Assert.Equal(1, scene.Faults.Count);
        Assert.Contains("state digest", Assert.Single(log.Messages(LogLevel.Error)));
        Assert.Equal(2, digests);
        var (playback, _) = ReplayFixture.Replay(bytes);
        Assert.True(playback.Run(), playback.Mismatch?.Message);
        Assert.Equal((300, 1), (playback.FramesPlayed, playback.CheckpointsMatched));
    }

    [Fact]
    public void A_failing_digest_in_a_replay_is_one_counted_fault_and_stops_it_at_that_checkpoint()
    {
        var (bytes, recorded, _) = ReplayFixture.RecordSample();
        var log = new MemoryLogSink();
        var (scene, _) = ReplayFixture.NewScene(log: log, faults: FaultMode.Absorbing);
        // This digest throws on its first call, which comes at the first recorded checkpoint. The
        // failure must show up both as a counted fault and as a mismatch at that frame carrying
        // the exception's text.
        var playback = new ReplayPlayback(scene, ReplayFile.Parse(bytes), () => throw new InvalidOperationException("broken"));

        Assert.False(playback.Run());

        Assert.Equal(1, scene.Faults.Count);
        Assert.Contains("state digest", Assert.Single(log.Messages(LogLevel.Error)));
        Assert.Equal(recorded.secondFrames[0], playback.Mismatch!.Frame);
        Assert.Contains("the state digest failed: broken", playback.Mismatch.Message);
    }

    [Fact]
    public void The_recorder_hands_the_scene_its_own_input_back_when_it_finishes()
    {
        var (scene, _) = ReplayFixture.NewScene();
        var input = new ScriptedInput();
        scene.Input = input;
        var recorder = new ReplayRecorder(scene, ReplayFixture.Header());
        recorder.Step(1f / 60f);
        Assert.NotSame(input, scene.Input);

        recorder.Finish();

        Assert.Same(input, scene.Input);
        // Stepping after Finish adds nothing to the recording, so the parsed file still holds one
        // frame.
        recorder.Step(1f / 60f);
        Assert.Equal(1, ReplayFile.Parse(recorder.ToBytes()).Frames);
    }

    [Fact]
    public void An_hour_of_play_at_a_jittering_refresh_stays_well_under_a_megabyte_and_idle_frames_cost_next_to_nothing()
    {
        const int Hour = 60 * 60 * 60;
        var (idleScene, _) = ReplayFixture.NewScene();
        var idle = new ReplayRecorder(idleScene, ReplayFixture.Header());
        for (int i = 0; i < Hour; i++)
        {
            idle.Step(1f / 60f);
        }
        // Hour is 216,000 frames, so the limit is 3,600 bytes. Repeat bytes covering up to 63
        // frames, as in ReplayFileBytes, need about 3,429 of them.
        Assert.InRange(idle.Bytes, 1, Hour / 60);

        var (scene, walker) = ReplayFixture.NewScene();
        var input = new ScriptedInput();
        scene.Input = input;
        var recorder = new ReplayRecorder(scene, ReplayFixture.Header(), walker.Digest);
        var quantizer = new FrameDeltaQuantizer();
        var random = new Random(5);
        for (int i = 1; i <= Hour; i++)
        {
            // A drag of a second or so every ten seconds, and a tap now and then.
            int phase = i % 600;
            if (phase == 0)
            {
                input.Press(new Vector2(270, 200));
            }
            else if (phase < 60)
            {
                input.MoveTo(new Vector2(270 + (phase * 2), 200 + phase));
            }
            else if (phase == 60)
            {
                input.Release();
            }
            else if (phase == 300)
            {
                input.TapKey(Key.Space);
            }
            // The walker adds a string to seen on each update; without clearing, the list would
            // hold 216,000 of them by the end.
            walker.seen.Clear();
            // The jitter spans 0.2 ms either way, about two ticks of 0.1 ms, so successive deltas
            // often differ and cannot simply be stored as repeats.
            recorder.Step(quantizer.Next((1f / 60f) + ((float)random.NextDouble() - 0.5f) * 0.0004f));
        }
        Assert.InRange(recorder.Bytes, 1, 600_000);
    }

    [Fact]
    public void A_steady_recorded_frame_allocates_nothing()
    {
        using var scene = new Scene(new SceneOptions { LogSinks = [new MemoryLogSink()] });
        var input = new ScriptedInput();
        scene.Input = input;
        int n = 0;
        string[] digests = ["money=1;at=2,3", "money=2;at=2,3", "money=2;at=4,5"];
        // The digests are ready-made strings because building one, as Walker.Digest does, would
        // itself allocate and spoil the measurement. Cycling through three keeps the state
        // changing between checkpoints.
        var recorder = new ReplayRecorder(scene, ReplayFixture.Header(), () => digests[n++ % digests.Length]);
        var quantizer = new FrameDeltaQuantizer();
        void Frames(int count)
        {
            for (int i = 0; i < count; i++)
            {
                if (i % 30 == 0)
                {
                    input.MoveTo(new Vector2(i, i / 2));
                }
                recorder.Step(quantizer.Next(1f / 60f + (i % 3) * 0.0001f));
            }
        }
        // Warm-up: one-time costs such as JIT compilation and early buffer growth should fall
        // before the measured 600 frames.
        Frames(400);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(600);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // A recorder that had stopped would also allocate nothing, so the zero counts only if all
        // 400 + 600 frames were recorded.
        Assert.True(recorder.Frames == 1000 && !recorder.Stopped);
    }

    [Fact]
    public void Rounded_frame_times_follow_the_wall_clock_within_half_a_tick()
    {
        var quantizer = new FrameDeltaQuantizer();
        double wall = 0;
        double stepped = 0;
        var random = new Random(1);
        for (int i = 0; i < 100_000; i++)
        {
            float measured = (float)(0.004 + random.NextDouble() * 0.03);
            wall += measured;
            float delta = quantizer.Next(measured);
            Assert.True(FrameCodec.TryTicks(delta, out _));
            stepped += delta;
            // The bound applies to the running sums, so the quantizer has to carry its rounding
            // error forward. Rounding alone, 1/60 s (166.67 ticks) would become 167 each time and
            // be two thirds of a tick off after two frames. The extra 1e-9 allows for
            // floating-point summation.
            Assert.InRange(stepped - wall, -0.5e-4 - 1e-9, 0.5e-4 + 1e-9);
        }
        // An unusable measurement, NaN or negative, must yield a zero step.
        Assert.Equal(0f, quantizer.Next(float.NaN) + quantizer.Next(-1f));
    }
}
