/*
 * Checks the two promises of PolyPath that its users lean on: world positions come out posed and
 * in point order, in a new list per call, and a copied component does not share its point list
 * with the source.
 */
using System.Numerics;
using Engine;

namespace Quorvel.Tests.Behaviour;

public class PolyPathTests
{
    [Fact]
    public void World_positions_follow_the_object_pose_in_point_order()
    {
        var scene = new Scene();
        var o = scene.CreateObject("route");
        o.Transform.Position = new Vector3(10, 0, 0);
        o.Transform.Rotation = MathX.Euler(0, 90, 0);
        var path = o.AddComponent<PolyPath>();

        var world = path.GetWorldPosition();

        Assert.Equal(2, world.Count);
        Assert.Equal(new Vector3(10, 0, 0), world[0]);
        // The yaw turns the second default point's unit offset onto world X, so 10 + 1 = 11; the
        // tolerance absorbs rotation rounding.
        Assert.True(Vector3.Distance(new Vector3(11, 0, 0), world[1]) < 1e-5f);
        Assert.NotSame(world, path.GetWorldPosition());
    }

    [Fact]
    public void A_copy_owns_its_points()
    {
        var scene = new Scene();
        var path = scene.CreateObject("route").AddComponent<PolyPath>(p => p.points = [new(new Vector3(1, 2, 3), new Vector3(0, 45, 0))]);

        var copy = scene.Copy(path);
        // Replacing the copy's entry would also change the source if both held one list.
        copy.points[0] = new PolyPath.Point(Vector3.Zero);

        Assert.Equal(new Vector3(1, 2, 3), path.points[0].position);
        Assert.Equal(new Vector3(0, 45, 0), path.points[0].rotation);
    }
}
