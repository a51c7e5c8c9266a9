/*
 * Bakes small navigation meshes and checks the paths, on-mesh tests and position sampling they
 * answer with. Floor.Build sets up colliders first and bakes afterwards, since the mesh must leave
 * out the ground they block; the agent tests use the same floor. The path tests hand a NavPath to
 * CalculatePath, which fills it, and then read its status and corners.
 */
using System.Numerics;
using Engine.Navigation;
using Engine.Physics;
using Engine.Tests.Core;

namespace Engine.Tests.Navigation;

/// <summary>A 20 × 20 m floor with a wall across the middle (x = 0, z from -4 to 4) and a closed hut in one corner.</summary>
internal static class Floor
{
    public static Scene Build()
    {
        var scene = TestScenes.New();
        // The box is centred on its position, so a height of 1 at y = -0.5 puts the top of the
        // ground at y = 0, the height used by the test points.
        Wall(scene, "ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        Wall(scene, "wall", new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 8f));
        // Hut around (7, 7): four walls with no door.
        Wall(scene, "hut-s", new Vector3(7f, 1f, 5f), new Vector3(4.4f, 2f, 0.4f));
        Wall(scene, "hut-n", new Vector3(7f, 1f, 9f), new Vector3(4.4f, 2f, 0.4f));
        // The side walls run from z = 4.8 to 9.2 and overlap the other two at the corners, so the
        // hut has no gap.
        Wall(scene, "hut-w", new Vector3(5f, 1f, 7f), new Vector3(0.4f, 2f, 4.4f));
        Wall(scene, "hut-e", new Vector3(9f, 1f, 7f), new Vector3(0.4f, 2f, 4.4f));
        // Comes last, when the colliders are in place. The radius keeps paths 0.4 m off the walls,
        // and the 0.25 m cells set how finely their edges are followed.
        scene.Navigation.Bake([new WalkableArea(-10f, -10f, 10f, 10f)], new NavigationBakeSettings { AgentRadius = 0.4f, CellSize = 0.25f });
        return scene;
    }

    private static void Wall(Scene scene, string name, Vector3 position, Vector3 size)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>(b => b.Size = size);
    }
}

