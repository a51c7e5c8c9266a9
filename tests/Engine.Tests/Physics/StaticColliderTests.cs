/*
 * Checks that pairs of colliders are found, kept and dropped correctly when a collider without a
 * body is moved, resized, reparented to a body or changed in kind. The tests first step the scene
 * so that the earlier state has been seen, then make one change and step again. The recorder's
 * journal is compared as a whole, so a missing, repeated or misplaced notice fails the test.
 * Expected entries follow from the shapes' extents.
 */
using System.Numerics;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsFixtures;

namespace Engine.Tests.Physics;

/// <summary>Static shapes and their pairs are kept between steps; every way a static can change must still be seen.</summary>
public class StaticColliderTests
{
    /// <summary>
    /// Each value names one way to bring about the overlap; the test's switch carries it out
    /// between two runs.
    /// </summary>
    public enum Change
    {
        MoveZone,
        ResizeZone,
        MoveParent,
        ScaleParent,
        ZoneGetsBody,
        WallTurnsTrigger,
    }

    [Theory]
    [InlineData(Change.MoveZone)]
    [InlineData(Change.ResizeZone)]
    [InlineData(Change.MoveParent)]
    [InlineData(Change.ScaleParent)]
    [InlineData(Change.ZoneGetsBody)]
    [InlineData(Change.WallTurnsTrigger)]
    public void A_static_trigger_that_comes_to_overlap_a_static_wall_reports_it_in_the_next_step(Change change)
    {
        var scene = NewScene();
        var journal = new List<string>();
        var holder = scene.CreateObject("holder");
        var wall = Box(scene, "wall", Vector3.Zero, new Vector3(2f));
        var zone = Box(scene, "zone", new Vector3(5f, 0f, 0f), Vector3.One, trigger: true);
        // The holder is at the origin, unturned and unscaled, so the zone's local and world
        // positions are both (5, 0, 0) after parenting.
        zone.Transform.SetParent(holder.Transform);
        Record(zone, journal);
        // Here the overlap exists from the start, but both boxes are solid and neither has a body,
        // so nothing may be reported until the wall becomes a trigger.
        if (change == Change.WallTurnsTrigger)
        {
            zone.Transform.Position = new Vector3(0.5f, 0f, 0f);
            zone.IsTrigger = false;
        }
        // These steps let the physics take in the unchanged statics first; without them the later
        // change would just be part of the first sight of the scene.
        Run(scene, 2);
        Assert.Empty(journal);

        switch (change)
        {
            case Change.MoveZone:
                zone.Transform.Position = new Vector3(0.5f, 0f, 0f);
                break;
            case Change.ResizeZone:
                // The wall ends at x = 1. Centred at 5 and 10 wide, the zone now starts at x = 0
                // and reaches into it without its transform changing.
                zone.Size = new Vector3(10f, 1f, 1f);
                break;
            case Change.MoveParent:
                holder.Transform.Position = new Vector3(-4.5f, 0f, 0f);
                break;
            case Change.ScaleParent:
                // Scaling the parent moves the zone as well as shrinking it: 5 × 0.1 puts it at x
                // = 0.5 with a width of 0.1, inside the wall.
                holder.Transform.LocalScale = new Vector3(0.1f, 1f, 1f);
                break;
            case Change.ZoneGetsBody:
                zone.Transform.Position = new Vector3(0.5f, 0f, 0f);
                AddBody(zone, kinematic: true);
                break;
            case Change.WallTurnsTrigger:
                wall.IsTrigger = true;
                break;
        }
        Run(scene, 2);

        // Two steps give one enter and one stay, so the overlap was seen in the first step after
        // the change and not a step late.
        Assert.Equal(["zone:enter:wall", "zone:stay:wall"], journal);
    }

    [Fact]
    public void A_body_among_many_statics_meets_only_the_ones_it_reaches()
    {
        var scene = NewScene();
        var journal = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            // A row of posts with identical x spans, the sweep's worst case, plus a long rail across them.
            Box(scene, $"post {i}", new Vector3(0f, 0f, i * 2f), new Vector3(0.2f, 1f, 0.2f), trigger: true);
        }
        Box(scene, "rail", new Vector3(0f, 3f, 40f), new Vector3(0.2f, 0.2f, 80f), trigger: true);
        // Post 10 stands at z = 20, exactly where the ball is; its neighbours are 2 away and the
        // rail is 3 above, all out of reach of a radius of 0.3.
        var ball = Sphere(scene, "ball", new Vector3(0f, 0f, 20f), 0.3f);
        AddBody(ball, kinematic: true);
        Record(ball, journal);

        Run(scene, 1);
        // At y = 3 the ball touches the rail, which runs from z = 0 to 80, but passes well over
        // post 30, whose top is at 0.5.
        ball.Transform.Position = new Vector3(0f, 3f, 60f);
        Run(scene, 1);

        Assert.Equal(["ball:enter:post 10", "ball:exit:post 10", "ball:enter:rail"], journal);
    }

    [Fact]
    public void A_static_collider_joins_a_body_added_to_its_parent_and_leaves_it_when_the_body_is_disabled()
    {
        var scene = NewScene();
        var journal = new List<string>();
        Box(scene, "zone", new Vector3(5f, 0f, 0f), Vector3.One, trigger: true);
        var cart = scene.CreateObject("cart");
        var hand = scene.CreateObject("hand", cart.Transform);
        hand.AddComponent<SphereCollider>(c => c.Radius = 0.2f);
        cart.AddComponent<Recorder>(r => r.Journal = journal);
        // The hand is taken in as a static collider in this step, before its parent has a body, so
        // the next change has to regroup a collider that is already known.
        Run(scene, 1);

        var body = cart.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        cart.Transform.Position = new Vector3(5f, 0f, 0f);
        Run(scene, 1);
        // The hand still lies in the zone, but the cart must hear neither a stay nor an exit once
        // the body is disabled.
        body.Enabled = false;
        Run(scene, 1);

        // With the body the hand's notices also reach the cart; without it they stop there.
        Assert.Equal(["cart:enter:zone"], journal);
        Assert.Null(hand.GetComponent<SphereCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void A_still_box_in_a_box_trigger_stays_until_it_moves_out_within_the_trigger_s_bounds()
    {
        var scene = NewScene();
        var journal = new List<string>();
        // A thin slab along the diagonal: its bounding box is a wide square, so moving within it keeps the pair a candidate.
        var zone = Box(scene, "zone", Vector3.Zero, new Vector3(4f, 1f, 0.2f), trigger: true, rotation: MathX.Euler(0f, 45f, 0f));
        var block = Box(scene, "block", Vector3.Zero, new Vector3(0.2f));
        AddBody(block, kinematic: true);
        Record(zone, journal);
        Run(scene, 200);
        // One enter and 199 stays: a pair in which nothing moves must still be reported at each
        // step.
        Assert.Equal(200, journal.Count);
        journal.Clear();

        // The block moves 1.4 along the slab's thin axis to about (0.99, 0, 0.99). The slab's
        // bounding box reaches about 1.48 in x and z, so the boxes' bounds still overlap while the
        // shapes themselves are more than 1 apart.
        block.Transform.Position = Vector3.Transform(new Vector3(0f, 0f, 1.4f), MathX.Euler(0f, 45f, 0f));
        Run(scene, 1);
        block.Transform.Position = Vector3.Zero;
        Run(scene, 1);

        Assert.Equal(["zone:exit:block", "zone:enter:block"], journal);
    }
}
