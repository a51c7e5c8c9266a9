/*
 * Checks the Bezier component itself: evaluating a segment to a matrix in local or world space,
 * measuring approximate length, and finding points by arc length. Most curves come from
 * StraightPoint and NewCurve, which give straight lines at even speed, so a length along the curve
 * equals its Z value. Evaluation reports through its return value whether the segment exists and
 * writes the matrix through a ref argument in either case. The last test covers copying the
 * component.
 */
using System.Numerics;
using Engine;

namespace Quorvel.Tests.Utils;

public class BezierTests
{
    /// <summary>
    /// Handles lie a third of a unit to each side, which suits neighbours one unit apart. From z =
    /// 0 to 1 the four control values are then 0, 1/3, 2/3 and 1, and the cubic reduces to z(t) =
    /// t.
    /// </summary>
    private static Bezier.Point StraightPoint(float z) => new()
    {
        position = new Vector3(0f, 0f, z),
        inTangentHandle = new Vector3(0f, 0f, z - 1f / 3f),
        inTangentTwistHandle = new Vector3(0f, 1f, z - 1f / 3f),
        outTangentHandle = new Vector3(0f, 0f, z + 1f / 3f),
        outTangentTwistHandle = new Vector3(0f, 1f, z + 1f / 3f),
    };

    /// <summary>
    /// Without points the component keeps its own default curve, which some tests rely on.
    /// </summary>
    private static Bezier NewCurve(UtilsScene s, params Bezier.Point[] points) =>
        s.Scene.CreateObject("curve").AddComponent<Bezier>(b =>
        {
            if (points.Length > 0)
            {
                b.controlPoints = [.. points];
            }
        });

    [Fact]
    public void The_default_curve_at_its_middle_sits_at_one_eighth_because_the_second_in_handle_stays_behind()
    {
        using var s = new UtilsScene();
        var bezier = NewCurve(s);
        var m = Matrix4x4.Identity;
        Assert.True(bezier.LocalEvaluate(0, 0.5f, ref m));
        // At t = 0.5 the four cubic weights are 1/8, 3/8, 3/8 and 1/8. The end point at z = 1
        // gives 0.125 on its own, so the two handles together must add nothing in Z.
        Assert.True(MathX.NearlyEqual(new Vector3(0f, 0f, 0.125f), m.Translation));
    }

    [Fact]
    public void The_closing_segment_exists_only_on_a_loop_and_uses_the_first_points_in_handle()
    {
        using var s = new UtilsScene();
        var bezier = NewCurve(s, StraightPoint(0f), StraightPoint(1f), StraightPoint(2f));
        // Moved well off the line, so the closing segment gives a different result if any other
        // handle is used.
        bezier.controlPoints[0].inTangentHandle = new Vector3(5f, 0f, 0f);
        // Starts from a matrix that is not the identity, to show that a failed call overwrites it
        // instead of leaving it alone.
        var m = new Matrix4x4 { M11 = 7f };
        // Three open points have segments 0 and 1. Index 2 becomes valid with loop, while -1 and 3
        // stay out of range.
        Assert.False(bezier.LocalEvaluate(2, 0.5f, ref m));
        Assert.Equal(Matrix4x4.Identity, m);
        Assert.False(bezier.LocalEvaluate(-1, 0.5f, ref m));

        bezier.loop = true;
        Assert.True(bezier.LocalEvaluate(2, 0.5f, ref m));
        var p = bezier.controlPoints;
        var expected = Bezier.BezierPathCalculation(p[2].position, p[2].outTangentHandle, p[0].inTangentHandle, p[0].position, 0.5f);
        Assert.True(MathX.NearlyEqual(expected, m.Translation));
        Assert.False(bezier.LocalEvaluate(3, 0.5f, ref m));
    }

    [Fact]
    public void The_frame_looks_along_the_tangent_with_the_twist_as_up_and_goes_to_world_space()
    {
        using var s = new UtilsScene();
        var start = StraightPoint(0f);
        var end = StraightPoint(1f);
        // The up direction is the twist handle minus its tangent handle. The start keeps +Y and
        // the end gets +X, so the frame must turn along the segment.
        end.inTangentTwistHandle = end.inTangentHandle + new Vector3(1f, 0f, 0f);
        var bezier = NewCurve(s, start, end);
        var m = Matrix4x4.Identity;
        bezier.LocalEvaluate(0, 0f, ref m);
        // Transforming the unit axes reads the frame back from the matrix: Z gives the tangent and
        // Y gives the up direction.
        Assert.True(MathX.NearlyEqual(Vector3.UnitZ, Vector3.TransformNormal(Vector3.UnitZ, m)));
        Assert.True(MathX.NearlyEqual(Vector3.UnitY, Vector3.TransformNormal(Vector3.UnitY, m)));
        bezier.LocalEvaluate(0, 1f, ref m);
        Assert.True(MathX.NearlyEqual(Vector3.UnitX, Vector3.TransformNormal(Vector3.UnitY, m)));

        bezier.Transform.Position = new Vector3(10f, 0f, 0f);
        Assert.True(bezier.Evaluate(0, 0.5f, ref m));
        Assert.True(MathX.NearlyEqual(new Vector3(10f, 0f, 0.5f), m.Translation));
        Assert.False(bezier.Evaluate(5, 0.5f, ref m));
        // A missing segment yields the local identity, which in world space is the object's own
        // LocalToWorld.
        Assert.Equal(bezier.Transform.LocalToWorld, m);
    }

