/*
 * Exercises the scene's physics queries: rays, sphere casts, sphere overlaps and sphere checks.
 * Tests build small worlds from the shared fixture helpers, often on the slab made by Ground, and
 * query them straight away; only one theory steps the scene first, and just in some of its cases.
 * Expected distances and points follow from the sizes and positions chosen in each test, so moving
 * a collider means working its numbers out again. A tolerance comparer at the end serves the
 * normals that come out slightly rounded.
 */
using System.Numerics;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsFixtures;

namespace Engine.Tests.Physics;

public class QueryTests
{
    private static Scene Ground(out BoxCollider ground)
    {
        var scene = NewScene();
        // Centred half a unit down with height 1, the slab has its top face at y 0, so a height
        // above the ground equals the y coordinate. It reaches 10 units from the origin along x
        // and z.
        ground = Box(scene, "ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        return scene;
    }

    [Fact]
    public void A_downward_ray_finds_the_ground_with_point_normal_and_distance()
    {
        var scene = Ground(out var ground);

        Assert.True(scene.Physics.Raycast(new Vector3(1f, 3f, 2f), -Vector3.UnitY, out var hit));

        Assert.Same(ground, hit.Collider);
        Assert.Equal(3f, hit.Distance, 4);
        Assert.Equal(new Vector3(1f, 0f, 2f), hit.Point);
        Assert.Equal(Vector3.UnitY, hit.Normal);
    }

    /// <summary>
    /// The zone spans y 0.5 to 1.5 above ground at y 0, and the ray starts at y 3. A length of 2.5
    /// ends at y 0.5, short of the ground; it crosses the zone, but the default setting ignores
    /// triggers, so nothing is reported.
    /// </summary>
    [Theory]
    [InlineData("too short", 2.5f, LayerMask.AllLayers, QueryTriggerInteraction.UseGlobal, null)]
    [InlineData("layer left out", 10f, ~(1 << 5), QueryTriggerInteraction.UseGlobal, "ground")]
    [InlineData("triggers ignored by default", 10f, LayerMask.AllLayers, QueryTriggerInteraction.UseGlobal, "ground")]
    [InlineData("triggers asked for", 10f, LayerMask.AllLayers, QueryTriggerInteraction.Collide, "zone")]
    [InlineData("only the zone's layer", 10f, 1 << 5, QueryTriggerInteraction.Collide, "zone")]
    public void Rays_respect_distance_layers_and_triggers(string why, float maxDistance, int mask, QueryTriggerInteraction triggers, string? expected)
    {
        var scene = Ground(out _);
        var zone = Box(scene, "zone", new Vector3(0f, 1f, 0f), new Vector3(1f, 1f, 1f), trigger: true);
        zone.SceneObject.Layer = 5;

        bool found = scene.Physics.Raycast(new Vector3(0f, 3f, 0f), -Vector3.UnitY, out var hit, maxDistance, mask, triggers);

        Assert.True(found == (expected is not null), why);
        // On a miss the hit holds no collider, so the null-conditional yields null and matches the
        // null expected by the first case.
        Assert.Equal(expected, hit.Collider?.SceneObject.Name);
    }

    [Theory]
    [InlineData(QueryTriggerInteraction.Ignore, false, "ground", true)] // asked to ignore triggers, whatever the world's default
    [InlineData(QueryTriggerInteraction.UseGlobal, false, "zone", true)]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, "ground", true)] // a body that detects no collisions is not hit either
    [InlineData(QueryTriggerInteraction.UseGlobal, true, "ground", false)] // not even before the first physics step
    public void A_query_that_ignores_triggers_overrides_the_default_and_a_body_without_collisions_is_not_hit(
        QueryTriggerInteraction triggers, bool zoneBodyOff, string expected, bool stepFirst)
    {
        using var scene = NewScene();
        Box(scene, "ground", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        var zone = Box(scene, "zone", new Vector3(0f, 2f, 0f), new Vector3(2f, 1f, 2f), trigger: true);
        var body = AddBody(zone, kinematic: true);
        body.DetectCollisions = !zoneBodyOff;
        // Turning the world default on gives UseGlobal the opposite meaning to the theory above.
        // The zone's top at y 2.5 is met before the ground, so a "ground" result proves that the
        // zone was skipped.
        scene.Physics.QueriesHitTriggers = true;
        // Without a step the query runs on a world that has not been simulated yet, so the body's
        // DetectCollisions flag has to count from the moment it is set.
        if (stepFirst)
        {
            scene.Step(Step);
        }

        Assert.True(scene.Physics.Raycast(new Ray(new Vector3(0f, 5f, 0f), -Vector3.UnitY), out var hit, 10f, LayerMask.AllLayers, triggers));

        Assert.Equal(expected, hit.Collider!.SceneObject.Name);
    }

    [Fact]
    public void A_ray_from_inside_a_collider_does_not_report_it()
    {
        var scene = Ground(out _);
        var body = Sphere(scene, "body", new Vector3(0f, 1f, 0f), 0.5f);

        // The ray starts at the sphere's centre. Reporting the sphere's far side would give a hit
        // after 0.5, before the ground at distance 1.
        Assert.True(scene.Physics.Raycast(body.Transform.Position, -Vector3.UnitY, out var hit));

        Assert.Equal("ground", hit.Collider.SceneObject.Name);
    }

    /// <summary>
    /// The three shapes are sized so that their nearest point lies at z 4, which lets one distance
    /// check serve them all.
    /// </summary>
    [Theory]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("turned box")]
    public void Rays_hit_every_shape_from_the_side(string shape)
    {
        var scene = NewScene();
        var o = scene.CreateObject(shape);
        o.Transform.Position = new Vector3(0f, 0f, 5f);
        switch (shape)
        {
            case "sphere":
                o.AddComponent<SphereCollider>(s => s.Radius = 1f);
                break;
            case "capsule":
                o.AddComponent<CapsuleCollider>(c =>
                {
                    c.Radius = 1f;
                    c.Height = 4f;
                    c.Direction = CapsuleDirection.X;
                });
                break;
            default:
                o.Transform.Rotation = MathX.Euler(0f, 45f, 0f);
                // A side of √2 gives a half-diagonal of 1, so after the 45° turn a vertical edge
                // points at the ray from z 5 - 1 = 4. The two faces meeting there have normals
                // with z about -0.707, just inside the -0.7 limit.
                o.AddComponent<BoxCollider>(b => b.Size = new Vector3(MathF.Sqrt(2f), 1f, MathF.Sqrt(2f)));
                break;
        }

        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(4f, hit.Distance, 3);
        // The turned box is met on its corner, where either face normal will do.
        Assert.True(hit.Normal.Z < -0.7f && MathF.Abs(hit.Normal.Length() - 1f) < 1e-4f, $"normal {hit.Normal}");
        if (shape != "turned box")
        {
            Assert.Equal(-Vector3.UnitZ, hit.Normal, new VectorTolerance(1e-3f));
        }
        // At y 3 the ray passes over the shapes, whose tops are at y 1 or lower.
        Assert.False(scene.Physics.Raycast(new Vector3(0f, 3f, 0f), Vector3.UnitZ, out _));
    }

    [Theory]
    [InlineData(0.3f, true, 0.1f)]
    [InlineData(1.0f, false, 0f)]
    public void A_short_sphere_cast_below_a_character_tells_whether_it_stands_on_ground(float height, bool onGround, float distance)
    {
        var scene = Ground(out var ground);
        // The character's centre is 0.2 above the cast's start and its radius is 0.5, so the probe
        // begins wholly inside it and must not report it. At height 0.3 the probe's underside is
        // 0.1 above the ground, within the 0.2 reach; at height 1 the gap is 0.8 and the cast
        // misses.
        var character = Sphere(scene, "character", new Vector3(0f, height - 0.3f + 0.5f, 0f), 0.5f);
        AddBody(character);

        bool hit = scene.Physics.SphereCast(new Vector3(0f, height, 0f), 0.2f, -Vector3.UnitY, out var result, 0.2f);

        Assert.Equal(onGround, hit);
        if (onGround)
        {
            Assert.Same(ground, result.Collider);
            Assert.Equal(distance, result.Distance, 3);
            Assert.Equal(0f, result.Point.Y, 3);
        }
    }

    [Fact]
    public void Sphere_casts_meet_boxes_on_their_edges()
    {
        var scene = NewScene();
        Box(scene, "post", new Vector3(0.9f, 0f, 5f), Vector3.One);

        // The post's near edge is at x 0.4, z 4.5. A sphere of radius 0.5 touches it when its
        // centre is √(0.25 - 0.16) = 0.3 short, at distance 4.2. Radius 0.35 does not reach x 0.4
        // and passes by.
        Assert.True(scene.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit));
        Assert.InRange(hit.Point.X, 0.39f, 0.41f);
        Assert.True(hit.Distance is > 4f and < 4.5f);
        Assert.False(scene.Physics.SphereCast(Vector3.Zero, 0.35f, Vector3.UnitZ, out _));
    }

    [Fact]
    public void Overlap_sphere_lists_what_it_touches()
    {
        var scene = Ground(out var ground);
        var near = Sphere(scene, "near", new Vector3(1f, 0.5f, 0f), 0.5f);
        Sphere(scene, "far", new Vector3(5f, 0.5f, 0f), 0.5f);
        var zone = Box(scene, "zone", Vector3.Zero, Vector3.One, trigger: true);
        var results = new List<Collider>();

        // The ground is 0.5 below the centre and the near sphere's surface 0.5 beside it, both
        // within 0.6; the far sphere starts at 4.5. The zone overlaps too but is a trigger, so it
        // appears only when Collide is asked for. The list comparison also fixes the order of the
        // results.
        Assert.Equal(2, scene.Physics.OverlapSphere(new Vector3(0f, 0.5f, 0f), 0.6f, results));
        Assert.Equal([ground, near], results);
        Assert.Contains(zone, scene.Physics.OverlapSphere(Vector3.Zero, 0.1f, LayerMask.AllLayers, QueryTriggerInteraction.Collide));
        Assert.False(scene.Physics.CheckSphere(new Vector3(0f, 5f, 0f), 0.5f));
    }
}

internal sealed class VectorTolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

    /// <summary>
    /// Vectors within the tolerance count as equal and so must share a hash code; a constant is the
    /// simple way to guarantee that.
    /// </summary>
    public int GetHashCode(Vector3 obj) => 0;
}
