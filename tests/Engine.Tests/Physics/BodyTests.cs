/*
 * Checks rigid bodies through the motion they show after a known number of physics steps. The
 * tests place spheres with the shared physics fixtures, apply forces, velocities or constraints,
 * run the scene and compare the result with hand-computed values. A step lasts 0.02 s, so the runs
 * of 50 steps cover one second. The last two tests leave motion aside in part: one also removes a
 * joint, body and collider in turn, and the other copies a configured template.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Tests.Core;
using static Engine.Tests.Physics.PhysicsFixtures;

namespace Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// With force 10, mass 2 and a step of 0.02 s: Force gives 10 / 2 × 0.02 = 0.1, Acceleration 10
    /// × 0.02 = 0.2, Impulse 10 / 2 = 5, and VelocityChange 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Force_modes_change_velocity_by_mass_and_step_as_named(ForceMode mode, float expected)
    {
        var scene = NewScene();
        var body = AddBody(Sphere(scene, "ball", Vector3.Zero, 0.5f), mass: 2f);

        body.AddForce(new Vector3(10f, 0f, 0f), mode);
        Run(scene, 1);
        // A second step without a new force shows that the push is used up by the first; if it
        // stayed, Force would give 0.2 and not 0.1.
        Run(scene, 1);

        Assert.Equal(expected, body.Velocity.X, 4);
    }

    [Fact]
    public void Gravity_and_drag_act_on_simulated_bodies_and_not_on_kinematic_ones()
    {
        var scene = NewScene();
        var falling = AddBody(Sphere(scene, "falling", Vector3.Zero, 0.5f), gravity: true);
        var held = AddBody(Sphere(scene, "held", new Vector3(5f, 0f, 0f), 0.5f), gravity: true, kinematic: true);
        held.AddForce(new Vector3(0f, 100f, 0f), ForceMode.VelocityChange);

        Run(scene, 50);

        Assert.Equal(-9.81f, falling.Velocity.Y, 2);
        // The exact fall is 9.81 / 2 = 4.905 m, while updating velocity before position in 50
        // steps gives about 5.0; the range admits both.
        Assert.InRange(falling.Position.Y, -5.1f, -4.9f);
        Assert.Equal(Vector3.Zero, held.Velocity);
        Assert.Equal(new Vector3(5f, 0f, 0f), held.Position);

        held.IsKinematic = false;
        Run(scene, 1);
        // Had the upward change of 100 been kept, this one step would have lifted the body by
        // about 2 m, so a negative height shows it was dropped.
        Assert.True(held.Position.Y < 0f, "a body made simulated again falls, and forces given while kinematic are dropped");
    }

    [Fact]
    public void Angular_velocity_turns_the_body_and_rotation_locks_hold()
    {
        var scene = NewScene();
        var spinning = AddBody(Sphere(scene, "spinning", Vector3.Zero, 0.5f));
        // Half a turn per second for one second, hence the 180 degrees expected below.
        spinning.AngularVelocity = new Vector3(0f, MathF.PI, 0f);
        var locked = AddBody(Sphere(scene, "locked", new Vector3(3f, 0f, 0f), 0.5f));
        locked.Constraints = RigidbodyConstraints.FreezeRotation;
        locked.AngularVelocity = new Vector3(2f, 2f, 2f);

        Run(scene, 50);

        Assert.InRange(MathX.Angle(spinning.Rotation, MathX.Euler(0f, 180f, 0f)), 0f, 1f);
        Assert.Equal(Quaternion.Identity, locked.Rotation);
    }

    [Fact]
    public void A_push_off_centre_turns_the_body()
    {
        var scene = NewScene();
        var body = AddBody(Sphere(scene, "ball", Vector3.Zero, 0.5f));

        // The torque is the cross product of offset and push, (0.5, 0, 0) × (0, 0, 1) = (0, -0.5,
        // 0), so the spin is about -Y. The velocity of 1 along Z is the same as for a push through
        // the centre.
        body.AddForceAtPosition(new Vector3(0f, 0f, 1f), new Vector3(0.5f, 0f, 0f), ForceMode.Impulse);
        Run(scene, 2);

        Assert.Equal(1f, body.Velocity.Z, 4);
        Assert.True(body.AngularVelocity.Y < -0.1f, $"a push along +Z on the +X side turns about -Y, got {body.AngularVelocity}");
    }

    [Fact]
    public void Frozen_positions_stay_put()
    {
        var scene = NewScene();
        var body = AddBody(Sphere(scene, "ball", Vector3.Zero, 0.5f), gravity: true);
        body.Constraints = RigidbodyConstraints.FreezePositionY;
        // Movement along X shows that the constraint holds the Y axis alone and does not stop the
        // whole body.
        body.Velocity = new Vector3(1f, 0f, 0f);

        Run(scene, 50);

        Assert.Equal(0f, body.Position.Y);
        Assert.Equal(1f, body.Position.X, 3);
    }

    [Fact]
    public void A_joint_holds_a_limb_to_its_parent_and_can_be_destroyed_before_its_body()
    {
        var log = new MemoryLogSink();
        var scene = NewScene(log);
        var pelvis = AddBody(Sphere(scene, "pelvis", Vector3.Zero, 0.2f), kinematic: true);
        var leg = AddBody(Sphere(scene, "leg", new Vector3(0f, -0.5f, 0f), 0.15f), gravity: true);
        var joint = leg.SceneObject.AddComponent<CharacterJoint>(j =>
        {
            j.ConnectedBody = pelvis;
            // The anchor is in the leg's own space: half a metre above its centre at y = -0.5 is
            // the pelvis centre. The two centres must therefore stay 0.5 apart, and the loop
            // allows 0.05 either way while the leg swings.
            j.Anchor = new Vector3(0f, 0.5f, 0f);
        });
        leg.Velocity = new Vector3(2f, 0f, 0f);

        for (int i = 0; i < 100; i++)
        {
            scene.Step(Step);
            Assert.InRange(Vector3.Distance(leg.Position, pelvis.Position), 0.45f, 0.55f);
        }
        Assert.True(leg.Position.Y < -0.45f, "the limb hangs below its parent");

        // The joint goes first, while both bodies still exist, and a step runs before the body
        // follows.
        scene.Destroy(joint);
        scene.Step(Step);
        scene.Destroy(leg);
        // Destroying the body removes that component and not its object, so the collider can still
        // be looked up here and needs its own call.
        scene.Destroy(leg.GetComponent<SphereCollider>());
        Run(scene, 20);

        Assert.Equal(0, log.Count(LogLevel.Error));
        Assert.DoesNotContain(leg, scene.Physics.Bodies);
        Assert.DoesNotContain(scene.Physics.Colliders, c => c.SceneObject.Name == "leg");
    }

    [Fact]
    public void Designer_configuration_survives_a_copy()
    {
        var scene = NewScene();
        var template = scene.CreateTemplate("guest");
        template.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.3f;
            c.Height = 1.7f;
            c.Center = new Vector3(0f, 0.85f, 0f);
            c.IsTrigger = true;
        });
        template.AddComponent<Rigidbody>(b =>
        {
            b.IsKinematic = true;
            b.Mass = 70f;
            b.Constraints = RigidbodyConstraints.FreezeRotation;
        });

        var copy = scene.Copy(template);

        var capsule = copy.GetComponent<CapsuleCollider>()!;
        var body = copy.GetComponent<Rigidbody>()!;
        Assert.Equal((0.3f, 1.7f, new Vector3(0f, 0.85f, 0f), true), (capsule.Radius, capsule.Height, capsule.Center, capsule.IsTrigger));
        Assert.Equal((true, 70f, RigidbodyConstraints.FreezeRotation), (body.IsKinematic, body.Mass, body.Constraints));
        // The copy's collider takes part in physics while the template's must stay out, or
        // templates would collide with live objects.
        Assert.Contains(capsule, scene.Physics.Colliders);
        Assert.DoesNotContain(template.GetComponent<CapsuleCollider>()!, scene.Physics.Colliders);
    }
}