    /// <summary>
    /// The resolution is the number of chords that are summed. Zero or less sums nothing and gives
    /// 0; on a straight segment a single chord already gives the full 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(-2, 0f)]
    [InlineData(1, 3f)]
    [InlineData(64, 3f)]
    public void A_straight_segment_measures_the_distance_between_its_ends(int res, float expected)
    {
        var length = Bezier.GetApproximateLength(Vector3.Zero, new Vector3(1f, 0f, 0f), new Vector3(2f, 0f, 0f), new Vector3(3f, 0f, 0f), res);
        Assert.Equal(expected, length, 1e-4f);
    }

    [Fact]
    public void The_total_length_leaves_out_the_closing_segment_and_is_zero_for_fewer_than_two_points()
    {
        using var s = new UtilsScene();
        var bezier = NewCurve(s, StraightPoint(0f), StraightPoint(1f), StraightPoint(2f));
        Assert.Equal(2f, bezier.GetApproximateLength(16), 1e-4f);
        bezier.loop = true;
        // Switching loop on must not change the result, although the way back from z = 2 to 0 is
        // now part of the curve.
        Assert.Equal(2f, bezier.GetApproximateLength(16), 1e-4f);
        bezier.controlPoints.RemoveRange(1, 2);
        Assert.Equal(0f, bezier.GetApproximateLength(16));
    }

    /// <summary>
    /// Segments are one unit long, so 1.5 passes the first and leaves 0.5 for the second. Lengths
    /// beyond the end, such as 9, stop at z = 2, and negative ones stop at the start.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.5f, 1.5f)]
    [InlineData(2f, 2f)]
    [InlineData(9f, 2f)]
    [InlineData(-1f, 0f)]
    public void GetPoint_finds_the_point_at_an_arc_length_within_its_own_segment(float length, float expectedZ)
    {
        using var s = new UtilsScene();
        var bezier = NewCurve(s, StraightPoint(0f), StraightPoint(1f), StraightPoint(2f));
        var m = bezier.GetPoint(length, 0f, 32);
        Assert.Equal(expectedZ, m.Translation.Z, 1e-3f);
    }

    [Fact]
    public void GetPoints_spaces_points_evenly_from_start_to_end()
    {
        using var s = new UtilsScene();
        var bezier = NewCurve(s, StraightPoint(0f), StraightPoint(1f), StraightPoint(3f));
        // This segment is two units long, so its handles must sit 2/3 from their points to keep
        // the speed even. The thirds set by StraightPoint would not do that.
        bezier.controlPoints[2].inTangentHandle = new Vector3(0f, 0f, 3f - (2f / 3f));
        bezier.controlPoints[1].outTangentHandle = new Vector3(0f, 0f, 1f + (2f / 3f));
        var points = bezier.GetPoints(7, 64);
        // Seven points make six gaps over a length of 3, so 0.5 each. Rounding to three digits
        // absorbs the error of the approximated arc length.
        Assert.Equal([0f, 0.5f, 1f, 1.5f, 2f, 2.5f, 3f], Array.ConvertAll(points, p => MathF.Round(p.Translation.Z, 3)));
        Assert.Empty(bezier.GetPoints(0, 8));
        // A single point leaves no gap to divide the length by, yet it must still come back as one
        // matrix.
        Assert.Single(bezier.GetPoints(1, 8));
    }

    [Fact]
    public void Copies_get_their_own_control_points()
    {
        using var s = new UtilsScene();
        var bezier = NewCurve(s);
        var copy = s.Scene.Copy(bezier);
        // The point is changed in place, so the original would move too if the copy shared either
        // the list or the point objects.
        copy.controlPoints[1].position = new Vector3(4f, 0f, 0f);
        Assert.Equal(new Vector3(0f, 0f, 1f), bezier.controlPoints[1].position);
        Assert.Equal(2, copy.controlPoints.Count);
    }
}
