/*
 * Drives two spheres into each other and apart again, and checks the notices and contact records
 * each one receives. VelocityDriver components set the motion and recorders write lines such as
 * "a:begin:b" (listener, notice, other) to one shared journal. RunUntil steps the scene until the
 * awaited line appears, so each test can look at the very step in which the bodies meet or part.
 */
using System.Numerics;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsFixtures;

namespace Engine.Tests.Physics;

/// <summary>Solid contacts as each side hears them: begin, a touch every step while they press, end.</summary>
public class ContactNoticeTests
{
    [Fact]
    public void Bodies_pressed_together_hear_begin_then_a_touch_each_step_then_end_when_they_part()
    {
        using var scene = NewScene();
        var journal = new List<string>();
        var a = Sphere(scene, "a", new Vector3(-1f, 0f, 0f), 0.5f);
        AddBody(a);
        var b = Sphere(scene, "b", new Vector3(1f, 0f, 0f), 0.5f);
        AddBody(b);
        // The surfaces start 1 m apart and close at 2 + 1 = 3 m/s. Both drivers stay on after the
        // meeting, which keeps the bodies pressed together.
        var driveA = a.SceneObject.AddComponent<VelocityDriver>(d => d.Target = new Vector3(2f, 0f, 0f));
        var driveB = b.SceneObject.AddComponent<VelocityDriver>(d => d.Target = new Vector3(-1f, 0f, 0f));
        Record(a, journal);
        Record(b, journal);

        Assert.True(RunUntil(scene, () => journal.Contains("a:begin:b"), 120), "the bodies never met");
        // RunUntil stopped in the step of the begin, so these five steps must each add a touch.
        Run(scene, 5);
        driveA.Target = new Vector3(-3f, 0f, 0f);
        driveB.Target = new Vector3(3f, 0f, 0f);
        Assert.True(RunUntil(scene, () => journal.Contains("a:end:b"), 120), "the bodies never parted");

        var heardByA = journal.Where(j => j.StartsWith("a:", StringComparison.Ordinal)).ToList();
        Assert.Equal("a:begin:b", heardByA[0]);
        Assert.Equal("a:end:b", heardByA[^1]);
        // At least five and not exactly five, as the bodies may still touch while the drivers turn
        // them round.
        Assert.True(heardByA.Count(j => j == "a:touch:b") >= 5, string.Join(" ", heardByA));
        Assert.All(heardByA.Skip(1).SkipLast(1), j => Assert.Equal("a:touch:b", j));
        // Equal counts show that neither side missed a notice or heard one twice.
        Assert.Equal(heardByA.Count, journal.Count(j => j.StartsWith("b:", StringComparison.Ordinal)));
    }

    [Fact]
    public void Each_side_sees_the_touch_from_itself_and_keeps_one_record_from_begin_to_end()
    {
        using var scene = NewScene();
        var journal = new List<string>();
        var a = Sphere(scene, "a", new Vector3(-1f, 0f, 0f), 0.5f);
        AddBody(a);
        var b = Sphere(scene, "b", new Vector3(1f, 0f, 0f), 0.5f);
        AddBody(b);
        // A also slides along z, so the touch has a relative velocity that pressing alone would cancel.
        var driveA = a.SceneObject.AddComponent<VelocityDriver>(d => d.Target = new Vector3(2f, 0f, 1f));
        var driveB = b.SceneObject.AddComponent<VelocityDriver>(d => d.Target = new Vector3(-1f, 0f, 0f));
        var heardByA = Record(a, journal);
        var heardByB = Record(b, journal);

        Assert.True(RunUntil(scene, () => journal.Contains("a:begin:b"), 120), "the bodies never met");
        // Read before another step runs, so the records can be compared with the velocities the
        // bodies have now.
        var forA = heardByA.Contacts[0];
        var forB = heardByB.Contacts[0];
        // A's normal points from b towards it; b sees the mirror image.
        var bToA = Vector3.Normalize(a.Transform.Position - b.Transform.Position);
        Assert.True(Vector3.Dot(forA.Normal, bToA) > 0.99f, $"{forA.Normal} against {bToA}");
        Assert.True(Vector3.Distance(forA.Normal, -forB.Normal) < 1e-5f, $"{forA.Normal} {forB.Normal}");
        // A slides at up to 1 m/s along z; the lower bound leaves room for what the touch takes
        // away.
        Assert.True(forA.RelativeVelocity.Z > 0.5f, $"{forA.RelativeVelocity}");
        // The relative velocity is the listener's own minus the other's, which is why b's record
        // holds the negative.
        Assert.Equal(forA.Rigidbody!.Velocity - forB.Rigidbody!.Velocity, forA.RelativeVelocity);
        Assert.Equal(-forA.RelativeVelocity, forB.RelativeVelocity);
        Assert.Same(b.SceneObject, forA.OtherObject);

        Run(scene, 5);
        driveA.Target = new Vector3(-3f, 0f, 0f);
        driveB.Target = new Vector3(3f, 0f, 0f);
        Assert.True(RunUntil(scene, () => journal.Contains("a:end:b"), 120), "the bodies never parted");
        // The last recorded contact is the one passed with the end, and it must be the same object
        // as at the begin, not an equal copy.
        Assert.Same(forA, heardByA.Contacts[^1]);
        Assert.Same(forB, heardByB.Contacts[^1]);
    }

    /// <summary>
    /// Tests the condition before each step and once more after the last, so it takes no step if
    /// already true, and a condition met in the final step still counts.
    /// </summary>
    private static bool RunUntil(Scene scene, Func<bool> done, int steps)
    {
        for (int i = 0; i < steps && !done(); i++)
        {
            scene.Step(Step);
        }
        return done();
    }
}
