using System.Numerics;
using Engine;
using Engine.Debugging;

namespace Quorvel;

/// <summary>
/// A cubic Bezier spline whose control points also carry a twist, so it gives a full frame (position and
/// orientation) at every point. Segment i runs from point i to point i + 1; a loop adds a segment from the last
/// point back to the first. Everything is in the object's local space.
/// </summary>
public class Bezier : Component
{
    /// <summary>The control points, in the object's local space.</summary>
    [Designer]
    public List<Point> controlPoints = [new Point(), new Point { position = new Vector3(0f, 0f, 1f) }];

    /// <summary>Whether the last point joins back to the first.</summary>
    [Designer]
    public bool loop;

    /// <summary>Segments that exist: one per pair of neighbours, plus the closing one of a loop.</summary>
    public int SegmentCount
    {
        get
        {
            int n = controlPoints.Count;
            return loop ? n : Math.Max(n - 1, 0);
        }
    }

    /// <summary>The cubic Bezier point of four control points at <paramref name="t"/>.</summary>
    public static Vector3 BezierPathCalculation(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float u = 1f - t;
        return (u * u * u * p0) + (3f * u * u * t * p1) + (3f * u * t * t * p2) + (t * t * t * p3);
    }

    /// <summary>Length of one cubic segment measured as a polyline of <paramref name="res"/> pieces; 0 when res is 0 or less.</summary>
    public static float GetApproximateLength(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, int res)
    {
        if (res <= 0)
        {
            return 0f;
        }
        float length = 0f;
        var previous = p0;
        for (int i = 1; i <= res; i++)
        {
            var next = BezierPathCalculation(p0, p1, p2, p3, (float)i / res);
            length += Vector3.Distance(previous, next);
            previous = next;
        }
        return length;
    }

    /// <summary>
    /// Frame of segment <paramref name="index"/> at <paramref name="t"/> in local space. The position extrapolates
    /// outside [0, 1]; the rotation, blended from the start point's departure to the end point's arrival, does not.
    /// Returns false, with the identity matrix, when the segment does not exist.
    /// </summary>
    public bool LocalEvaluate(int index, float t, ref Matrix4x4 result)
    {
        int n = controlPoints.Count;
        if (index < 0 || index >= SegmentCount)
        {
            result = Matrix4x4.Identity;
            return false;
        }
        var a = controlPoints[index];
        var b = controlPoints[(index + 1) % n];
        var p = BezierPathCalculation(a.position, a.outTangentHandle, b.inTangentHandle, b.position, t);
        var r = Quaternion.Lerp(a.OutRotation, b.InRotation, Math.Clamp(t, 0f, 1f));
        result = Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(p);
        return true;
    }

    /// <summary><see cref="LocalEvaluate"/> in world space (the object's own matrix when the segment does not exist).</summary>
    public bool Evaluate(int index, float t, ref Matrix4x4 result)
    {
        bool exists = LocalEvaluate(index, t, ref result);
        result *= Transform.LocalToWorld;
        return exists;
    }

    /// <summary>Total length of the segments between consecutive points; a loop's closing segment is not counted.</summary>
    public float GetApproximateLength(int res)
    {
        float length = 0f;
        for (int i = 0; i + 1 < controlPoints.Count; i++)
        {
            length += SegmentLength(i, res);
        }
        return length;
    }

    /// <summary>
    /// The frame at arc length <paramref name="length"/> from the start, measured with <paramref name="res"/> pieces per
    /// segment (a loop's closing segment included). Within the segment holding it the parameter is the distance into
    /// the segment over the segment's length; a length at or past the end gives the end, a negative one the start.
    /// Identity when the curve has no segment. <paramref name="t"/> is not used.
    /// </summary>
    public Matrix4x4 GetPoint(float length, float t, int res)
    {
        var result = Matrix4x4.Identity;
        int segments = SegmentCount;
        if (segments == 0)
        {
            return result;
        }
        float start = 0f;
        for (int i = 0; i < segments; i++)
        {
            float segmentLength = SegmentLength(i, res);
            if (length < start + segmentLength)
            {
                float u = segmentLength > 0f ? Math.Max(length - start, 0f) / segmentLength : 0f;
                LocalEvaluate(i, u, ref result);
                return result;
            }
            start += segmentLength;
        }
        LocalEvaluate(segments - 1, 1f, ref result);
        return result;
    }

