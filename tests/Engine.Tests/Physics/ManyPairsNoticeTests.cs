/*
 * Checks the order and content of contact and trigger notices when pairs begin, last and end side
 * by side. The tests move bodies by hand between steps, so that the order along x, the order of
 * creation and the set of touching pairs change in known ways. Recorders write
 * "listener:notice:other" lines to a journal and keep the contact records they are given;
 * SideCheck tests that each record is seen from its listener's side. Expected journals are
 * compared line by line, so the order of notices is part of what is tested.
 */
using System.Numerics;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsFixtures;

namespace Engine.Tests.Physics;

/// <summary>
/// Notices when several pairs live at once: bodies listed in another order than they were made, one pair ending as
/// another begins in the same step, bodies passing each other inside a volume, and what a contact carries.
/// </summary>
public class ManyPairsNoticeTests
{
    private static List<string> Heard(List<string> journal, string prefix) =>
        journal.Where(j => j.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    [Fact]
    public void Two_bodies_resting_side_by_side_each_keep_one_contact_until_one_is_lifted()
    {
        using var scene = NewScene();
        var journal = new List<string>();
        var ground = Box(scene, "ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        // Made right to left, so the sweep along x lists them against the order they were made in.
        var right = Sphere(scene, "right", new Vector3(2f, 0.5f, 0f), 0.5f);
        var left = Sphere(scene, "left", new Vector3(-2f, 0.5f, 0f), 0.5f);
        AddBody(right, gravity: true);
        AddBody(left, gravity: true);
        var rightEar = Record(right, journal);
        Record(left, journal);
        // The ground gets a journal of its own that is never read; only its contact records matter
        // here.
        var groundEar = Record(ground, []);

        Run(scene, 30);
        // Lifts the sphere clear of the ground, so the next step ends its contact while the left
        // one goes on.
        right.GetComponent<Rigidbody>()!.Position = new Vector3(2f, 5f, 0f);
        Run(scene, 1);

        // Thirty steps give one begin and 29 touches, and the step after the lift gives the end.
        // The left sphere hears a 30th touch in that same step.
        Assert.Equal(["right:begin:ground", .. Enumerable.Repeat("right:touch:ground", 29), "right:end:ground"], Heard(journal, "right:"));
        Assert.Equal(["left:begin:ground", .. Enumerable.Repeat("left:touch:ground", 30)], Heard(journal, "left:"));
        // Each side keeps its own record of the touch from begin to end.
        Assert.Same(rightEar.Contacts[0], rightEar.Contacts[^1]);
        var groundSide = groundEar.Contacts.Where(c => c.OtherCollider == right).ToList();
        // One record from the begin and one from the end: the recorder does not add to Contacts on
        // a touch, or there would be 31.
        Assert.Equal(2, groundSide.Count);
        Assert.Same(groundSide[0], groundSide[1]);
        // Ground and sphere hold separate records of one touch, each seen from its own side.
        Assert.NotSame(groundSide[0], rightEar.Contacts[0]);
    }

    [Fact]
    public void A_trigger_pair_that_ends_as_a_lower_numbered_one_begins_reports_both()
    {
        using var scene = NewScene();
        var journal = new List<string>();
        var zone = Box(scene, "zone", Vector3.Zero, new Vector3(2f), trigger: true);
        // Made before goer, so its pair with the zone has the lower number although it begins
        // later.
        var comer = Sphere(scene, "comer", new Vector3(9f, 0f, 0f), 0.3f);
        var goer = Sphere(scene, "goer", new Vector3(0.5f, 0f, 0f), 0.3f);
        AddBody(comer, kinematic: true);
        AddBody(goer, kinematic: true);
        Record(zone, journal);
        Run(scene, 1);

        // Both moves fall between the same two steps, so one pair ends and the other begins in a
        // single step. The zone reaches from x = -1 to 1, which puts -9 outside and -0.5 inside.
        goer.Transform.Position = new Vector3(-9f, 0f, 0f);
        comer.Transform.Position = new Vector3(-0.5f, 0f, 0f);
        Run(scene, 2);

        Assert.Equal(["zone:enter:goer", "zone:exit:goer", "zone:enter:comer", "zone:stay:comer"], journal);
    }

    [Fact]
    public void A_contact_that_ends_as_a_lower_numbered_one_begins_reports_both()
    {
        using var scene = NewScene();
        var journal = new List<string>();
        var ground = Box(scene, "ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var comer = Sphere(scene, "comer", new Vector3(3f, 6f, 0f), 0.5f);
        var goer = Sphere(scene, "goer", new Vector3(-3f, 0.5f, 0f), 0.5f);
        AddBody(comer);
        AddBody(goer);
        Record(ground, journal);
        Run(scene, 1);

        goer.GetComponent<Rigidbody>()!.Position = new Vector3(-3f, 6f, 0f);
        comer.GetComponent<Rigidbody>()!.Position = new Vector3(3f, 0.5f, 0f);
        Run(scene, 2);

        // The second step reports the end before the new begin, and the third finds only comer
        // touching.
        Assert.Equal(["ground:begin:goer", "ground:end:goer", "ground:begin:comer", "ground:touch:comer"], journal);
    }

    [Fact]
    public void Bodies_passing_each_other_inside_a_volume_stay_in_it_without_leaving_or_entering_again()
    {
        using var scene = NewScene();
        var journal = new List<string>();
        var zone = Box(scene, "zone", Vector3.Zero, new Vector3(10f, 2f, 10f), trigger: true);
        Record(zone, journal);
        string[] names = ["a", "b", "c"];
        var bodies = names.Select((n, i) =>
        {
            var s = Sphere(scene, n, new Vector3(i, 0f, 2f * i), 0.3f);
            // Kinematic, so the spheres stay where the test puts them.
            AddBody(s, kinematic: true);
            return s;
        }).ToArray();
        Run(scene, 1);
        Assert.Equal(["zone:enter:a", "zone:enter:b", "zone:enter:c"], journal);

        // Every order along x in turn: the sweep lists the pairs differently each step, their number staying the same.
        int[][] orders = [[2, 0, 1], [1, 2, 0], [0, 2, 1], [2, 1, 0], [1, 0, 2], [0, 1, 2], [2, 0, 1]];
        foreach (var order in orders)
        {
            journal.Clear();
            for (int i = 0; i < 3; i++)
            {
                // The order gives x = -1, 0 or 1, while z stays -2, 0 or 2, so the spheres never
                // touch each other or leave the zone. For [2, 0, 1], a is at x = 1, b at -1 and c
                // at 0, and the sweep meets b, c, a.
                bodies[i].Transform.Position = new Vector3(order[i] - 1f, 0f, 2f * i - 2f);
            }
            Run(scene, 1);
            // The stays come in the order a, b, c whatever the order along x, with no exit or
            // enter between them.
            Assert.Equal(["zone:stay:a", "zone:stay:b", "zone:stay:c"], journal);
        }
    }

    [Fact]
    public void Bodies_driven_into_each_other_each_hear_their_own_side_of_the_touch()
    {
        using var scene = NewScene();
        var a = Sphere(scene, "a", new Vector3(-1f, 0f, 0f), 0.5f);
        var b = Sphere(scene, "b", new Vector3(1f, 0f, 0f), 0.5f);
        AddBody(a);
        AddBody(b);
        a.SceneObject.AddComponent<VelocityDriver>(d => d.Target = new Vector3(2f, 0f, 0.25f));
        b.SceneObject.AddComponent<VelocityDriver>(d => d.Target = new Vector3(-1f, 0f, -0.25f));
        var earA = Record(a, []);
        var earB = Record(b, []);

        // Stops in the step of the first contact, so the velocities read below are those of that
        // same step.
        for (int i = 0; i < 120 && earA.Contacts.Count == 0; i++)
        {
            Run(scene, 1);
        }

        var forA = Assert.Single(earA.Contacts);
        var forB = Assert.Single(earB.Contacts);
        var velocityA = a.GetComponent<Rigidbody>()!.Velocity;
        var velocityB = b.GetComponent<Rigidbody>()!.Velocity;
        // If b stood still, the relative velocity would equal a's own and the next checks could
        // not show that b's is subtracted.
        Assert.NotEqual(Vector3.Zero, velocityB);
        Assert.Equal(velocityA - velocityB, forA.RelativeVelocity);
        Assert.Equal(velocityB - velocityA, forB.RelativeVelocity);
        Assert.Equal(-forA.Normal, forB.Normal);
        Assert.Equal(forA.Point, forB.Point);
        Assert.Same(b.GetComponent<Rigidbody>(), forA.OtherRigidbody);
        Assert.Same(a.GetComponent<Rigidbody>(), forA.Rigidbody);
    }

    [Fact]
    public void A_switched_off_listener_hears_no_enter_or_stay()
    {
        using var scene = NewScene();
        var journal = new List<string>();
        var zone = Box(scene, "zone", Vector3.Zero, new Vector3(2f), trigger: true);
        var body = Sphere(scene, "body", new Vector3(9f, 0f, 0f), 0.3f);
        AddBody(body, kinematic: true);
        var off = zone.SceneObject.AddComponent<Recorder>(r => r.Journal = journal);
        // Switched off before the first step, so it is off for the whole visit: one enter and two
        // stays would otherwise be heard.
        off.Enabled = false;
        Run(scene, 1);

        body.Transform.Position = Vector3.Zero;
        Run(scene, 3);

        Assert.Empty(journal);
    }

    [Fact]
    public void A_box_made_before_a_box_volume_leaves_it_while_still_within_its_bounds()
    {
        using var scene = NewScene();
        var journal = new List<string>();
        // Made first, the block is the first of the pair: the kept answer must notice its move too.
        var block = Box(scene, "block", Vector3.Zero, new Vector3(0.2f));
        AddBody(block, kinematic: true);
        // Turned by 45 degrees, the long thin zone has bounds far larger than itself: about 1.48 m
        // each way along x and z.
        var zone = Box(scene, "zone", Vector3.Zero, new Vector3(4f, 1f, 0.2f), trigger: true, rotation: MathX.Euler(0f, 45f, 0f));
        Record(zone, journal);
        Run(scene, 3);
        // Drops the enter and stays of the first steps, leaving only what the moves cause.
        journal.Clear();

        // 1.4 m along the zone's thin axis, which is about (0.99, 0, 0.99). That is inside the
        // bounds but far outside the zone, whose half thickness is 0.1, so a test of bounds alone
        // would miss the exit.
        block.Transform.Position = Vector3.Transform(new Vector3(0f, 0f, 1.4f), MathX.Euler(0f, 45f, 0f));
        Run(scene, 1);
        block.Transform.Position = Vector3.Zero;
        Run(scene, 1);

        Assert.Equal(["zone:exit:block", "zone:enter:block"], journal);
    }

    [Fact]
    public void A_volume_carried_by_a_moving_body_reports_in_the_step_it_reaches_a_wall()
    {
        using var scene = NewScene();
        var journal = new List<string>();
        Box(scene, "wall", new Vector3(3f, 0f, 0f), new Vector3(1f, 4f, 4f));
        var sensor = Sphere(scene, "sensor", Vector3.Zero, 0.5f, trigger: true);
        var body = AddBody(sensor);
        body.Velocity = new Vector3(4.5f, 0f, 0f);
        Record(sensor, journal);

        for (int step = 0; step < 40; step++)
        {
            Run(scene, 1);
            // The wall's near face is at x = 2.5; the sensor reaches it when its centre passes x = 2.
            bool reaches = sensor.Transform.Position.X > 2f;
            // Compared in every step, so a notice that comes one step early fails as well as one
            // that comes late. The position is read after the step, so the overlap must be judged
            // where the move ended.
            Assert.True(reaches == journal.Contains("sensor:enter:wall"), $"step {step} at x = {sensor.Transform.Position.X}: heard [{string.Join(", ", journal)}]");
        }
    }

    [Fact]
    public void A_lasting_contact_keeps_each_side_s_record_on_its_own_side_when_the_bodies_swap_along_the_sweep()
    {
        using var scene = NewScene();
        // Just apart (within the contact offset), so the solver leaves them where they are.
        var a = Sphere(scene, "a", Vector3.Zero, 0.5f);
        // The centres are sqrt(0.05² + 1.00075²) = 1.002 apart, leaving a gap of 0.002 between
        // spheres of radius 0.5. At x = 0.05, b lies midway between the two places a jumps to, so
        // the gap is the same from both.
        var b = Sphere(scene, "b", new Vector3(0.05f, 0f, 1.00075f), 0.5f);
        var bodyA = AddBody(a);
        AddBody(b);
        var sides = new List<string>();
        a.SceneObject.AddComponent<SideCheck>(s => s.Seen = sides);
        b.SceneObject.AddComponent<SideCheck>(s => s.Seen = sides);

        for (int step = 0; step < 8; step++)
        {
            // Sphere a steps from one side of b to the other along x, still touching it.
            bodyA.Position = new Vector3(step % 2 == 0 ? 0.1f : 0f, 0f, 0f);
            Run(scene, 1);
        }

        // These two make sure that touches were heard on both sides; on an empty list the check
        // for a wrong side would pass without proving anything.
        Assert.Contains("a:touch", sides);
        Assert.Contains("b:touch", sides);
        Assert.DoesNotContain(sides, s => s.EndsWith(":wrong side", StringComparison.Ordinal));
    }

    /// <summary>Notes, for each touch it hears, whether the record passed is its own side's.</summary>
    private sealed class SideCheck : Component
    {
        public List<string> Seen { get; set; } = [];

        /// <summary>
        /// The record's Collider must belong to the object that hears the notice. If the two
        /// records were swapped, it would be the other body's, and "wrong side" is noted instead of
        /// the notice.
        /// </summary>
        private void Check(Contact contact, string notice) =>
            Seen.Add($"{SceneObject.Name}:{(contact.Collider.SceneObject == SceneObject ? notice : "wrong side")}");

        protected override void OnContactBegin(Contact contact) => Check(contact, "begin");

        protected override void OnContactStaying(Contact contact) => Check(contact, "touch");
    }
}
