/*
 * Steps scenes in quarter-second frames and checks which animation state holds, which events are
 * sent and at what phase a motion is read. Each test gives a controller states one second long,
 * moves time on through Frames, then looks at what was gathered. Listener collects event strings
 * and PhaseProbe collects phases, both in the order they arrive, so the last entry belongs to the
 * latest frame.
 */
using Engine.Animation;
using Engine.Rendering;
using Engine.Tests.Core;

namespace Engine.Tests.Animation;

/// <summary>Which transition holds, and the clock a state's events and motion are read at, frame by frame.</summary>
public class StateClockTests
{
    // Quarter-second frames land exactly on the quarters of a one-second clip.
    private const float Quarter = 0.25f;

    private static readonly CharacterColors Plain = new(Color.White, Color.White, Color.White, Color.White);

    private static void Frames(Scene scene, int n)
    {
        for (int i = 0; i < n; i++)
        {
            scene.Step(Quarter);
        }
    }

    [Theory]
    [InlineData(1f, false, "Idle")] // greater means greater: the threshold itself does not hold
    [InlineData(1.01f, false, "Walk")]
    [InlineData(0f, true, "Idle")] // falling leads out of Walk only
    [InlineData(1.01f, true, "Fall")]
    public void A_transition_holds_past_its_threshold_and_only_from_its_own_state(float speed, bool falling, string expected)
    {
        using var scene = TestScenes.New();
        var c = scene.CreateObject("Walker").AddComponent<AnimationController>();
        c.AddState("Idle", 1f);
        c.AddState("Walk", 1f);
        c.AddState("Fall", 1f);
        c.AddTransition("Idle", "Walk").WhenGreater("speed", 1f).Blend(0f);
        c.AddTransition("Walk", "Fall").When("falling", true).Blend(0f);
        c.SetFloat("speed", speed);
        c.SetBool("falling", falling);

        // The longest row goes Idle to Walk to Fall. Three frames leave room for that even if only
        // one transition is taken a frame, and the zero blends leave no state lingering.
        Frames(scene, 3);

        Assert.Equal(expected, c.CurrentState!.Name);
    }

    [Fact]
    public void Events_on_frame_boundaries_are_sent_once_each_cycle()
    {
        using var scene = TestScenes.New();
        var o = scene.CreateObject("Clock");
        var heard = o.AddComponent<Listener>();
        o.AddComponent<AnimationController>().AddState("Tick", 1f, loop: true)
            .AddEvent(0f, nameof(Listener.Hear), "start")
            .AddEvent(0.5f, nameof(Listener.Hear), "half");

        // Eight quarters make 2 seconds: "start" is due at 0, 1 and 2, "half" at 0.5 and 1.5. The
        // fifth event falls exactly on the end of the last frame and must not be held over.
        Frames(scene, 8);

        Assert.Equal(["start", "half", "start", "half", "start"], heard.Heard);
    }

    [Fact]
    public void A_looping_motion_is_read_at_the_wrapped_phase()
    {
        using var scene = TestScenes.New();
        var (c, _) = Character(scene);
        var walk = new PhaseProbe();
        c.AddState("Walk", 1f, loop: true, walk);

        // Six quarters are 1.5 seconds, so the one-second loop has wrapped once and the last phase
        // is 0.5, not 1.5.
        Frames(scene, 6);

        Assert.Equal(0.5f, walk.Phases[^1], 4);
    }

    [Fact]
    public void A_blend_keeps_reading_the_state_it_leaves_at_that_state_s_own_time()
    {
        using var scene = TestScenes.New();
        var (c, _) = Character(scene);
        var from = new PhaseProbe();
        var to = new PhaseProbe();
        c.AddState("From", 1f, loop: true, from);
        c.AddState("To", 1f, loop: true, to);
        Frames(scene, 2);

        c.Play("To", blendSeconds: 1f);
        // From had run 0.5 seconds and goes on to 0.75, while To starts at 0 and reaches 0.25. The
        // blend lasts a whole second, so both motions are still read on this frame.
        Frames(scene, 1);

        Assert.Equal(0.75f, from.Phases[^1], 4);
        Assert.Equal(0.25f, to.Phases[^1], 4);
    }

    private static (AnimationController Controller, SkinnedLook Look) Character(Scene scene)
    {
        var o = scene.CreateObject("Character");
        var look = SkinnedLook.Build(scene, o.Transform, Plain);
        return (o.AddComponent<AnimationController>(), look);
    }

    private sealed class Listener : Component
    {
        public List<string> Heard { get; } = [];

        public void Hear(string what) => Heard.Add(what);
    }

    /// <summary>Stands at rest and notes every phase it is asked for.</summary>
    private sealed class PhaseProbe : PoseMotion
    {
        public List<float> Phases { get; } = [];

        public override PoseSample Evaluate(float phase, float time)
        {
            Phases.Add(phase);
            return PoseSample.Rest;
        }
    }
}
