/*
 * Checks how the physics step moves bodies that meet walls, the ground and each other. Each test
 * builds a scene from the fixtures, gives some colliders a body, steps the scene and compares the
 * final positions, or the recorded contact notices, with values worked out from the shapes' sizes.
 * Bounds are uneven on purpose: a body may stop up to a millimetre or two short of or inside a
 * surface as each test allows, but hardly further the other way.
 */
using System.Numerics;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsFixtures;

namespace Engine.Tests.Physics;

public class SolverTests
{
    [Fact]
    public void A_body_driven_into_a_wall_at_an_angle_slides_along_it_without_sinking_or_jitter()
    {
        var scene = NewScene();
        Box(scene, "wall", new Vector3(1.1f, 0f, 0f), new Vector3(0.2f, 2f, 40f));
        var ball = Sphere(scene, "worker", Vector3.Zero, 0.4f);
        AddBody(ball);
        // The driver pushes into the wall afresh at each step, so the solver has to cancel the
        // same inward motion again and again while leaving the motion along Z alone.
        ball.SceneObject.AddComponent<VelocityDriver>(d => d.Target = new Vector3(3f, 0f, 3f));

        var xs = new List<float>();
        for (int i = 0; i < 100; i++)
        {
            scene.Step(Step);
            xs.Add(ball.Transform.Position.X);
        }

        var end = ball.Transform.Position;
        // The wall's near face is at x = 1.0 and the ball's radius is 0.4, so it rests at 0.6.
        // Along Z it covers 100 steps × 0.02 × 3 = 6.
        Assert.InRange(end.X, 0.6f - 1e-3f, 0.6f + 1e-4f);
        Assert.InRange(end.Z, 5.9f, 6.01f);
        // At 0.06 per step the ball needs about 10 steps to reach the wall; the first 20 are
        // skipped so that the approach does not count as shaking.
        Assert.True(xs.Skip(20).Max() - xs.Skip(20).Min() < 1e-4f, "the body must rest against the wall, not shake");
        // The driver had set 3 along X in this same step, so a zero here shows that the solver
        // took the inward part out of the velocity itself, not only out of the position.
        Assert.Equal(0f, ball.GetComponent<Rigidbody>()!.Velocity.X, 3);
    }

    /// <summary>
    /// At 6 the ball moves 0.12 per step, but at 40 it moves 0.8, more than its diameter plus the
    /// wall's thickness (0.65). Checking only the end position of each step could then miss the
    /// wall altogether.
    /// </summary>
    [Theory]
    [InlineData(6f)]
    [InlineData(40f)]
    public void A_fast_body_does_not_pass_through_a_thin_wall(float speed)
    {
        var scene = NewScene();
        Box(scene, "wall", new Vector3(0f, 0f, 3f), new Vector3(10f, 3f, 0.05f));
        var ball = Sphere(scene, "worker", Vector3.Zero, 0.3f);
        AddBody(ball);
        ball.SceneObject.AddComponent<VelocityDriver>(d => d.Target = new Vector3(0f, 0f, speed));

        Run(scene, 60);

        Assert.InRange(ball.Transform.Position.Z, 3f - 0.025f - 0.3f - 1e-3f, 3f - 0.025f - 0.3f + 1e-4f);
    }

    [Fact]
    public void A_falling_body_comes_to_rest_on_the_ground_with_one_lasting_contact()
    {
        var scene = NewScene();
        var journal = new List<string>();
        var ground = Box(scene, "ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var ball = Sphere(scene, "ball", new Vector3(0f, 2f, 0f), 0.5f);
        AddBody(ball, gravity: true);
        var ballRecorder = Record(ball, journal);
        Record(ground, journal);

        // Three seconds are ample for the fall of 1.5 to the resting height of 0.5; the 50 further
        // steps show that the ball neither sinks nor restarts its contact.
        Run(scene, 150);
        float settled = ball.Transform.Position.Y;
        Run(scene, 50);

        Assert.InRange(settled, 0.5f - 2e-3f, 0.5f + 1e-4f);
        Assert.Equal(settled, ball.Transform.Position.Y, 4);
        Assert.Equal(1, journal.Count(e => e == "ball:begin:ground"));
        Assert.Equal(1, journal.Count(e => e == "ground:begin:ball"));
        Assert.DoesNotContain("ball:end:ground", journal);
        var contact = ballRecorder.Contacts[0];
        Assert.Equal(Vector3.UnitY, contact.Normal);
        Assert.Null(contact.OtherRigidbody);
        Assert.Same(ground.SceneObject, contact.OtherObject);

        // Lifting the body clear of the ground ends the contact in the very next step.
        ball.GetComponent<Rigidbody>()!.Position = new Vector3(0f, 5f, 0f);
        Run(scene, 1);

        Assert.Contains("ball:end:ground", journal);
        // The end notice must hand over the same Contact object as the begin notice, so a listener
        // can match the two by reference.
        Assert.Same(contact, ballRecorder.Contacts[^1]);
    }

    [Fact]
    public void Kinematic_and_static_colliders_do_not_report_contacts_with_each_other()
    {
        var scene = NewScene();
        var journal = new List<string>();
        var ground = Box(scene, "ground", Vector3.Zero, new Vector3(4f, 1f, 4f));
        // The crate reaches half a unit into the ground, so the empty journal is not due to a gap
        // between them.
        var crate = Box(scene, "crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        AddBody(crate, kinematic: true);
        Record(ground, journal);

        Run(scene, 5);

        Assert.Empty(journal);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), crate.Transform.Position);
    }

    [Fact]
    public void A_kinematic_body_moved_into_a_simulated_one_pushes_it_away()
    {
        var scene = NewScene();
        var pusher = Box(scene, "pusher", Vector3.Zero, Vector3.One);
        var pusherBody = AddBody(pusher, kinematic: true);
        var ball = Sphere(scene, "ball", new Vector3(1f, 0f, 0f), 0.4f);
        AddBody(ball);

        for (int i = 1; i <= 20; i++)
        {
            // The target is set before each step, which then carries the pusher there. It starts
            // 0.1 away from the ball and ends at x = 1 with its front face at 1.5, so the ball's
            // centre must be at 1.9 or beyond.
            pusherBody.MovePosition(new Vector3(0.05f * i, 0f, 0f));
            scene.Step(Step);
        }

        Assert.Equal(1f, pusher.Transform.Position.X, 4);
        Assert.True(ball.Transform.Position.X >= 1.5f + 0.4f - 1e-3f);
    }

    [Fact]
    public void Two_simulated_bodies_do_not_end_a_step_inside_each_other()
    {
        var scene = NewScene();
        var a = Sphere(scene, "a", new Vector3(-2f, 0f, 0f), 0.5f);
        var b = Sphere(scene, "b", new Vector3(2f, 0f, 0f), 0.5f);
        AddBody(a).Velocity = new Vector3(3f, 0f, 0f);
        AddBody(b).Velocity = new Vector3(-3f, 0f, 0f);

        for (int i = 0; i < 60; i++)
        {
            scene.Step(Step);
            // The gap of 3 closes by 0.12 per step, so the spheres meet after about 25 steps.
            // Testing inside the loop catches an overlap that a later step would have undone.
            Assert.True(Vector3.Distance(a.Transform.Position, b.Transform.Position) >= 1f - 1e-3f);
        }
    }
}
