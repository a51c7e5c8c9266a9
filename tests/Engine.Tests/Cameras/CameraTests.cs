/*
 * Checks how a scene picks one live virtual camera and moves its main camera to match. Each test
 * builds a scene with Make, adds virtual cameras or follow rigs, changes priorities or targets,
 * and calls Step, because the live camera and the main camera's pose are worked out during a step.
 * The assertions then read the scene's Cameras state and the main camera's transform. The last two
 * tests take no step and check the main camera's projection between world and screen.
 */
using System.Numerics;
using Engine.Cameras;

namespace Engine.Tests.Cameras;

public class CameraTests
{
    /// <summary>
    /// One step in seconds, so the loops below count time: 15 steps are 0.25 s and 30 steps are 0.5
    /// s.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The plain camera is enabled before any other, which is what makes it the main one; a test
    /// that adds another camera must do so after this call.
    /// </summary>
    private static (Scene Scene, Camera Main) Make()
    {
        var scene = new Scene();
        var main = scene.CreateObject("Main").AddComponent<Camera>();
        return (scene, main);
    }

    private static VirtualCamera Virtual(Scene scene, string name, int priority, Vector3 at)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = at;
        // The starting priority goes into the field during setup, while the tests make later
        // changes through the Priority property, whose raises count in tie-breaking.
        return o.AddComponent<VirtualCamera>(v => v.priority = priority);
    }

    [Fact]
    public void Highest_priority_wins_and_ties_go_to_the_latest_enabled_or_raised()
    {
        var (scene, _) = Make();
        var a = Virtual(scene, "A", 1, Vector3.Zero);
        var b = Virtual(scene, "B", 1, Vector3.One);
        scene.Step(Frame);
        Assert.Same(b, scene.Cameras.LiveCamera);

        // Writing the value it already has is not a raise, so A does not become the latest and B
        // keeps the view.
        a.Priority = 1;
        scene.Step(Frame);
        Assert.Same(b, scene.Cameras.LiveCamera);

        a.Priority = 2;
        scene.Step(Frame);
        Assert.Same(a, scene.Cameras.LiveCamera);

        // Both now stand at 2, and B wins because it reached that priority last.
        b.Priority = 2;
        scene.Step(Frame);
        Assert.Same(b, scene.Cameras.LiveCamera);

        // Switching off and on again counts as a new arrival, so A takes the tie at 2 without any
        // change of priority.
        a.Enabled = false;
        a.Enabled = true;
        scene.Step(Frame);
        Assert.Same(a, scene.Cameras.LiveCamera);

        // An inactive object takes its camera out of the contest, so B wins even at 0, below A's
        // 2.
        a.SceneObject.SetActive(false);
        b.Priority = 0;
        scene.Step(Frame);
        Assert.Same(b, scene.Cameras.LiveCamera);
        Assert.True(b.IsLiveCamera);
    }

    [Fact]
    public void A_camera_raised_and_lowered_again_gives_the_view_back_on_a_tie()
    {
        var (scene, _) = Make();
        var follow = Virtual(scene, "Follow", 0, Vector3.Zero);
        var funeral = Virtual(scene, "Funeral", 0, Vector3.One);
        // Funeral was enabled last and would win the tie at 0; re-enabling Follow puts Follow
        // ahead before the raise is tried.
        follow.Enabled = false;
        follow.Enabled = true;
        scene.Step(Frame);
        Assert.Same(follow, scene.Cameras.LiveCamera);

        funeral.Priority = 1;
        scene.Step(Frame);
        Assert.Same(funeral, scene.Cameras.LiveCamera);
        // Lowering is not an arrival, and the earlier raise leaves no lasting claim, so the tie at
        // 0 falls back to Follow.
        funeral.Priority = 0;
        scene.Step(Frame);
        Assert.Same(follow, scene.Cameras.LiveCamera);
    }

    [Fact]
    public void First_live_camera_cuts_and_later_changes_blend_ease_in_out_over_the_blend_time()
    {
        var (scene, main) = Make();
        var wide = Virtual(scene, "Wide", 0, new Vector3(0f, 10f, 0f));
        var close = Virtual(scene, "Close", -1, new Vector3(10f, 10f, 0f));
        scene.Step(Frame);
        Assert.Equal(wide.Transform.Position, main.Transform.Position);
        Assert.False(scene.Cameras.IsBlending);

        // Half a second is 30 steps. The step after the priority change is the first of them, so
        // 14 more make 15, or 0.25 s, and another 15 finish the blend.
        scene.Cameras.DefaultBlendSeconds = 0.5f;
        close.Priority = 5;
        scene.Step(Frame);
        Assert.True(scene.Cameras.IsBlending);
        for (int i = 0; i < 14; i++)
        {
            scene.Step(Frame);
        }
        // Halfway through an ease-in-out blend the camera is halfway across.
        Assert.Equal(0.5f, scene.Cameras.BlendProgress, 2);
        // Half of the way from x = 0 to x = 10.
        Assert.Equal(5f, main.Transform.Position.X, 1);
        for (int i = 0; i < 15; i++)
        {
            scene.Step(Frame);
        }
        Assert.False(scene.Cameras.IsBlending);
        Assert.Equal(close.Transform.Position, main.Transform.Position);
    }

    [Theory]
    [InlineData(-1f, true)] // the default blend time
    [InlineData(0f, false)] // a zero blend time is a cut
    public void A_blend_eases_the_field_of_view_with_the_pose_and_a_zero_blend_time_cuts(float blendIn, bool blends)
    {
        var (scene, main) = Make();
        var wide = Virtual(scene, "Wide", 0, new Vector3(0f, 10f, 0f));
        wide.fieldOfView = 40f;
        var close = Virtual(scene, "Close", -1, new Vector3(10f, 10f, 0f));
        close.fieldOfView = 80f;
        // A negative value falls back to DefaultBlendSeconds, here 0.5 s, while zero is taken
        // literally.
        close.blendInSeconds = blendIn;
        scene.Cameras.DefaultBlendSeconds = 0.5f;
        scene.Step(Frame);
        Assert.Equal(40f, main.FieldOfView);

        close.Priority = 5;
        // These 15 steps are half of a 0.5 s blend, where the easing has covered half the change:
        // the field of view is 40 + (80 - 40) / 2 = 60 and x is 5. With a cut both are already at
        // their ends, 80 and 10.
        for (int i = 0; i < 15; i++)
        {
            scene.Step(Frame);
        }

        Assert.Equal(blends, scene.Cameras.IsBlending);
        Assert.Equal(blends ? 60f : 80f, main.FieldOfView, 1);
        Assert.Equal(blends ? 5f : 10f, main.Transform.Position.X, 1);
    }

    [Fact]
    public void The_first_camera_enabled_is_the_main_one_and_only_it_is_driven()
    {
        var (scene, main) = Make();
        var extra = scene.CreateObject("Minimap").AddComponent<Camera>();
        extra.Transform.Position = new Vector3(0f, 50f, 0f);
        Virtual(scene, "Wide", 0, new Vector3(0f, 10f, 0f));

        scene.Step(Frame);

        Assert.Same(main, scene.Cameras.Main);
        Assert.Equal(new Vector3(0f, 10f, 0f), main.Transform.Position);
        Assert.Equal(new Vector3(0f, 50f, 0f), extra.Transform.Position);
    }

    [Fact]
    public void Damping_closes_the_same_share_of_the_gap_whatever_the_frame_rate()
    {
        var one = FollowingAJump();
        var two = FollowingAJump();

        // Both rigs get the same 1/60 s, one in a single step and the other in two halves.
        one.Scene.Step(Frame);
        two.Scene.Step(Frame / 2f);
        two.Scene.Step(Frame / 2f);

        // Exponential catch-up: after t seconds 1 - e^(-3t/damping) of the way.
        float expected = 4f * (1f - MathF.Exp(-Frame * 3f / 0.3f));
        // Here 3t/damping is 0.05 / 0.3, about 0.167, so the rig covers about 0.154 of the 4 m, or
        // 0.61 m. Two half steps leave the same gap because their remaining shares multiply to the
        // same exponential.
        Assert.Equal(expected, one.Rig.Transform.Position.X, 3);
        Assert.Equal(expected, two.Rig.Transform.Position.X, 3);
    }

    [Fact]
    public void A_settled_camera_turns_to_a_look_target_that_moves_while_its_follow_target_stays()
    {
        var (scene, _) = Make();
        var target = scene.CreateObject("Target").Transform;
        var focus = scene.CreateObject("Focus").Transform;
        var rig = scene.CreateObject("Rig").AddComponent<VirtualCamera>(v =>
        {
            v.followOffset = new Vector3(0f, 8f, -6f);
            // With no damping the rig stands at its offset at once, so after the two steps below
            // only the look target can give it a reason to move.
            v.damping = 0f;
        });
        rig.Follow = target;
        rig.LookAt = focus;
        scene.Step(Frame);
        scene.Step(Frame);

        focus.Position = new Vector3(5f, 0f, 3f);
        scene.Step(Frame);

        var toFocus = Vector3.Normalize(focus.Position - rig.Transform.Position);
        // A dot product above 0.999 between unit vectors means the two directions are within about
        // 2.6 degrees.
        Assert.True(Vector3.Dot(rig.Transform.Forward, toFocus) > 0.999f, $"{rig.Transform.Forward} against {toFocus}");
    }

    /// <summary>A damped rig settled over a target at the origin that then jumps 4 m along x.</summary>
    private static (Scene Scene, VirtualCamera Rig) FollowingAJump()
    {
        var (scene, _) = Make();
        var target = scene.CreateObject("Target").Transform;
        var rig = scene.CreateObject("Rig").AddComponent<VirtualCamera>(v => v.damping = 0.3f);
        rig.Follow = target;
        // This step settles the rig before the jump. The jump itself is left unstepped so that the
        // caller chooses how the catch-up time is divided.
        scene.Step(Frame);
        target.Position = new Vector3(4f, 0f, 0f);
        return (scene, rig);
    }

    [Fact]
    public void Follow_rig_keeps_its_offset_with_damping_and_looks_at_its_target()
    {
        var (scene, main) = Make();
        var target = scene.CreateObject("Target").Transform;
        var rig = scene.CreateObject("Rig").AddComponent<VirtualCamera>(v =>
        {
            v.followOffset = new Vector3(0f, 8f, -6f);
            v.damping = 0.3f;
        });
        rig.Follow = target;
        rig.LookAt = target;
        // The first step places the rig at its full offset despite the damping; damping only shows
        // once the target moves.
        scene.Step(Frame);
        Assert.Equal(new Vector3(0f, 8f, -6f), main.Transform.Position);

        target.Position = new Vector3(4f, 0f, 0f);
        scene.Step(Frame);
        float x = main.Transform.Position.X;
        Assert.InRange(x, 0.01f, 3.99f);
        // Two seconds at 3/0.3 per second leave a share of e^-20 of the gap, far below the 1 cm
        // allowed.
        for (int i = 0; i < 120; i++)
        {
            scene.Step(Frame);
        }
        Assert.True(Vector3.Distance(new Vector3(4f, 8f, -6f), main.Transform.Position) < 0.01f);
        Assert.True(Vector3.Dot(main.Transform.Forward, Vector3.Normalize(target.Position - main.Transform.Position)) > 0.999f);
    }

    [Fact]
    public void A_simulation_without_a_renderer_leaves_the_cameras_alone_until_something_draws()
    {
        var (scene, main) = Make();
        // With this flag set, presenting depends on a renderer being there; without one the step
        // leaves the main camera at the origin.
        scene.SkipPresentation = true;
        var target = scene.CreateObject("Target").Transform;
        var rig = scene.CreateObject("Rig").AddComponent<VirtualCamera>(v => v.followOffset = new Vector3(0f, 8f, -6f));
        rig.Follow = target;
        scene.Step(Frame);
        Assert.False(scene.IsPresenting);
        Assert.Equal(Vector3.Zero, main.Transform.Position);

        scene.Renderer = new CountingRenderer();
        Assert.True(scene.IsPresenting);
        scene.Step(Frame);
        Assert.Equal(new Vector3(0f, 8f, -6f), main.Transform.Position);
    }

    /// <summary>
    /// Draws nothing; assigning it is enough to make the scene present.
    /// </summary>
    private sealed class CountingRenderer : Engine.Rendering.IRenderer
    {
        public int Frames { get; private set; }

        public void Render(Scene scene) => Frames++;
    }

    [Theory]
    [InlineData(0f, 0f, 10f)]
    [InlineData(3f, -2f, 15f)]
    [InlineData(-4f, 5f, 30f)]
    public void World_to_screen_and_screen_ray_round_trip(float x, float y, float z)
    {
        var (scene, main) = Make();
        main.Transform.Position = new Vector3(1f, 6f, -8f);
        main.Transform.Rotation = MathX.Euler(30f, 10f, 0f);
        var world = new Vector3(x, y, z);
        var screen = main.WorldToScreenPoint(world);
        // Positive depth means the point lies in front of the camera, without which the ray could
        // not lead back to it.
        Assert.True(screen.Z > 0f);
        var ray = main.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // The ray should pass through the world point, so walking the straight distance from its
        // origin must land on it.
        var back = ray.GetPoint(Vector3.Distance(ray.Origin, world));
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");
        Assert.NotNull(scene.Cameras.Main);
    }

    [Fact]
    public void Points_to_the_right_and_above_land_right_and_up_on_screen()
    {
        var (scene, main) = Make();
        // The camera has not been moved or turned, so it looks along +Z and a point on that axis
        // falls on the middle column. Screen y grows upwards, as the last check shows.
        var centre = main.WorldToScreenPoint(new Vector3(0f, 0f, 10f));
        Assert.Equal(scene.Screen.Width / 2f, centre.X, 2);
        Assert.True(main.WorldToScreenPoint(new Vector3(1f, 0f, 10f)).X > centre.X);
        Assert.True(main.WorldToScreenPoint(new Vector3(0f, 1f, 10f)).Y > centre.Y);
    }
}
