/*
 * Checks that PolyPathLineRenderer copies a PolyPath's points into the PolylineRenderer on the
 * same object. Route builds a posed object carrying all three components, and the tests step the
 * scene once before reading the line. The second test then edits the path between two steps to
 * tell a one-time copy from a repeated one.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Quorvel.Tests.Behaviour;

public class PolyPathLineRendererTests
{
    private static (PolyPath Path, PolylineRenderer Line) Route(Scene scene, bool autoUpdate)
    {
        var o = scene.CreateObject("route");
        // The object is moved and turned so that local and world points differ; at the origin a
        // mix-up of the two would go unseen.
        o.Transform.Position = new Vector3(10, 0, 0);
        o.Transform.Rotation = MathX.Euler(0, 90, 0);
        var path = o.AddComponent<PolyPath>(p => p.points = [new(new Vector3(0, 0, 1)), new(new Vector3(2, 0, 1)), new(new Vector3(2, 0, 3))]);
        // Starts as true so that the later check for false proves the component switched it off.
        var line = o.AddComponent<PolylineRenderer>(l => l.UseWorldSpace = true);
        o.AddComponent<PolyPathLineRenderer>(r => r.autoUpdate = autoUpdate);
        return (path, line);
    }

    [Fact]
    public void The_line_holds_the_points_in_its_own_space_so_it_moves_and_turns_with_the_route()
    {
        var scene = new Scene();
        var (path, line) = Route(scene, autoUpdate: false);
        scene.Step(1f / 60);

        Assert.False(line.UseWorldSpace);
        Assert.Equal(3, line.PositionCount);
        Assert.Equal(new Vector3(2, 0, 1), line.GetPosition(1));
        // Drawn where the route's world points are: the object's pose applied to the local points.
        var world = path.GetWorldPosition();
        for (int i = 0; i < world.Count; i++)
        {
            Assert.True(Vector3.Distance(world[i], line.GetWorldPosition(i)) < 1e-4f, $"point {i}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_edited_route_reaches_the_line_every_frame_only_with_auto_update(bool autoUpdate)
    {
        var scene = new Scene();
        var (path, line) = Route(scene, autoUpdate);
        scene.Step(1f / 60);

        path.points.Add(new PolyPath.Point(new Vector3(5, 0, 5)));
        scene.Step(1f / 60);

        // With auto update the second step copies the fourth point; without it the line keeps
        // three until Rebuild is called by hand.
        Assert.Equal(autoUpdate ? 4 : 3, line.PositionCount);
        line.GetComponent<PolyPathLineRenderer>()!.Rebuild();
        Assert.Equal(new Vector3(5, 0, 5), line.GetPosition(3));
    }
}
