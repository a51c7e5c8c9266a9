/*
 * Checks the animation graphs by stepping a bare Scene in fixed frames of 1/60 s, and the
 * generated atlases, sounds and prop textures by reading their pixels and samples directly. The
 * graph tests share Worker(), which wires a look, an event log and a controller onto one object,
 * and Frames(), which moves the scene clock. A test sets flags on the controller, steps, then
 * reads the current state, the rig or the log.
 */
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Rendering;

namespace FuneralHome.Tests.SceneBuilding.Props;

/// <summary>The game's own character graphs, poses, faces, sounds and textures.</summary>
public sealed class CharacterContentTests : IDisposable
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each starts with an empty scene
    /// and a fresh clock.
    /// </summary>
    private readonly Scene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>Records the clip events that reach its object, the way the worker's relay would.</summary>
    private sealed class EventLog : Component
    {
        /// <summary>
        /// The frame number is kept beside the text so that a test can check both the order of the
        /// events and when they came.
        /// </summary>
        public List<(int Frame, string Text)> Received { get; } = [];

        public void TriggerAnimationEvent(string text) => Received.Add((Scene.Clock.FrameCount, text));
    }

    /// <summary>
    /// The swing is set to one second, which is 60 frames here; the frame numbers in the shovel
    /// test rest on that.
    /// </summary>
    private (AnimationController Controller, EventLog Log) Worker()
    {
        var o = scene.CreateObject("Worker");
        SkinnedLook.Build(scene, o.Transform, CharacterTextures.Worker);
        var log = o.AddComponent<EventLog>();
        var c = o.AddComponent<AnimationController>();
        CharacterGraphs.Worker(c, shovelSeconds: 1f);
        return (c, log);
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            scene.Step(Frame);
        }
    }

    [Fact]
    public void The_worker_shovels_over_crying_over_running()
    {
        var (c, _) = Worker();
        Frames(1);
        Assert.Equal("Idle", c.CurrentState!.Name);
        // Flags stay on while the next is added, so each step shows the new one winning over those
        // still set: by the time Shovel is expected, all three are true.
        c.SetBool(CharacterGraphs.IsRunning, true);
        Frames(1);
        Assert.Equal("Run", c.CurrentState!.Name);
        c.SetBool(CharacterGraphs.IsCrying, true);
        Frames(1);
        Assert.Equal("Cry", c.CurrentState!.Name);
        c.SetBool(CharacterGraphs.IsFillingGraveHole, true);
        Frames(1);
        Assert.Equal("Shovel", c.CurrentState!.Name);
        // All three are cleared before a single frame, so Idle must follow at once, without a
        // frame spent in Cry or Run.
        c.SetBool(CharacterGraphs.IsFillingGraveHole, false);
        c.SetBool(CharacterGraphs.IsCrying, false);
        c.SetBool(CharacterGraphs.IsRunning, false);
        Frames(1);
        Assert.Equal("Idle", c.CurrentState!.Name);
    }

    [Fact]
    public void A_shovel_swing_sends_up_then_in_once_at_their_times()
    {
        var (c, log) = Worker();
        c.SetBool(CharacterGraphs.IsFillingGraveHole, true);
        Frames(1);
        Assert.Equal(1f, c.GetCurrentStateLength(0), 4);
        // With the frame already run this makes 180 frames, or three swings, hence three pairs. A
        // fourth "up" would be due only around frame 210.
        Frames(179);
        Assert.Equal(
            ["DirtShoveledUp", "DirtShoveledIn", "DirtShoveledUp", "DirtShoveledIn", "DirtShoveledUp", "DirtShoveledIn"],
            log.Received.Select(r => r.Text));
        // The swing starts with frame 1: up at half a swing (frame 30), in at 0.85 (frame 51), the next up a second later.
        Assert.InRange(log.Received[0].Frame, 30, 31);
        Assert.InRange(log.Received[1].Frame, 51, 52);
        Assert.InRange(log.Received[2].Frame, 90, 91);
        // Ties the texts the graph sends to the ones GraveHoleFiller declares, so that the two
        // cannot drift apart unnoticed.
        Assert.Equal(GraveHoleFiller.DirtShoveledUp, CharacterGraphs.DirtShoveledUp);
        Assert.Equal(GraveHoleFiller.DirtShoveledIn, CharacterGraphs.DirtShoveledIn);
    }

    [Fact]
    public void Crying_raises_the_hands_to_the_face_and_the_mourners_cry_too()
    {
        var (c, _) = Worker();
        var rig = c.Look!.Rig;
        Frames(1);
        // Vector3 is a value type, so this keeps the resting position while the hand moves on.
        var restHand = rig.HandL!.Position;
        c.SetBool(CharacterGraphs.IsCrying, true);
        // Forty frames are about 0.67 s, time for the arms to travel from the idle pose into the
        // crying one.
        Frames(40);
        Assert.True(rig.HandL.Position.Y > restHand.Y + 0.4f);

        var guest = scene.CreateObject("Guest").AddComponent<AnimationController>(CharacterGraphs.Guest);
        guest.SetBool(CharacterGraphs.IsCrying, true);
        Frames(1);
        // This guest was given no look, so the test compares the pose object its state refers to,
        // not the place of a hand.
        Assert.Same(CharacterPoses.Cry, guest.CurrentState!.Pose);
    }

    [Fact]
    public void Crying_and_smiling_atlases_differ_only_in_the_face()
    {
        var smile = CharacterTextures.Atlas(CharacterTextures.Worker, crying: false);
        var cry = CharacterTextures.Atlas(CharacterTextures.Worker, crying: true);
        Assert.Equal((CharacterAtlas.Width, CharacterAtlas.Height), (cry.Width, cry.Height));
        int faceDiff = 0;
        for (int y = 0; y < smile.Height; y++)
        {
            for (int x = 0; x < smile.Width; x++)
            {
                bool same = smile.GetPixel(x, y) == cry.GetPixel(x, y);
                // Any difference must fall in the left half: with a width of 8, columns 4 to 7
                // have to match exactly and only columns 0 to 3 add to the count.
                if (x >= smile.Width / 2)
                {
                    Assert.True(same);
                }
                else if (!same)
                {
                    faceDiff++;
                }
            }
        }
        Assert.True(faceDiff > 200);
    }

    [Fact]
    public void The_game_sounds_are_made_in_code_audible_unclipped_and_the_crying_loop_starts_and_ends_silent()
    {
        var sounds = GameSounds.Create();
        foreach (var clip in (AudioClip[])[sounds.Coin, sounds.Unlock, sounds.Shovel, sounds.Crying, sounds.Win, sounds.Lose])
        {
            Assert.InRange(clip.Length, 0.2f, 4f);
            float peak = clip.Samples.Max(MathF.Abs);
            // The floor keeps a clip audible, and the ceiling of 1 is full scale, beyond which
            // 16-bit conversion would clip or wrap.
            Assert.InRange(peak, 0.5f, 1f);
            Assert.Equal(44100, clip.SampleRate);
            Assert.Equal(clip.SampleCount, clip.ToPcm16().Length);
        }
        var crying = sounds.Crying.Samples;
        // A thousand samples are about 23 ms of one channel at 44100 Hz. Near silence at both ends
        // lets the loop restart without a click.
        Assert.True(crying.Take(1000).Max(MathF.Abs) < 0.01f);
        Assert.True(crying.TakeLast(1000).Max(MathF.Abs) < 0.01f);
    }

    [Fact]
    public void The_prop_textures_are_not_blank()
    {
        foreach (var t in new[] { PropTextures.PaperMoney(), PropTextures.Dirt(64), PropTextures.Teardrop(), CharacterAtlas.FaceIcon(Color.White, CharacterTextures.CryingFace) })
        {
            var first = t.GetPixel(0, 0);
            bool varied = false;
            // Scans a single row just past the middle, row 35 for a height of 64, and stops at the
            // first pixel that differs from the corner.
            for (int i = 0; i < t.Width && !varied; i++)
            {
                varied = t.GetPixel(i, (t.Height / 2) + 3) != first;
            }
            Assert.True(varied, t.Name);
        }
    }
}