public class NavigationMeshTests
{
    [Fact]
    public void A_path_around_the_wall_turns_at_its_ends_and_every_leg_is_clear()
    {
        var scene = Floor.Build();
        var mesh = scene.Navigation;
        var path = new NavPath();
        var from = new Vector3(-5f, 0f, 1f);
        var to = new Vector3(5f, 0f, 1f);

        Assert.True(mesh.CalculatePath(from, to, path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(from, path.Corners[0]);
        Assert.Equal(to, path.LastCorner);
        // Start, one corner on each side of the wall's end, and goal; the message lists the
        // corners if there are more or fewer.
        Assert.True(path.CornerCount == 4, string.Join(" ", path.Corners));
        for (int i = 1; i < path.CornerCount; i++)
        {
            Assert.True(mesh.HasLineOfSight(path.Corners[i - 1], path.Corners[i]), $"leg {i} crosses blocked ground");
        }
        // Around the near end (z = 4 plus the agent radius), hugging both corners of the wall.
        Assert.All(path.Corners.Skip(1).SkipLast(1), c => Assert.InRange(c.Z, 4.4f, 4.8f));
        Assert.All(path.Corners.Skip(1).SkipLast(1), c => Assert.InRange(MathF.Abs(c.X), 0.5f, 1.2f));
        // With corners at x = ±0.9 and z = 4.4 the length is 5.33 + 1.8 + 5.33 = 12.5. Going round
        // the other end, at z = -4.4, would take about 15.4, so the range also proves that the
        // shorter way was chosen.
        Assert.InRange(path.Length, 12f, 13.5f);
    }

    [Fact]
    public void A_kept_out_rectangle_is_walked_round_though_nothing_solid_stands_there()
    {
        var scene = TestScenes.New();
        var keep = new WalkableArea(-1f, -2f, 1f, 2f);
        // The scene has no colliders, so the hole in the mesh can come only from KeepOut.
        scene.Navigation.Bake([new WalkableArea(-6f, -6f, 6f, 6f)], new NavigationBakeSettings { KeepOut = [keep] });
        var path = new NavPath();

        Assert.False(scene.Navigation.IsOnMesh(Vector3.Zero));
        Assert.True(scene.Navigation.CalculatePath(new Vector3(-4f, 0f, 0f), new Vector3(4f, 0f, 0f), path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        for (int i = 1; i < path.CornerCount; i++)
        {
            // Samples each leg at steps of a twentieth of its length: even an 8 m leg is tested
            // every 0.4 m, too close to step over a rectangle 2 m wide.
            for (float t = 0f; t <= 1f; t += 0.05f)
            {
                var p = Vector3.Lerp(path.Corners[i - 1], path.Corners[i], t);
                Assert.False(keep.Contains(p.X, p.Z), $"the path crosses the kept-out ground at {p}");
            }
        }
    }

    [Fact]
    public void A_straight_path_has_two_corners_and_a_path_to_itself_has_one()
    {
        var scene = Floor.Build();
        var path = new NavPath();

        // At z = -6 the line passes 2 m clear of the wall's end at z = -4, so no corner is needed
        // between start and goal.
        Assert.True(scene.Navigation.CalculatePath(new Vector3(-5f, 0f, -6f), new Vector3(5f, 0f, -6f), path));
        Assert.Equal(2, path.CornerCount);

        Assert.True(scene.Navigation.CalculatePath(new Vector3(-5f, 0f, -6f), new Vector3(-5f, 0f, -6f), path));
        Assert.Equal(1, path.CornerCount);
    }

    [Fact]
    public void An_unreachable_goal_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        var scene = Floor.Build();
        var path = new NavPath();

        // Returns true although the goal is not reached, so a caller has to read Status to tell a
        // partial path from a complete one.
        Assert.True(scene.Navigation.CalculatePath(new Vector3(-5f, 0f, -5f), new Vector3(7f, 0f, 7f), path));

        Assert.Equal(NavPathStatus.Partial, path.Status);
        var end = path.LastCorner;
        // Just outside the hut's east wall (the nearest outside point), at the agent radius from it.
        Assert.Equal(9.5f, end.X, 2);
        Assert.Equal(7f, end.Z, 2);
        Assert.True(scene.Navigation.HasLineOfSight(path.Corners[^2], end));
    }

    [Fact]
    public void A_start_off_the_mesh_gives_no_path()
    {
        var scene = Floor.Build();
        var path = new NavPath();

        // Here the call returns false, and the path is left Invalid with no corners.
        Assert.False(scene.Navigation.CalculatePath(new Vector3(30f, 0f, 0f), Vector3.Zero, path));
        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.Equal(0, path.CornerCount);
    }

    [Theory]
    [InlineData(-5f, 0f, 0f, true)]
    [InlineData(0f, 0f, 0f, false)]
    [InlineData(-0.8f, 0f, 0f, true)]
    [InlineData(-5f, 5f, 0f, false)]
    [InlineData(11f, 0f, 0f, false)]
    public void On_mesh_tests_allow_a_small_margin_around_obstacles(float x, float y, float z, bool expected)
    {
        var scene = Floor.Build();

        // In turn: open floor; the middle of the wall; 0.3 m from the wall's face, nearer than the
        // agent radius but let through by the margin; 5 m above the floor; 1 m past its edge.
        Assert.Equal(expected, scene.Navigation.IsOnMesh(new Vector3(x, y, z)));
    }

    [Fact]
    public void Sampling_snaps_to_the_nearest_walkable_point()
    {
        var scene = Floor.Build();

        // The point is inside the wall, and the nearest free ground is near x = 1, about 0.8 m
        // away: within a search distance of 2 but beyond the 0.3 tried below.
        Assert.True(scene.Navigation.SamplePosition(new Vector3(0.2f, 0f, 0f), 2f, out var hit));
        Assert.InRange(hit.Position.X, 0.9f, 1.05f);
        Assert.Equal(0f, hit.Position.Z, 3);
        Assert.False(scene.Navigation.SamplePosition(new Vector3(0.2f, 0f, 0f), 0.3f, out _));
    }
}
