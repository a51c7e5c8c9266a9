/*
 * Checks that physics queries pick the nearest eligible collider. Both tests line boxes up along
 * +Z, run the scene once through the shared fixture, then cast from the origin and compare the
 * reported collider by identity. The first varies the making order and the kind of cast, while the
 * second puts boxes the query must skip in front of the expected one.
 */
using System.Numerics;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsFixtures;

namespace Engine.Tests.Physics;

/// <summary>
/// Ray and sphere casts report the nearest collider, whatever order the colliders were made in, so a first-found or
/// last-found choice fails here.
/// </summary>
public class NearestHitTests
{
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void Casts_report_the_nearer_of_two_colliders_in_either_making_order(bool nearerFirst, bool sphereCast)
    {
        using var scene = NewScene();
        BoxCollider near, far;
        if (nearerFirst)
        {
            near = Box(scene, "near", new Vector3(0f, 0f, 4f), Vector3.One);
            far = Box(scene, "far", new Vector3(0f, 0f, 8f), Vector3.One);
        }
        else
        {
            far = Box(scene, "far", new Vector3(0f, 0f, 8f), Vector3.One);
            near = Box(scene, "near", new Vector3(0f, 0f, 4f), Vector3.One);
        }
        Run(scene, 1);

        bool found = sphereCast
            ? scene.Physics.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitZ, out var hit)
            : scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit);

        Assert.True(found);
        Assert.Same(near, hit.Collider);
        // The near box spans z 3.5 to 4.5, so the ray travels 3.5. The sphere stops with its
        // centre one radius short of the face: 3.5 - 0.2 = 3.3.
        Assert.Equal(sphereCast ? 3.3f : 3.5f, hit.Distance, 3);
        Assert.NotSame(far, hit.Collider);
    }

    [Fact]
    public void A_nearer_collider_on_a_masked_layer_or_a_nearer_trigger_gives_way_to_the_farther_one()
    {
        using var scene = NewScene();
        var masked = Box(scene, "masked", new Vector3(0f, 0f, 2f), Vector3.One);
        masked.SceneObject.Layer = 5;
        Box(scene, "trigger", new Vector3(0f, 0f, 4f), Vector3.One, trigger: true);
        var far = Box(scene, "far", new Vector3(0f, 0f, 8f), Vector3.One);
        Run(scene, 1);

        // The mask clears bit 5 and so drops the solid box at z 2. Ignore drops the trigger at z
        // 4, which was not put on layer 5, so neither filter could do the other's work.
        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, float.PositiveInfinity, ~(1 << 5), QueryTriggerInteraction.Ignore));
        Assert.Same(far, hit.Collider);
    }
}
