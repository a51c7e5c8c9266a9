/*
 * Drives AnimationController through a real Scene stepped by hand and checks what happens to the
 * state, the clip events and the bones. Character builds the shared graph of Idle, Run and Swing,
 * and Frames advances a scene at a fixed 60 frames a second. Tests set parameters first and then
 * step, since the state changes during a step. Clip events reach the EventLog component on the
 * same object, which stores the frame number with the text so that timing can be checked too.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;

namespace Engine.Tests.Animation;

public class AnimationControllerTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Records the clip events that reach its object, the way a relay component would.</summary>
    private sealed class EventLog : Component
    {
        public List<(int Frame, string Text)> Received { get; } = [];

        public int PlainCalls { get; private set; }

        public void TriggerAnimationEvent(string text) => Received.Add((Scene.Clock.FrameCount, text));

        /// <summary>
        /// The blink test names this method in a plain string, so renaming it here breaks that test
        /// without a compile error.
        /// </summary>
        public void Ping() => PlainCalls++;
    }

    private const string Running = "running";
    private const string Swinging = "swinging";

    private static readonly CharacterColors Colors = new(
        Color.FromHex("#F2C6A0"), Color.FromHex("#3E6FB0"), Color.FromHex("#3B3F4A"), Color.FromHex("#5A3A22"));

    /// <summary>A character with idle, run and a one-second swing that calls "Up" halfway and "Down" at 0.85; swinging wins over running.</summary>
    private static (Scene Scene, AnimationController Controller, EventLog Log) Character()
    {
        var scene = new Scene();
        var o = scene.CreateObject("Character");
        SkinnedLook.Build(scene, o.Transform, Colors);
        var log = o.AddComponent<EventLog>();
        var c = o.AddComponent<AnimationController>();
        var idle = c.AddState("Idle", 2.4f, loop: true, Poses.Idle);
        var run = c.AddState("Run", 0.62f, loop: true, Poses.Run);
        // Swing is given no motion, so the limbs stand at rest in it, which the test of the limbs
        // relies on.
        var swing = c.AddState("Swing", 1f, loop: true)
            .AddEvent(0.5f, nameof(EventLog.TriggerAnimationEvent), "Up")
            .AddEvent(0.85f, nameof(EventLog.TriggerAnimationEvent), "Down");
        // A null source lets the transition leave any state. Run and Idle both demand Swinging
        // false, so the three conditions exclude one another and Swinging wins even while Running
        // is true.
        c.AddTransition(null, swing).When(Swinging, true).Blend(0.2f);
        c.AddTransition(null, run).When(Swinging, false).When(Running, true).Blend(0.12f);
        c.AddTransition(null, idle).When(Swinging, false).When(Running, false).Blend(0.2f);
        return (scene, c, log);
    }

    private static void Frames(Scene scene, int n)
    {
        for (int i = 0; i < n; i++)
        {
            scene.Step(Frame);
        }
    }

    [Fact]
    public void Parameters_choose_the_state_by_the_first_transition_that_holds()
    {
        var (scene, c, _) = Character();
        Frames(scene, 1);
        Assert.Equal("Idle", c.CurrentState!.Name);
        c.SetBool(Running, true);
        Frames(scene, 1);
        Assert.Equal("Run", c.CurrentState!.Name);
        c.SetBool(Swinging, true);
        Frames(scene, 1);
        Assert.Equal("Swing", c.CurrentState!.Name);
        c.SetBool(Swinging, false);
        c.SetBool(Running, false);
        Frames(scene, 1);
        Assert.Equal("Idle", c.CurrentState!.Name);
        // A parameter that was never set reads as false or 0 rather than throwing.
        Assert.False(c.GetBool("never set"));
        Assert.Equal(0f, c.GetFloat("never set"));
    }

    [Fact]
    public void A_looping_clip_sends_its_events_once_per_cycle_at_their_times()
    {
        var (scene, c, log) = Character();
        c.SetBool(Swinging, true);
        Frames(scene, 1);
        Assert.Equal(1f, c.GetCurrentStateLength(0), 4);
        // With the first frame this makes 180 frames, or 3 s. The sixth event falls at 2.85 s and
        // a seventh would need 3.5 s.
        Frames(scene, 179);
        // Three seconds of a one-second swing: three ups and three downs, alternating.
        Assert.Equal(
            ["Up", "Down", "Up", "Down", "Up", "Down"],
            log.Received.Select(r => r.Text));
        // The swing starts with frame 1: up at half a swing (frame 30), in at 0.85 (frame 51), the next up a second later.
        Assert.InRange(log.Received[0].Frame, 30, 31);
        Assert.InRange(log.Received[1].Frame, 51, 52);
        Assert.InRange(log.Received[2].Frame, 90, 91);
    }

    [Fact]
    public void Events_survive_a_long_frame_and_speed_changes_the_reported_length()
    {
        var (scene, c, log) = Character();
        c.SetBool(Swinging, true);
        Frames(scene, 1);
        c.Speed = 4f;
        Assert.Equal(0.25f, c.GetCurrentStateLength(), 4);
        Assert.Equal(0f, c.GetCurrentStateLength(1));
        // Each step is 0.3 s at speed 4, or 1.2 cycles, so one frame can cross several events.
        // Three steps reach about 3.6 cycles: Up at 0.5, 1.5, 2.5 and 3.5, Down at 0.85, 1.85 and
        // 2.85, seven in all with Up last.
        scene.Step(0.3f);
        scene.Step(0.3f);
        scene.Step(0.3f);
        Assert.Equal(7, log.Received.Count);
        Assert.Equal("Up", log.Received[^1].Text);
    }

    [Fact]
    public void Events_call_methods_without_arguments_and_ignore_components_without_the_method()
    {
        var scene = new Scene();
        var o = scene.CreateObject("Thing");
        var log = o.AddComponent<EventLog>();
        var c = o.AddComponent<AnimationController>();
        // No component here has NoSuchMethod, and its event must pass without an exception. Sixty
        // frames are 1 s, two cycles of the 0.5 s clip, hence two pings.
        c.AddState("Blink", 0.5f, loop: true).AddEvent(0.1f, "Ping").AddEvent(0.2f, "NoSuchMethod", "x");
        Frames(scene, 60);
        Assert.Equal(2, log.PlainCalls);
        Assert.Empty(log.Received);
    }

    [Fact]
    public void Running_swings_the_limbs_and_a_state_without_a_motion_stands_at_rest()
    {
        var (scene, c, _) = Character();
        var rig = c.Look!.Rig;
        c.SetBool(Running, true);
        Frames(scene, 20);
        float legAngle = MathX.Angle(rig.LegL!.LocalRotation, Quaternion.Identity);
        Assert.True(legAngle > 10f, $"legs should swing, got {legAngle}");
        c.SetBool(Swinging, true);
        // Half a second outlasts the 0.2 s blend into Swing; stopping sooner would leave some of
        // the run pose in the limbs.
        Frames(scene, 30);
        Assert.Equal(0f, MathX.Angle(rig.LegL.LocalRotation, Quaternion.Identity), 2);
        Assert.Equal(MathX.Euler(PoseSample.Rest.ArmL), rig.ArmL!.LocalRotation);
    }

    [Fact]
    public void Rig_weight_blends_the_arms_into_the_carry_pose()
    {
        var (scene, c, _) = Character();
        var rigObject = scene.CreateObject("CarryRig", c.Transform);
        var constraint = rigObject.AddComponent<RigConstraint>(r => r.pose = RigPose.OnShoulder);
        // The constraint was added after the controller, so the controller is told to look for
        // rigs again.
        c.RefreshRigs();
        var arm = c.Look!.Rig.ArmL!;
        Frames(scene, 30);
        float free = MathX.Angle(arm.LocalRotation, Quaternion.Identity);
        constraint.Weight = 1f;
        Frames(scene, 1);
        float carrying = MathX.Angle(arm.LocalRotation, Quaternion.Identity);
        constraint.Weight = 0.5f;
        Frames(scene, 1);
        float half = MathX.Angle(arm.LocalRotation, Quaternion.Identity);
        Assert.True(free < 30f);
        Assert.True(carrying > 150f);
        // Half weight must lie at least 20 degrees from both ends, which rules out an arm that
        // snaps to one pose or the other.
        Assert.InRange(half, free + 20f, carrying - 20f);
        constraint.Weight = 3f;
        Assert.Equal(1f, constraint.Weight);
    }

    [Fact]
    public void Copies_keep_the_state_graph_and_their_own_parameters()
    {
        var (scene, c, _) = Character();
        var template = scene.CreateTemplate("Template");
        // The copy shares neither parameters nor current state with its source: Running is set on
        // the copy alone, and the source must stay in Idle.
        var copy = scene.Copy(c.SceneObject).GetComponent<AnimationController>()!;
        copy.SetBool(Running, true);
        Frames(scene, 1);
        Assert.Equal("Run", copy.CurrentState!.Name);
        Assert.Equal("Idle", c.CurrentState!.Name);
        Assert.NotNull(template);
    }

    [Fact]
    public void States_need_a_length_and_unique_names()
    {
        var c = new Scene().CreateObject("X").AddComponent<AnimationController>();
        c.AddState("A", 1f);
        // Assert.Throws wants the exact exception type. "B" is a new name, so its zero length is
        // what is refused; "A" exists, so the last call fails on "Missing".
        Assert.Throws<InvalidOperationException>(() => c.AddState("A", 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => c.AddState("B", 0f));
        Assert.Throws<KeyNotFoundException>(() => c.AddTransition("A", "Missing"));
    }

    /// <summary>
    /// With nothing drawing the frames, bones that carry only drawn parts keep still; a bone that carries something
    /// else (a collider on a hand) is still posed, and so is everything once the scene presents.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    public void Bones_are_posed_only_where_the_pose_can_matter(bool presenting, bool colliderOnHand, bool posed)
    {
        var (scene, c, _) = Character();
        scene.SkipPresentation = !presenting;
        var arm = c.Look!.Rig.ArmL!;
        Frames(scene, 1);
        if (colliderOnHand)
        {
            // Attached after the first frame: the change of hierarchy must be noticed.
            scene.CreateObject("Hitbox", c.Look.Rig.HandL).AddComponent<Engine.Physics.BoxCollider>();
        }
        // Taken after the first frame, so a later difference comes from the Idle motion over the
        // next 30 frames. The collider sits on the hand, yet the arm is compared, because the hand
        // is carried by the bones above it.
        var before = arm.LocalRotation;
        Frames(scene, 30);
        Assert.Equal(posed, arm.LocalRotation != before);
    }

    [Fact]
    public void A_transition_added_while_playing_is_tested_on_the_next_frame_though_no_parameter_changed()
    {
        var scene = new Scene();
        var c = scene.CreateObject("Character").AddComponent<AnimationController>();
        c.AddState("Idle", 1f);
        c.AddState("Wave", 1f);
        c.AddTransition("Idle", "Wave").When("greeted", true).Blend(0f);
        // No transition reads distance yet, and greeted is unset and so false. The graph therefore
        // stays in Idle, the first state added.
        c.SetFloat("distance", 0.5f);
        Frames(scene, 3);
        Assert.Equal("Idle", c.CurrentState!.Name);

        // Either change makes the last verdict stale: a new way out, or a parameter the graph reads.
        c.AddTransition("Idle", "Wave").WhenLess("distance", 1f).Blend(0f);
        Frames(scene, 1);
        Assert.Equal("Wave", c.CurrentState!.Name);
        c.Play("Idle");
        // Without this the distance transition would hold again at 0.5 and leave Idle on the next
        // frame.
        c.SetFloat("distance", 2f);
        Frames(scene, 1);
        Assert.Equal("Idle", c.CurrentState!.Name);
        c.SetBool("greeted", true);
        Frames(scene, 1);
        Assert.Equal("Wave", c.CurrentState!.Name);
    }
}
