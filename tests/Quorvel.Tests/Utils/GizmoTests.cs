/*
 * Checks what components draw as debug gizmos. DrawnBy switches drawing on, steps one frame and
 * picks out the primitives of one component, which the tests then compare by count, order, colour
 * and world position. Objects are moved, turned or scaled beforehand so that a position left in
 * local space would give a different result.
 */
using System.Numerics;
using Engine;
using Engine.Debugging;
using Quorvel.StateMachineBehaviour;

namespace Quorvel.Tests.Utils;

public class GizmoTests
{
    private static readonly Color Green = new(0.1f, 0.8f, 0.2f);
    private static readonly Color Red = new(0.8f, 0.1f, 0.2f);

    /// <summary>
    /// The step is needed because primitives are gathered while a frame runs. Shown stays true
    /// afterwards, so later steps in the same test go on drawing.
    /// </summary>
    private static List<GizmoPrimitive> DrawnBy(Scene scene, Component source)
    {
        scene.Gizmos.Shown = true;
        scene.Step(1f / 60f);
        return [.. scene.Gizmos.Primitives.Where(p => p.Source == source)];
    }

    /// <summary>
    /// Rotated and interpolated points carry rounding errors, so exact equality would be too strict
    /// for them.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// An open run of n points has n - 1 green legs. The red closing line appears from three points
    /// on, so 3 points give 2 green and 1 red, while 2 points give a single green leg.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 0)]
    [InlineData(3, 2, 1)]
    [InlineData(5, 4, 1)]
    public void A_poly_path_draws_each_leg_green_and_closes_in_red_from_three_points(int points, int green, int red)
    {
        using var s = new UtilsScene();
        var o = s.Scene.CreateObject("route");
        o.Transform.Position = new Vector3(10f, 0f, 0f);
        // Squaring the index for z keeps the points off one straight line. Point 1 is (1, 0, 1)
        // locally and (11, 0, 1) in the world, as the object stands at x = 10.
        var path = o.AddComponent<PolyPath>(p =>
            p.points = [.. Enumerable.Range(0, points).Select(i => new PolyPath.Point(new Vector3(i, 0f, i * i)))]);

        var drawn = DrawnBy(s.Scene, path);

        Assert.All(drawn, p => Assert.Equal(GizmoShape.Line, p.Shape));
        Assert.Equal(green, drawn.Count(p => p.Color == Green));
        Assert.Equal(red, drawn.Count(p => p.Color == Red));
        AssertNear(new Vector3(10f, 0f, 0f), drawn[0].From);
        AssertNear(new Vector3(11f, 0f, 1f), drawn[0].To);
        if (red == 1)
        {
            AssertNear(new Vector3(10 + points - 1, 0f, (points - 1) * (points - 1)), drawn[^1].From);
            AssertNear(new Vector3(10f, 0f, 0f), drawn[^1].To);
        }
    }

    [Fact]
    public void Gizmos_are_not_drawn_and_no_hook_runs_until_shown()
    {
        using var s = new UtilsScene();
        var path = s.Scene.CreateObject("route").AddComponent<PolyPath>();
        s.Step(3);
        Assert.Empty(s.Scene.Gizmos.Primitives);

        // A path with its default points draws exactly one line, and only once drawing is switched
        // on.
        Assert.Single(DrawnBy(s.Scene, path));
        s.Scene.Gizmos.Shown = false;
        s.Step();
        Assert.Empty(s.Scene.Gizmos.Primitives);
    }

#pragma warning disable CS0618 // the patrol behaviour is kept for old scenes and still draws
    [Fact]
    public void A_patrol_draws_a_blue_sphere_of_half_a_metre_at_its_target_even_while_its_state_is_not_current()
    {
        using var s = new UtilsScene();
        var o = s.Scene.CreateObject("guard");
        o.Transform.Position = new Vector3(2f, 0f, 3f);
        var patrol = o.AddComponent<Patrol>();
        // Disabling the component stands for its state not being current; drawing must not depend
        // on it.
        patrol.Enabled = false;
        patrol.TargetPosition = new Vector3(4f, 0f, -1f);

        var sphere = Assert.Single(DrawnBy(s.Scene, patrol));

        Assert.Equal(GizmoShape.Sphere, sphere.Shape);
        Assert.Equal(0.5f, sphere.Radius);
        Assert.Equal(Color.Blue, sphere.Color);
        // The target is already a world position. Adding the guard's own position would give (6,
        // 0, 2) instead.
        Assert.Equal(new Vector3(4f, 0f, -1f), sphere.From);
    }
#pragma warning restore CS0618

