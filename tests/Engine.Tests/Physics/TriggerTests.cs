/*
 * Checks which trigger notices are sent, to whom and in what order, as colliders enter, stay in,
 * leave or vanish from a trigger zone. A test places shapes around a zone at the origin, steps
 * once to set the first overlaps, makes a change and steps again. Recorders on the zone, the
 * bodies or both write to one shared journal, and that exact sequence is the result under test.
 */
using System.Numerics;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsFixtures;

namespace Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// The values pick what happens to the body or the zone after the first step; each row of the
    /// theory pairs one with the full journal it must leave.
    /// </summary>
    public enum Case
    {
        EnterThenStayEveryStep,
        LeaveByMoving,
        LayersIgnored,
        DestroyedInside,
        DeactivatedInside,
        TriggerDisabled,
        ColliderDisabled,
    }

    [Theory]
    [InlineData(Case.EnterThenStayEveryStep, new[] { "zone:enter:body", "body:enter:zone", "zone:stay:body", "body:stay:zone", "zone:stay:body", "body:stay:zone" })]
    [InlineData(Case.LeaveByMoving, new[] { "zone:enter:body", "body:enter:zone", "zone:exit:body", "body:exit:zone" })]
    [InlineData(Case.LayersIgnored, new string[0])]
    [InlineData(Case.DestroyedInside, new[] { "zone:enter:body", "body:enter:zone", "zone:stay:body", "body:stay:zone", "zone:exit:body" })]
    [InlineData(Case.DeactivatedInside, new[] { "zone:enter:body", "body:enter:zone", "zone:exit:body", "body:exit:zone" })]
    [InlineData(Case.TriggerDisabled, new[] { "zone:enter:body", "body:enter:zone", "zone:exit:body", "body:exit:zone" })]
    [InlineData(Case.ColliderDisabled, new[] { "zone:enter:body", "body:enter:zone", "zone:exit:body", "body:exit:zone" })]
    public void Trigger_notices_follow_what_overlaps(Case @case, string[] expected)
    {
        var scene = NewScene();
        var journal = new List<string>();
        var zone = Box(scene, "zone", Vector3.Zero, new Vector3(2f), trigger: true);
        var body = Sphere(scene, "body", new Vector3(0.5f, 0f, 0f), 0.3f);
        AddBody(body, kinematic: true);
        Record(zone, journal);
        Record(body, journal);
        if (@case == Case.LayersIgnored)
        {
            // The pair of layers must be set before the first step, because an enter reported
            // there would already break the empty journal this case expects.
            zone.SceneObject.Layer = 8;
            body.SceneObject.Layer = 9;
            scene.Physics.IgnoreLayerCollision(8, 9);
        }

        // This step produces the two enter notices with which each journal but the empty one
        // begins.
        Run(scene, 1);
        switch (@case)
        {
            case Case.EnterThenStayEveryStep:
                Run(scene, 2);
                break;
            case Case.LeaveByMoving:
                body.Transform.Position = new Vector3(5f, 0f, 0f);
                break;
            case Case.DestroyedInside:
                scene.Destroy(body.SceneObject);
                break;
            case Case.DeactivatedInside:
                // Unlike a destroyed object, a deactivated one still hears its own exit, and it
                // does so without a stay round before it.
                body.SceneObject.SetActive(false);
                break;
            case Case.TriggerDisabled:
                zone.Enabled = false;
                break;
            case Case.ColliderDisabled:
                body.Enabled = false;
                break;
        }
        if (@case != Case.EnterThenStayEveryStep)
        {
            // Three steps are more than any exit needs, so an exit sent twice or a late stay would
            // show up as an extra entry.
            Run(scene, 3);
        }

        Assert.Equal(expected, journal);
    }

    [Fact]
    public void Exits_come_before_enters_and_stays_within_a_step()
    {
        var scene = NewScene();
        var journal = new List<string>();
        var zone = Box(scene, "zone", Vector3.Zero, new Vector3(2f), trigger: true);
        var a = Sphere(scene, "a", Vector3.Zero, 0.2f);
        var b = Sphere(scene, "b", new Vector3(9f, 0f, 0f), 0.2f);
        var c = Sphere(scene, "c", new Vector3(0.5f, 0f, 0f), 0.2f);
        // None of the three spheres has a body, so the zone's notices here come from pairs of
        // static colliders.
        Record(zone, journal);
        Run(scene, 1);
        // Drops the enters of a and c, leaving only the step in which a leaves, b arrives and c
        // remains.
        journal.Clear();

        a.Transform.Position = new Vector3(-9f, 0f, 0f);
        b.Transform.Position = new Vector3(0f, 0.5f, 0f);
        Run(scene, 1);

        // The order is by kind of notice: a listener hears who has gone before it hears who has
        // come or is still there.
        Assert.Equal(["zone:exit:a", "zone:enter:b", "zone:stay:c"], journal);
    }

    [Fact]
    public void Compound_child_colliders_report_to_the_body_object_as_well()
    {
        var scene = NewScene();
        var journal = new List<string>();
        var zone = Box(scene, "zone", Vector3.Zero, new Vector3(2f), trigger: true);
        var root = scene.CreateObject("worker");
        // The body is simulated, not kinematic, so gravity is turned off to keep it in place.
        root.AddComponent<Rigidbody>(b => b.UseGravity = false);
        var limb = scene.CreateObject("hand", root.Transform);
        limb.AddComponent<SphereCollider>(s => s.Radius = 0.2f);
        root.AddComponent<Recorder>(r => r.Journal = journal);
        limb.AddComponent<Recorder>(r => r.Journal = journal);

        Run(scene, 1);

        // One overlap gives two notices: first on the object that holds the collider, then on the
        // one that holds the body.
        Assert.Equal(["hand:enter:zone", "worker:enter:zone"], journal);
        Assert.Same(root.GetComponent<Rigidbody>(), limb.GetComponent<SphereCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void Switching_a_collider_between_solid_and_trigger_keeps_the_trigger_pair_consistent()
    {
        var scene = NewScene();
        var journal = new List<string>();
        var zone = Box(scene, "zone", Vector3.Zero, new Vector3(2f), trigger: true);
        var body = Sphere(scene, "body", Vector3.Zero, 0.3f);
        AddBody(body, kinematic: true);
        Record(zone, journal);
        Run(scene, 1);

        // The zone is a trigger throughout, so the pair remains a trigger pair whichever kind the
        // body is; changing it must give a plain stay and no exit followed by a new enter.
        body.IsTrigger = true;
        Run(scene, 1);
        body.IsTrigger = false;
        Run(scene, 1);

        Assert.Equal(["zone:enter:body", "zone:stay:body", "zone:stay:body"], journal);
    }
}
