/*
 * Checks the physical side of characters: the force-driven controller, the ragdoll and the
 * joystick control that joins them. A controller takes a move request, pushes a separate rigid
 * body towards it during physics steps, and the character object follows that body. The tests
 * therefore set a request, step the scene and compare the body's velocity, rotation or position
 * with simple arithmetic. Steps of 0.02 s are used where the result must match a single physics
 * step. Characters is also used by the AI behaviour tests to build their characters.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Input;
using Engine.Physics;
using Quorvel.Template;

namespace Quorvel.Tests.Behaviour;

/// <summary>A character as designers build it: the object with the controller, its body on a child of its own.</summary>
internal static class Characters
{
    public static ForceBasedCharacterController Hero(Scene scene, Vector3 at, Action<ForceBasedCharacterController>? configure = null, string name = "hero")
    {
        var hero = scene.CreateObject(name);
        hero.Transform.Position = at;
        var body = scene.CreateObject("body", hero.Transform);
        // With a radius of 0.45 at a height of 0.5, the sphere's lowest point is 0.05 m above the
        // character's origin, which serves as its feet.
        body.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var rb = body.AddComponent<Rigidbody>();
        body.AddComponent<SphereCollider>(s => s.Radius = 0.45f);
        return hero.AddComponent<ForceBasedCharacterController>(c =>
        {
            // The body is assigned before the caller's configuration runs, so configure can rely
            // on it or replace it.
            c.rb = rb;
            configure?.Invoke(c);
        });
    }

    public static Vector3 Horizontal(Vector3 v) => v with { Y = 0 };
}

public class ForceBasedCharacterControllerTests
{
    [Fact]
    public void At_creation_the_body_moves_out_beside_the_character_which_then_follows_it()
    {
        var scene = BehaviourWorld.Build(bakeMesh: false, wall: false);
        var controller = Characters.Hero(scene, new Vector3(1, 0, 1));
        var body = controller.rb!.SceneObject;

        // The body becomes a root object, since as a child it would be carried along by the very
        // character that follows it. Its world position is unchanged by the move.
        Assert.Null(body.Transform.Parent);
        Assert.Equal("hero_body", body.Name);
        Assert.Same(controller, body.GetComponent<ForceBasedCharacterController.Link>()!.Controller);
        Assert.Equal(new Vector3(1, 0.5f, 1), body.Transform.Position);

        controller.SetMoveDirection(Vector3.UnitX);
        scene.Steps(60);

        Assert.True(controller.Transform.Position.X > 5f, $"character at {controller.Transform.Position}");
        // The character keeps the initial offset, half a metre below the body, even after a second
        // of travel.
        Assert.True(Vector3.Distance(controller.Transform.Position + new Vector3(0, 0.5f, 0), body.Transform.Position) < 0.05f);
    }

    [Fact]
    public void The_vertical_part_of_a_move_is_dropped_and_the_rest_keeps_its_length()
    {
        var scene = new Scene();
        var controller = Characters.Hero(scene, Vector3.Zero);
        controller.SetMoveDirection(new Vector3(0.3f, 5f, 0.4f));
        // The flat part keeps its length of 0.5. Normalising the full vector first would have
        // shrunk it to almost nothing because of the 5 in Y.
        Assert.Equal(new Vector3(0.3f, 0, 0.4f), controller.TargetXZVelocity);
    }

    [Fact]
    public void On_the_ground_the_body_reaches_the_requested_velocity_and_faces_it()
    {
        var scene = BehaviourWorld.Build(bakeMesh: false, wall: false);
        var controller = Characters.Hero(scene, new Vector3(-5, 0, -5));
        // Lets the body settle on the ground first, since no driving force acts in the air.
        scene.Steps(10);
        controller.SetMoveDirection(new Vector3(0, 0, 0.5f));

        scene.Steps(30);

        var velocity = Characters.Horizontal(controller.rb!.Velocity);
        // A request of length 0.5 ends at 5 m/s, so requests are scaled by ten to a speed.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 5), velocity) < 0.2f, $"velocity {velocity}");
        // Once the wanted speed is reached, the multiplier is back at its resting value of 1.
        Assert.Equal(1f, controller.CurrentAdaptiveForceMultiplier);
        // The identity rotation faces +Z, the direction of travel.
        Assert.True(MathX.Angle(controller.rb.Rotation, Quaternion.Identity) < 1f);
        Assert.True(controller.OnGround());
    }

    [Fact]
    public void In_the_air_no_force_is_applied_but_the_body_still_turns_at_the_rotation_speed()
    {
        var scene = new Scene();
        var controller = Characters.Hero(scene, new Vector3(0, 50, 0));
        controller.SetMoveDirection(Vector3.UnitX);

        scene.Step(0.02f);

        Assert.False(controller.OnGround());
        Assert.Equal(0f, controller.rb!.Velocity.X, 4);
        // One physics step of 0.02 s at 360 degrees a second.
        Assert.Equal(7.2f, MathX.Angle(controller.rb.Rotation, Quaternion.Identity), 1);
        // About 83 degrees of the 90 remain. Thirty frames are half a second, enough for 180
        // degrees at this speed, so the turn must be complete.
        scene.Steps(30);
        Assert.True(MathX.Angle(controller.rb.Rotation, MathX.LookRotation(Vector3.UnitX)) < 1f);
    }

    [Fact]
    public void A_tiny_move_request_leaves_the_facing_alone()
    {
        var scene = BehaviourWorld.Build(bakeMesh: false, wall: false);
        var controller = Characters.Hero(scene, Vector3.Zero);
        // Only the yaw of 90 survives; the pitch of 20 is dropped, as the comparison below shows.
        controller.SetRotation(MathX.Euler(20, 90, 0));
        // A request of length 0.005 points to -Z. If it counted as a direction, the body would
        // have turned towards 180 degrees within these steps.
        controller.SetMoveDirection(new Vector3(0, 0, -0.005f));
        scene.Steps(10);
        Assert.True(MathX.Angle(controller.rb!.Rotation, MathX.Euler(0, 90, 0)) < 0.5f);
    }

    /// <summary>
    /// With a step of 0.02 s, the products are 0.04, 3 and 20. The first is raised to the lower
    /// limit of 1 and the last is cut to the upper limit of 5.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(150f, 3f)]
    [InlineData(1000f, 5f)]
    public void The_adaptive_multiplier_is_the_step_times_the_increase_speed_clamped(float increaseSpeed, float expected)
    {
        var scene = BehaviourWorld.Build(bakeMesh: false, wall: false);
        var controller = Characters.Hero(scene, Vector3.Zero, c => c.adaptiveForceIncreaseSpeed = increaseSpeed);
        scene.Steps(5);
        // Standing still leaves the multiplier at 1, so the value read later comes from the single
        // step after the request.
        Assert.Equal(1f, controller.CurrentAdaptiveForceMultiplier);

        controller.SetMoveDirection(Vector3.UnitZ);
        scene.Step(0.02f);

        Assert.Equal(expected, controller.CurrentAdaptiveForceMultiplier, 3);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.05f, true)]
    [InlineData(0.15f, false)]
    [InlineData(1f, false)]
    [InlineData(4f, false)]
    public void The_ground_probe_reaches_a_tenth_of_a_metre_below_the_feet(float height, bool onGround)
    {
        var scene = BehaviourWorld.Build(bakeMesh: false, wall: false);
        var controller = Characters.Hero(scene, new Vector3(-5, height, -5));
        // Asked before any step, so the character has not yet fallen from the given height.
        Assert.Equal(onGround, controller.OnGround());
    }

    [Fact]
    public void A_spin_picked_up_between_steps_is_cancelled_at_the_next_step()
    {
        var scene = BehaviourWorld.Build(bakeMesh: false, wall: false);
        var controller = Characters.Hero(scene, Vector3.Zero);
        scene.Steps(5);
        var before = controller.rb!.Rotation;

        // Left alone, 10 radians a second would turn the body by about 11 degrees in this step.
        // Both the spin and the rotation must therefore be stopped before the step moves the body.
        controller.rb.AngularVelocity = new Vector3(0f, 10f, 0f);
        scene.Step(0.02f);

        Assert.Equal(Vector3.Zero, controller.rb.AngularVelocity);
        Assert.True(MathX.Angle(before, controller.rb.Rotation) < 0.01f);
    }

    [Fact]
    public void Disabling_freezes_the_body_enabling_frees_it_and_destroying_removes_it()
    {
        var scene = BehaviourWorld.Build(bakeMesh: false, wall: false);
        var controller = Characters.Hero(scene, Vector3.Zero);
        var rb = controller.rb!;
        var constraint = controller.GetComponent<ParentConstraint>()!;

        controller.Enabled = false;
        Assert.True(rb.IsKinematic);
        // Kinematic alone would still leave an obstacle in the scene, so the collider goes off
        // too, and the constraint stops pulling the character after the frozen body.
        Assert.False(rb.GetComponent<Collider>()!.Enabled);
        Assert.False(constraint.IsActive);

        controller.Enabled = true;
        Assert.False(rb.IsKinematic);
        Assert.True(rb.GetComponent<Collider>()!.Enabled);
        Assert.True(constraint.IsActive);

        // The body is no longer a child of the character, so it does not go with it by itself; the
        // controller has to remove it.
        scene.Destroy(controller.SceneObject);
        scene.Step(BehaviourWorld.Frame);
        Assert.True(rb.SceneObject.IsDestroyed);
    }
}

public class DragdollControllerTests
{
    private static (DragdollController Ragdoll, Rigidbody[] Bodies) Ragdoll(Scene scene)
    {
        var bodies = new Rigidbody[11];
        for (int i = 0; i < bodies.Length; i++)
        {
            var o = scene.CreateObject($"bone{i}");
            // Bones stand 10 m apart, without gravity and too far from each other to touch, so any
            // velocity comes from the push alone.
            o.Transform.Position = new Vector3(i * 10, 100, 0);
            bodies[i] = o.AddComponent<Rigidbody>(b => b.UseGravity = false);
            o.AddComponent<SphereCollider>(s => s.Radius = 0.1f);
        }
        // The index fixes which bone is which: the pelvis is body 0, which is also the one
        // reported as RootRb, and the head is body 10.
        var ragdoll = scene.CreateObject("ragdoll").AddComponent<DragdollController>(r =>
            (r.pelvis, r.lHip, r.lKnee, r.rHip, r.rKnee, r.lArm, r.lElbow, r.rArm, r.rElbow, r.mSpine, r.head) =
            (bodies[0], bodies[1], bodies[2], bodies[3], bodies[4], bodies[5], bodies[6], bodies[7], bodies[8], bodies[9], bodies[10]));
        return (ragdoll, bodies);
    }

    [Fact]
    public void The_push_falls_off_linearly_with_distance()
    {
        var scene = new Scene();
        var (ragdoll, bodies) = Ragdoll(scene);
        Assert.Same(bodies[0], ragdoll.RootRb);

        // Body 0 sits at the push point, body 1 (at x 10) half the falloff away, body 2 at the falloff.
        ragdoll.AddForce(new Vector3(0, 0, 8), new Vector3(0, 100, 0), 20f, ForceMode.VelocityChange);
        scene.Step(0.02f);

        Assert.Equal(8f, bodies[0].Velocity.Z, 3);
        // At 10 m with a falloff of 20 m, half the push remains: 8 × (1 - 10/20) = 4.
        Assert.Equal(4f, bodies[1].Velocity.Z, 3);
        Assert.Equal(0f, bodies[2].Velocity.Z, 3);
        // At 100 m the same formula would give a negative push, so the share has to stop at zero.
        Assert.Equal(0f, bodies[10].Velocity.Z, 3);
    }

    [Fact]
    public void Enabled_the_bodies_go_limp_and_disabled_they_freeze()
    {
        var scene = new Scene();
        var (ragdoll, bodies) = Ragdoll(scene);
        Assert.All(bodies, b => Assert.False(b.IsKinematic));

        ragdoll.Enabled = false;

        Assert.All(bodies, b => Assert.True(b.IsKinematic));
        // Freezing covers the colliders as well as the bodies, so a ragdoll that is off does not
        // get in the way of the character's own body.
        Assert.All(bodies, b => Assert.False(b.GetComponent<Collider>()!.Enabled));
    }
}

public class JoystickCharacterControlTests
{
    [Fact]
    public void A_drag_up_the_screen_drives_the_character_forward_and_feeds_the_blend()
    {
        var input = new ScriptedInput();
        var scene = new Scene(new SceneOptions { Input = input });
        BehaviourWorld.Box(scene, "ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var data = new VirtualJoyStickSharedData();
        scene.CreateObject("joystick").AddComponent<VirtualJoyStick>(j => j.data = data);
        var controller = Characters.Hero(scene, Vector3.Zero);
        var animator = controller.SceneObject.AddComponent<AnimationController>();
        // Only the pelvis is assigned, so the ragdoll must cope with its other bones being unset.
        var ragdollBone = scene.CreateObject("bone").AddComponent<Rigidbody>();
        var ragdoll = controller.SceneObject.AddComponent<DragdollController>(r => r.pelvis = ragdollBone);
        controller.SceneObject.AddComponent<JoystickCharacterControl>(j =>
            (j.input, j.characterController, j.dragdollController, j.animator) = (data, controller, ragdoll, animator));

        // Nothing in the test switches the ragdoll off, so adding the joystick control must have
        // done it.
        Assert.False(ragdoll.Enabled);
        Assert.True(ragdollBone.IsKinematic);

        input.Press(new Vector2(200, 200));
        // This step lets the joystick take (200, 200) as the start of the drag before the pointer
        // moves 100 pixels up.
        scene.Step(BehaviourWorld.Frame);
        input.MoveTo(new Vector2(200, 300));
        scene.Steps(60);

        Assert.Equal(0.5f, animator.GetFloat("MovingBlendKey"), 3);
        // Screen up becomes +Z in the world, and the same 0.5 reaches both the blend and the move
        // request.
        Assert.Equal(new Vector3(0, 0, 0.5f), controller.TargetXZVelocity);
        // At half strength the speed is about 5 m/s, so a limit of 3 m after one second leaves
        // room for acceleration.
        Assert.True(controller.Transform.Position.Z > 3f, $"character at {controller.Transform.Position}");
        Assert.True(MathF.Abs(controller.Transform.Position.X) < 0.1f);
    }
}