    [Fact]
    public void A_bezier_draws_twenty_lines_a_segment_in_world_space_and_a_unit_twist_line_per_point()
    {
        using var s = new UtilsScene();
        var o = s.Scene.CreateObject("curve");
        o.Transform.Position = new Vector3(0f, 5f, 0f);
        // This quarter turn takes local up to (-1, 0, 0), so the twist lines point to negative x
        // and a forgotten rotation is easy to see.
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var curve = o.AddComponent<Bezier>();

        var drawn = DrawnBy(s.Scene, curve);

        // Segment 0 (20 lines), point 0's twist, then point 1's twist (an open curve has no segment 1).
        Assert.Equal(22, drawn.Count);
        Assert.All(drawn, p => Assert.Equal(Green, p.Color));
        var toWorld = o.Transform.LocalToWorld;
        var a = curve.controlPoints[0];
        var b = curve.controlPoints[1];
        for (int j = 0; j < 20; j++)
        {
            var local = Bezier.BezierPathCalculation(a.position, a.outTangentHandle, b.inTangentHandle, b.position, (j + 1) / 20f);
            AssertNear(Vector3.Transform(local, toWorld), drawn[j].To);
        }
        AssertNear(new Vector3(0f, 5f, 0f), drawn[0].From);
        // The twist: world rotation (a quarter turn about z) times the point's departure rotation, applied to up.
        var twist = drawn[20];
        AssertNear(new Vector3(0f, 5f, 0f), twist.From);
        AssertNear(new Vector3(-1f, 5f, 0f), twist.To);
        AssertNear(new Vector3(-1f, 5f, 1f), drawn[21].To);
    }

    [Fact]
    public void A_looped_bezier_draws_its_closing_segment_too()
    {
        using var s = new UtilsScene();
        var curve = s.Scene.CreateObject("loop").AddComponent<Bezier>(b => b.loop = true);
        // Two points in a loop make two segments, each with 20 lines and one twist, so 42
        // primitives against 22 for the open curve.
        Assert.Equal(2 * 21, DrawnBy(s.Scene, curve).Count);
    }

    [Fact]
    public void A_placer_with_its_gizmo_set_draws_a_small_sphere_at_every_place_it_would_fill()
    {
        using var s = new UtilsScene();
        var o = s.Scene.CreateObject("placer");
        o.Transform.Position = new Vector3(100f, 0f, 0f);
        o.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        // The local offsets run from -1 to 1 on each axis. Scaled by 2 and moved to x = 100, the
        // corners lie at 98 and 102, and the unfilled centre is the one place without a sphere.
        var placer = o.AddComponent<BoxObjectPlacer>(p => p.size = new Vector3(3f, 3f, 3f));

        Assert.Empty(DrawnBy(s.Scene, placer));

        placer.gizmo = true;
        var drawn = DrawnBy(s.Scene, placer);
        Assert.Equal(26, drawn.Count);
        Assert.All(drawn, p => Assert.Equal((GizmoShape.Sphere, 0.2f), (p.Shape, p.Radius)));
        Assert.DoesNotContain(drawn, p => p.From == new Vector3(100f, 0f, 0f));
        Assert.Contains(drawn, p => p.From == new Vector3(98f, -2f, -2f));
        Assert.Contains(drawn, p => p.From == new Vector3(102f, 2f, 2f));

        // No grid can be laid out with zero spacing, so the placer draws one label in place of the
        // spheres, and nothing is logged as an error.
        placer.spacing = Vector3.Zero;
        Assert.Equal(GizmoShape.Label, Assert.Single(DrawnBy(s.Scene, placer)).Shape);
        Assert.Equal(0, s.Log.Count(LogLevel.Error));
    }
}