    /// <summary>
    /// <paramref name="pointCount"/> frames spaced evenly by arc length from the start to the end (a loop's closing
    /// segment included); a single point is the start.
    /// </summary>
    public Matrix4x4[] GetPoints(int pointCount, int res)
    {
        if (pointCount <= 0)
        {
            return [];
        }
        float total = 0f;
        int segments = SegmentCount;
        for (int i = 0; i < segments; i++)
        {
            total += SegmentLength(i, res);
        }
        var points = new Matrix4x4[pointCount];
        for (int i = 0; i < pointCount; i++)
        {
            float length = pointCount == 1 ? 0f : total * i / (pointCount - 1);
            points[i] = i == pointCount - 1 && pointCount > 1 ? EndFrame() : GetPoint(length, 0f, res);
        }
        return points;
    }

    private const int GizmoLinesPerSegment = 20;
    private static readonly Color GizmoColor = new(0.1f, 0.8f, 0.2f);

    /// <summary>Each segment as 20 straight lines, and from every point a line of length 1 along its twist.</summary>
    protected override void OnGizmos(Gizmos gizmos)
    {
        int n = controlPoints.Count;
        var toWorld = Transform.LocalToWorld;
        var rotation = Transform.Rotation;
        for (int i = 0; i < n; i++)
        {
            var a = controlPoints[i];
            if (i < SegmentCount)
            {
                var b = controlPoints[(i + 1) % n];
                var p0 = Vector3.Transform(a.position, toWorld);
                var p1 = Vector3.Transform(a.outTangentHandle, toWorld);
                var p2 = Vector3.Transform(b.inTangentHandle, toWorld);
                var p3 = Vector3.Transform(b.position, toWorld);
                var from = p0;
                for (int j = 0; j < GizmoLinesPerSegment; j++)
                {
                    var to = BezierPathCalculation(p0, p1, p2, p3, (j + 1) / (float)GizmoLinesPerSegment);
                    gizmos.DrawLine(from, to, GizmoColor);
                    from = to;
                }
            }
            var at = Vector3.Transform(a.position, toWorld);
            gizmos.DrawLine(at, at + Vector3.Transform(Vector3.UnitY, rotation * a.OutRotation), GizmoColor);
        }
    }

    /// <summary>Gives the copy its own control points.</summary>
    protected override void OnCopied(Component source, CopyMap map)
    {
        // Points are mutable records: a copy gets its own, so editing one curve leaves the other alone.
        var points = new List<Point>(controlPoints.Count);
        foreach (var p in controlPoints)
        {
            points.Add(p.Clone());
        }
        controlPoints = points;
    }

    private Matrix4x4 EndFrame()
    {
        var result = Matrix4x4.Identity;
        LocalEvaluate(SegmentCount - 1, 1f, ref result);
        return result;
    }

    private float SegmentLength(int index, int res)
    {
        var a = controlPoints[index];
        var b = controlPoints[(index + 1) % controlPoints.Count];
        return GetApproximateLength(a.position, a.outTangentHandle, b.inTangentHandle, b.position, res);
    }

    /// <summary>A control point. Handles are absolute positions in the curve's local space, not offsets.</summary>
    public sealed class Point
    {
        /// <summary>The point's position in the curve's local space (default <c>Vector3.Zero</c>).</summary>
        public Vector3 position = Vector3.Zero;

        /// <summary>Control point of the segment arriving here (default (0, 0, -1)).</summary>
        public Vector3 inTangentHandle = new(0f, 0f, -1f);

        /// <summary>Up on arrival is this minus <see cref="inTangentHandle"/> (default (0, 1, -1)).</summary>
        public Vector3 inTangentTwistHandle = new(0f, 1f, -1f);

        /// <summary>Control point of the segment leaving here (default (0, 0, 1)).</summary>
        public Vector3 outTangentHandle = new(0f, 0f, 1f);

        /// <summary>Up on departure is this minus <see cref="outTangentHandle"/> (default (0, 1, 1)).</summary>
        public Vector3 outTangentTwistHandle = new(0f, 1f, 1f);

        /// <summary>Stored for editing tools; the curve itself does not read it.</summary>
        public bool broken;

        /// <summary>The in handle's position in the curve's local space.</summary>
        public Vector3 InTangentPosition => inTangentHandle;

        /// <summary>The out handle's position in the curve's local space.</summary>
        public Vector3 OutTangentPosition => outTangentHandle;

        /// <summary>Looks along the departing tangent with up towards the departure twist.</summary>
        public Quaternion OutRotation => MathX.LookRotation(outTangentHandle - position, outTangentTwistHandle - outTangentHandle);

        /// <summary>Looks along the arriving tangent with up towards the arrival twist.</summary>
        public Quaternion InRotation => MathX.LookRotation(position - inTangentHandle, inTangentTwistHandle - inTangentHandle);

        /// <summary>A copy of the point.</summary>
        public Point Clone() => (Point)MemberwiseClone();
    }
}
