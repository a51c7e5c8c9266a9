/*
 * Checks how a Bezier component is turned into points for a PolylineRenderer and into a lofted
 * mesh for a MeshRenderer. Each test builds a UtilsScene, puts the consumer component on the same
 * object as the curve and its output renderer, and steps the scene so that the components do their
 * work. ThreePointCurve supplies a straight curve, so expected counts and positions can be worked
 * out by hand. Counts follow from two segments on an open curve and three on a loop. The last test
 * leaves the partner components out and checks how the consumers switch off.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Quorvel.Tests.Utils;

public class BezierMeshTests
{
    /// <summary>
    /// Builds a straight run along Z from 0 to 4 with the middle point at 2, which gives two
    /// segments, or three with the closing one. Each twist handle sits one unit above its tangent
    /// handle in Y, so the frame keeps Y as up. The first in handle and the last out handle keep
    /// their defaults; only the closing segment of a loop reads them.
    /// </summary>
    private static SceneObject ThreePointCurve(UtilsScene s, bool loop)
    {
        var o = s.Scene.CreateObject("curve");
        o.AddComponent<Bezier>(b =>
        {
            b.loop = loop;
            b.controlPoints =
            [
                new Bezier.Point { position = Vector3.Zero, outTangentHandle = new Vector3(0f, 0f, 0.5f), outTangentTwistHandle = new Vector3(0f, 1f, 0.5f) },
                new Bezier.Point
                {
                    position = new Vector3(0f, 0f, 2f),
                    inTangentHandle = new Vector3(0f, 0f, 1.5f), inTangentTwistHandle = new Vector3(0f, 1f, 1.5f),
                    outTangentHandle = new Vector3(0f, 0f, 2.5f), outTangentTwistHandle = new Vector3(0f, 1f, 2.5f),
                },
                new Bezier.Point
                {
                    position = new Vector3(0f, 0f, 4f),
                    inTangentHandle = new Vector3(0f, 0f, 3.5f), inTangentTwistHandle = new Vector3(0f, 1f, 3.5f),
                },
            ];
        });
        return o;
    }

    /// <summary>
    /// Expected is segments times (clamped count + 1). Open with 20 gives 2 * 21 = 42 and a loop
    /// gives 3 * 21 = 63. Counts of 0 and -5 are raised to 1, so two segments with two points each
    /// give 4.
    /// </summary>
    [Theory]
    [InlineData(false, 20, 42)]
    [InlineData(true, 20, 63)]
    [InlineData(false, 0, 4)]
    [InlineData(false, -5, 4)]
    public void The_line_holds_segment_count_plus_one_points_per_segment(bool loop, int segmentCount, int expected)
    {
        using var s = new UtilsScene();
        var o = ThreePointCurve(s, loop);
        // World space is switched on first, so that the later check proves that the
        // BezierLineRenderer turned it off.
        var line = o.AddComponent<PolylineRenderer>(l => l.useWorldSpace = true);
        var renderer = o.AddComponent<BezierLineRenderer>(r => r.segmentCount = segmentCount);
        s.Step();
        Assert.Equal(Math.Max(segmentCount, 1), renderer.SegmentCount);
        Assert.Equal(expected, line.PositionCount);
        Assert.Equal(loop, line.Loop);
        Assert.False(line.UseWorldSpace);
        int perSegment = renderer.SegmentCount + 1;
        Assert.Equal(Vector3.Zero, line.GetPosition(0));
        // Neighbouring segments do not share a point: the joint at z = 2 is written once as the
        // end of segment 0 and again as the start of segment 1. With a count of 20 these are
        // indexes 20 and 21, with a clamped count of 1 they are 1 and 2.
        Assert.Equal(new Vector3(0f, 0f, 2f), line.GetPosition(perSegment - 1));
        Assert.Equal(new Vector3(0f, 0f, 2f), line.GetPosition(perSegment));
    }

    [Fact]
    public void The_line_follows_a_moved_point_only_with_auto_update_or_on_rebuild()
    {
        using var s = new UtilsScene();
        var o = ThreePointCurve(s, false);
        var line = o.AddComponent<PolylineRenderer>();
        var renderer = o.AddComponent<BezierLineRenderer>();
        s.Step();
        var bezier = o.GetComponent<Bezier>()!;
        // The point is changed in place, so nothing tells the line about it. With auto-update off
        // by default, the next step must leave the old position standing.
        bezier.controlPoints[0].position = new Vector3(1f, 0f, 0f);
        s.Step();
        Assert.Equal(Vector3.Zero, line.GetPosition(0));
        renderer.autoUpdate = true;
        s.Step();
        Assert.Equal(new Vector3(1f, 0f, 0f), line.GetPosition(0));
    }

    [Fact]
    public void A_loft_over_an_open_curve_has_a_ring_per_step_and_two_triangles_per_quad()
    {
        using var s = new UtilsScene();
        var o = ThreePointCurve(s, false);
        var renderer = o.AddComponent<MeshRenderer>();
        var loft = o.AddComponent<BezierLoft>();
        s.Step();
        var mesh = renderer.mesh!;
        Assert.Same(loft.mesh, mesh);
        // Two segments of 20 steps share their joints, which gives 2 * 20 + 1 = 41 rings. A ring
        // holds the two points of the default profile plus a repeat of the first, so three
        // vertices.
        Assert.Equal(41 * 3, mesh.VertexCount);
        // There are 40 gaps between rings, each with one quad of two triangles. The strip from the
        // second profile point back to the repeated first one stays open, because close is not
        // set.
        Assert.Equal(80, mesh.TriangleCount);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(0f, mesh.Uv[0].Y);
        Assert.Equal(1f, mesh.Uv[^1].Y, 1e-5f);
        // Index 2 is the last vertex of the first ring and ^1 the last of the final ring. U
        // reaches 1 at the end of each of these rings, while V runs from 0 to 1 along the curve.
        Assert.Equal(new Vector2(1f, 1f), new Vector2(mesh.Uv[2].X, mesh.Uv[^1].X));
        Assert.Equal(new Vector3(1f, 1f, 4f), mesh.Vertices[^2]);
        // The repeated vertex shares its position with the first but needs its own entry, since
        // its U differs.
        Assert.Equal(mesh.Vertices[0], mesh.Vertices[2]);
    }

    [Fact]
    public void Close_adds_a_quad_per_ring_and_a_loop_ends_on_its_first_ring()
    {
        using var s = new UtilsScene();
        var o = ThreePointCurve(s, true);
        o.AddComponent<MeshRenderer>();
        var loft = o.AddComponent<BezierLoft>(l =>
        {
            l.subCount = 4;
            l.close = true;
            l.profile = [new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 1f)];
        });
        s.Step();
        var mesh = loft.mesh!;
        // A loop has three segments, here of four steps each, so 13 rings. Three profile points
        // plus the repeat make 13 * 4 = 52 vertices, and closing raises the quads per gap from two
        // to three: 12 * 3 * 2 = 72 triangles.
        int rings = (3 * 4) + 1;
        Assert.Equal(rings * 4, mesh.VertexCount);
        Assert.Equal((rings - 1) * 3 * 2, mesh.TriangleCount);
        for (int k = 0; k < 4; k++)
        {
            // The last ring is a separate set of vertices, starting at index 48, that must land on
            // ring 0. The comparison has a tolerance because it is computed at the end of the
            // closing segment.
            Assert.True(MathX.NearlyEqual(mesh.Vertices[k], mesh.Vertices[((rings - 1) * 4) + k]));
        }
    }

    [Fact]
    public void Duplication_turns_a_two_point_profile_into_a_four_point_outline_offset_to_the_left()
    {
        using var s = new UtilsScene();
        var o = ThreePointCurve(s, false);
        o.AddComponent<MeshRenderer>();
        var loft = o.AddComponent<BezierLoft>(l =>
        {
            l.duplicationClose = true;
            l.thickness = 0.5f;
            l.subCount = 1;
            l.profile = [new Vector2(0f, 0f), new Vector2(2f, 0f)];
        });
        s.Step();
        // The profile runs along +X, so its left is +Y. The outline goes out along the two given
        // points, comes back along their copies raised by the thickness of 0.5, and ends with a
        // repeat of the first point: five vertices a ring.
        var ring = loft.mesh!.Vertices.AsSpan(0, 5).ToArray();
        Assert.Equal(
            [new Vector3(0f, 0f, 0f), new Vector3(2f, 0f, 0f), new Vector3(2f, 0.5f, 0f), new Vector3(0f, 0.5f, 0f), new Vector3(0f, 0f, 0f)],
            ring);
        // With subCount 1 the two segments give three rings.
        Assert.Equal(3 * 5, loft.mesh.VertexCount);
    }

    [Fact]
    public void A_short_profile_keeps_the_previous_mesh_and_a_path_profile_is_read_at_every_build()
    {
        using var s = new UtilsScene();
        var o = ThreePointCurve(s, false);
        o.AddComponent<MeshRenderer>();
        // One point cannot span a strip, so the build in the step produces nothing and the mesh is
        // still null.
        var loft = o.AddComponent<BezierLoft>(l => l.profile = [Vector2.Zero]);
        s.Step();
        Assert.Null(loft.mesh);

        var path = s.Scene.CreateObject("profile").AddComponent<PolyPath>();
        // Only X and Y of the path points reach the profile; the 9 in Z must be dropped.
        path.points = [new PolyPath.Point(new Vector3(0f, 0f, 9f)), new PolyPath.Point(new Vector3(3f, 1f, 9f)), new PolyPath.Point(new Vector3(4f, 0f, 0f))];
        loft.profilePath = path;
        loft.Build();
        var first = loft.mesh!;
        Assert.Equal([new Vector2(0f, 0f), new Vector2(3f, 1f), new Vector2(4f, 0f)], loft.profile);
        Assert.Equal(41 * 4, first.VertexCount);

        // Now the path itself is too short. Build reads it again, gives up, and must leave the
        // earlier mesh object and its 41 * 4 vertices in place.
        path.points = [path.points[0]];
        loft.Build();
        Assert.Same(first, loft.mesh);
        Assert.Equal(41 * 4, first.VertexCount);
    }

    [Fact]
    public void Missing_partners_switch_the_component_off_with_one_error()
    {
        using var s = new UtilsScene();
        var o = s.Scene.CreateObject("lonely");
        o.AddComponent<Bezier>();
        var loft = o.AddComponent<BezierLoft>();
        var line = o.AddComponent<BezierLineRenderer>();
        // The loft lacks a MeshRenderer and the line lacks a PolylineRenderer. Three steps show
        // that each logs its error once rather than once a frame, so the total is two.
        s.Step(3);
        Assert.False(loft.Enabled);
        Assert.False(line.Enabled);
        Assert.Equal(2, s.Log.Count(LogLevel.Error));
    }
}
