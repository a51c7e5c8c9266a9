/*
 * Measures how deep two world-space shapes overlap or how far apart they are, and where a ray or
 * moving sphere first meets one. A round shape is a segment from A to B thickened by Radius, a
 * sphere when the ends coincide; a box is a centre, three axes and half extents. Penetration and
 * Sweep pick a private routine by shape kind, and those routines build on the closest-point
 * helpers. No state is kept between calls. Box axes must be perpendicular unit vectors and cast
 * directions unit length, because dot products are used directly as distances.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>Closest points, penetration and ray tests between the two shape kinds (round and box).</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Compared as it stands with lengths and with some squared lengths, where it means a length of
    /// 0.001; tests against its square mean a length of 0.000001.
    /// </summary>
    private const float Epsilon = 1e-6f;

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float lengthSq = ab.LengthSquared();
        // A sphere's core has equal ends, so this case is routine; without it the division below
        // would give NaN.
        if (lengthSq < Epsilon * Epsilon)
        {
            return a;
        }
        // The projection as a fraction of the segment, clamped so that points beyond an end map to
        // that end.
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / lengthSq, 0f, 1f);
        return a + (ab * t);
    }

    /// <summary>Closest points between segments p1q1 and p2q2.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        // Minimises the distance between p1 + d1·s and p2 + d2·t with s and t both held in 0..1.
        // Example: (0,0,0)-(2,0,0) against (3,1,0)-(3,3,0) gives s = 24/16, clamped to 1, then t =
        // -0.5, clamped to 0, so the closest points are (2,0,0) and (3,1,0).
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared();
        float e = d2.LengthSquared();
        float f = Vector3.Dot(d2, r);
        float s, t;
        // Segments this short count as points, which keeps a and e out of the divisions below.
        if (a <= Epsilon && e <= Epsilon)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denominator = (a * e) - (b * b);
                // The denominator nears zero for parallel segments, where many pairs are equally
                // close; s = 0 picks one, and t is then solved to match it.
                s = denominator > Epsilon ? Math.Clamp(((b * f) - (c * e)) / denominator, 0f, 1f) : 0f;
                t = ((b * s) + f) / e;
                // Clamping t moves the point on the second segment, so s must be solved again for
                // that end or the pair would no longer be the closest.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + (d1 * s);
        c2 = p2 + (d2 * t);
    }

    /// <summary>
    /// Dots with the unit axes turn the offset without scaling it, so the result compares directly
    /// with HalfExtents. FromBoxLocal is the inverse.
    /// </summary>
    public static Vector3 ToBoxLocal(in WorldShape box, Vector3 p)
    {
        var d = p - box.Center;
        return new Vector3(Vector3.Dot(d, box.AxisX), Vector3.Dot(d, box.AxisY), Vector3.Dot(d, box.AxisZ));
    }

    public static Vector3 FromBoxLocal(in WorldShape box, Vector3 local) =>
        box.Center + (box.AxisX * local.X) + (box.AxisY * local.Y) + (box.AxisZ * local.Z);

    /// <summary>
    /// A point inside the box passes the clamp unchanged and comes back as itself, apart from
    /// rounding. RoundBox relies on this: a near-zero distance tells it the core has reached the
    /// box.
    /// </summary>
    public static Vector3 ClosestOnBox(in WorldShape box, Vector3 p)
    {
        var local = Vector3.Clamp(ToBoxLocal(box, p), -box.HalfExtents, box.HalfExtents);
        return FromBoxLocal(box, local);
    }

    public static Vector3 ClosestPoint(in WorldShape shape, Vector3 p)
    {
        if (shape.Kind == ShapeKind.Box)
        {
            return ClosestOnBox(shape, p);
        }
        var core = ClosestOnSegment(shape.A, shape.B, p);
        var d = p - core;
        float length = d.Length();
        // Points inside are returned as they are, which also keeps a zero length out of the
        // division.
        return length <= shape.Radius ? p : core + (d * (shape.Radius / length));
    }

    /// <summary>Distance from a point to the surface; zero or less inside.</summary>
    public static float Distance(in WorldShape shape, Vector3 p)
    {
        if (shape.Kind == ShapeKind.Round)
        {
            return Vector3.Distance(p, ClosestOnSegment(shape.A, shape.B, p)) - shape.Radius;
        }
        // Per axis, how far the point lies beyond the face, negative when within. With half
        // extents of 1, local (3, 0.5, 0) gives (2, -0.5, -1) and a distance of 2; local (0.75, 0,
        // 0) gives -0.25, the way out through the nearest face.
        var local = Vector3.Abs(ToBoxLocal(shape, p)) - shape.HalfExtents;
        var outside = Vector3.Max(local, Vector3.Zero);
        return outside.Length() + MathF.Min(MathF.Max(local.X, MathF.Max(local.Y, local.Z)), 0f);
    }

    /// <summary>Closest pair between a segment and a box, by alternating projection (convex sets, so it converges).</summary>
    public static void ClosestSegmentBox(Vector3 a, Vector3 b, in WorldShape box, out Vector3 onSegment, out Vector3 onBox)
    {
        onSegment = ClosestOnSegment(a, b, box.Center);
        onBox = ClosestOnBox(box, onSegment);
        // With a single point there is nothing to alternate, and the first projection is already
        // exact.
        if ((b - a).LengthSquared() < Epsilon * Epsilon)
        {
            return;
        }
        for (int i = 0; i < 8; i++)
        {
            var next = ClosestOnSegment(a, b, onBox);
            var nextBox = ClosestOnBox(box, next);
            // Settled once the segment point moves less than 0.000001; the loop count bounds the
            // work when progress is slow.
            bool settled = Vector3.DistanceSquared(next, onSegment) < 1e-12f;
            onSegment = next;
            onBox = nextBox;
            if (settled)
            {
                break;
            }
        }
        // The ends can be nearer when the iteration stalls along a face.
        foreach (var end in (ReadOnlySpan<Vector3>)[a, b])
        {
            var q = ClosestOnBox(box, end);
            if (Vector3.DistanceSquared(end, q) < Vector3.DistanceSquared(onSegment, onBox))
            {
                onSegment = end;
                onBox = q;
            }
        }
    }

    /// <summary>
    /// How far <paramref name="x"/> must move along <paramref name="normal"/> (pointing from y towards x) to stop
    /// overlapping <paramref name="y"/>. Depth is negative when they are apart (the gap), and only meaningful down to
    /// minus <paramref name="maxGap"/>; beyond that the method returns false.
    /// </summary>
    public static bool Penetration(in WorldShape x, in WorldShape y, float maxGap, out Vector3 normal, out float depth, out Vector3 point)
    {
        // Each pairing has one routine, and RoundBox takes the round shape first, so the box-round
        // case swaps its arguments.
        if (x.Kind == ShapeKind.Round && y.Kind == ShapeKind.Round)
        {
            return RoundRound(x, y, maxGap, out normal, out depth, out point);
        }
        if (x.Kind == ShapeKind.Round)
        {
            return RoundBox(x, y, maxGap, out normal, out depth, out point);
        }
        if (y.Kind == ShapeKind.Round)
        {
            bool hit = RoundBox(y, x, maxGap, out normal, out depth, out point);
            // After the swap the normal points from x to y, so it is turned round to keep the
            // promised direction.
            normal = -normal;
            return hit;
        }
        return BoxBox(x, y, maxGap, out normal, out depth, out point);
    }

    /// <summary>
    /// Reduces both shapes to spheres at the closest points of their cores. With radii of 0.5 each
    /// and cores 0.8 apart the depth is 0.2; at 1.1 apart it is -0.1, accepted only if maxGap
    /// allows that gap.
    /// </summary>
    private static bool RoundRound(in WorldShape x, in WorldShape y, float maxGap, out Vector3 normal, out float depth, out Vector3 point)
    {
        ClosestSegmentSegment(x.A, x.B, y.A, y.B, out var cx, out var cy);
        var d = cx - cy;
        float distance = d.Length();
        depth = x.Radius + y.Radius - distance;
        if (depth < -maxGap)
        {
            normal = default;
            point = default;
            return false;
        }
        // Touching or crossing cores give no usable direction, so the line between the centres
        // stands in for it.
        normal = distance > Epsilon ? d / distance : FallbackNormal(x.Center - y.Center);
        point = cy + (normal * y.Radius);
        return true;
    }

    private static bool RoundBox(in WorldShape round, in WorldShape box, float maxGap, out Vector3 normal, out float depth, out Vector3 point)
    {
        ClosestSegmentBox(round.A, round.B, box, out var s, out var q);
        var d = s - q;
        float distance = d.Length();
        // The core is clear of the box, so the closest pair gives the direction and the radius
        // alone decides the depth.
        if (distance > Epsilon)
        {
            depth = round.Radius - distance;
            normal = d / distance;
            point = q;
            return depth >= -maxGap;
        }
        // The core lies inside the box: leave through the face nearest to it, deep enough for both ends.
        var local = ToBoxLocal(box, s);
        var h = box.HalfExtents;
        var gaps = h - Vector3.Abs(local);
        // The smallest gap marks the nearest face; ties go to X, then Y.
        int axis = gaps.X <= gaps.Y && gaps.X <= gaps.Z ? 0 : gaps.Y <= gaps.Z ? 1 : 2;
        var worldAxis = axis == 0 ? box.AxisX : axis == 1 ? box.AxisY : box.AxisZ;
        float sign = local[axis] >= 0f ? 1f : -1f;
        normal = worldAxis * sign;
        float half = h[axis];
        // Both ends must clear the chosen face, not just the point s. With a half extent of 1 and
        // ends at 0.8 and -0.4 along the normal, they need 0.2 and 1.4, so a radius of 0.3 makes
        // the depth 1.7.
        float deepest = MathF.Max(
            half - (sign * ToBoxLocal(box, round.A)[axis]),
            half - (sign * ToBoxLocal(box, round.B)[axis]));
        depth = deepest + round.Radius;
        point = s + (normal * gaps[axis]);
        return true;
    }

    /// <summary>
    /// Separating axis test: two boxes are apart exactly when some face normal of either, or cross
    /// product of an edge from each, shows a gap between their projections. Otherwise the axis of
    /// least overlap becomes the normal, being the shortest way out.
    /// </summary>
    private static bool BoxBox(in WorldShape x, in WorldShape y, float maxGap, out Vector3 normal, out float depth, out Vector3 point)
    {
        var t = x.Center - y.Center;
        Span<Vector3> ax = [x.AxisX, x.AxisY, x.AxisZ];
        Span<Vector3> ay = [y.AxisX, y.AxisY, y.AxisZ];
        float best = float.MaxValue;
        var bestAxis = Vector3.UnitY;
        for (int i = 0; i < 15; i++)
        {
            Vector3 axis;
            float bias = 0f;
            if (i < 3)
            {
                axis = ax[i];
            }
            else if (i < 6)
            {
                axis = ay[i - 3];
            }
            else
            {
                // Runs through the nine edge pairs: i = 7 crosses x's X axis with y's Y axis.
                axis = Vector3.Cross(ax[(i - 6) / 3], ay[(i - 6) % 3]);
                float lengthSq = axis.LengthSquared();
                // Parallel edges have no usable cross product, and the face axes already cover
                // that case.
                if (lengthSq < 1e-6f)
                {
                    continue;
                }
                // Overlaps compare as lengths only along unit axes.
                axis /= MathF.Sqrt(lengthSq);
                // Prefer face axes when edges overlap about as much: they give steadier normals.
                bias = 1e-3f;
            }
            float overlap = Reach(x, axis) + Reach(y, axis) - MathF.Abs(Vector3.Dot(t, axis));
            // One axis with a gap wider than maxGap proves the boxes are that far apart, so the
            // other axes need no test.
            if (overlap < -maxGap)
            {
                normal = default;
                depth = overlap;
                point = default;
                return false;
            }
            if (overlap + bias < best)
            {
                best = overlap + bias;
                depth = overlap;
                // The test ignores the sign of the axis, so it is turned here to point from y
                // towards x.
                bestAxis = Vector3.Dot(t, axis) >= 0f ? axis : -axis;
            }
        }
        normal = bestAxis;
        depth = Reach(x, bestAxis) + Reach(y, bestAxis) - MathF.Abs(Vector3.Dot(t, bestAxis));
        // One contact point stands for the whole overlap: midway between each box's nearest point
        // to the other's centre.
        point = (ClosestOnBox(x, y.Center) + ClosestOnBox(y, x.Center)) * 0.5f;
        return true;
    }

    /// <summary>
    /// Half the width of the box's shadow on a unit axis. Half extents (1, 2, 3) along the
    /// box-local axis (0.6, 0.8, 0) give 0.6 + 1.6 = 2.2.
    /// </summary>
    private static float Reach(in WorldShape box, Vector3 axis) =>
        (box.HalfExtents.X * MathF.Abs(Vector3.Dot(box.AxisX, axis)))
        + (box.HalfExtents.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis)))
        + (box.HalfExtents.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis)));

    /// <summary>
    /// Returns a unit vector even when the preferred direction vanishes, using world up then.
    /// </summary>
    private static Vector3 FallbackNormal(Vector3 preferred) =>
        preferred.LengthSquared() > Epsilon * Epsilon ? Vector3.Normalize(preferred) : Vector3.UnitY;

    /// <summary>
    /// A ray (unit direction) or a swept sphere of <paramref name="sweepRadius"/> against a shape. Shapes that already
    /// hold the start are not hit, so a query from inside a body does not report that body.
    /// </summary>
    public static bool Sweep(in WorldShape shape, Vector3 origin, Vector3 direction, float sweepRadius, float maxDistance,
        out float distance, out Vector3 point, out Vector3 normal)
    {
        if (shape.Kind == ShapeKind.Round)
        {
            // Growing the shape by the sweep radius lets the sphere's centre be cast as a plain
            // ray.
            float r = shape.Radius + sweepRadius;
            if (RayCapsule(origin, direction, shape.A, shape.B, r, maxDistance, out distance))
            {
                var centre = origin + (direction * distance);
                var core = ClosestOnSegment(shape.A, shape.B, centre);
                normal = FallbackNormal(centre - core);
                // Uses the shape's own radius, so the point lies on the real surface and not on
                // the grown one.
                point = core + (normal * shape.Radius);
                return true;
            }
            point = normal = default;
            return false;
        }
        if (sweepRadius <= 0f)
        {
            return RayBox(shape, origin, direction, maxDistance, out distance, out point, out normal);
        }
        return SphereCastBox(shape, origin, direction, sweepRadius, maxDistance, out distance, out point, out normal);
    }

    private static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, float maxDistance, out float distance)
    {
        distance = float.MaxValue;
        // Rejects a start inside or on the grown capsule, so the tests below can take the nearer
        // root as the entry.
        if (Vector3.DistanceSquared(o, ClosestOnSegment(a, b, o)) <= r * r)
        {
            return false;
        }
        var ab = b - a;
        float abSq = ab.LengthSquared();
        if (abSq > Epsilon * Epsilon)
        {
            var ao = o - a;
            // Removing the parts along the core leaves a ray against a circle, which gives the
            // quadratic for the capsule's side.
            var dPerp = d - (ab * (Vector3.Dot(d, ab) / abSq));
            var oPerp = ao - (ab * (Vector3.Dot(ao, ab) / abSq));
            float qa = dPerp.LengthSquared();
            // A ray running along the core cannot enter through the side, so only the end spheres
            // count.
            if (qa > Epsilon)
            {
                float qb = 2f * Vector3.Dot(dPerp, oPerp);
                float qc = oPerp.LengthSquared() - (r * r);
                float disc = (qb * qb) - (4f * qa * qc);
                if (disc >= 0f)
                {
                    float t = (-qb - MathF.Sqrt(disc)) / (2f * qa);
                    if (t >= 0f)
                    {
                        float s = Vector3.Dot(o + (d * t) - a, ab) / abSq;
                        // The quadratic describes an endless cylinder; entries beyond either end
                        // are left to the spheres there.
                        if (s is >= 0f and <= 1f)
                        {
                            distance = t;
                        }
                    }
                }
            }
            if (RaySphere(o, d, b, r, out float tb) && tb < distance)
            {
                distance = tb;
            }
        }
        if (RaySphere(o, d, a, r, out float ta) && ta < distance)
        {
            distance = ta;
        }
        return distance <= maxDistance;
    }

    /// <summary>
    /// With d of unit length the quadratic is t² + 2bt + cc = 0. A centre 5 ahead with radius 1
    /// gives b = -5 and cc = 24, so the root term is 1 and t = 4.
    /// </summary>
    private static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        var m = o - c;
        float b = Vector3.Dot(m, d);
        float cc = m.LengthSquared() - (r * r);
        t = 0f;
        // The start is outside and the centre lies behind it, so the ray only moves away.
        if (cc > 0f && b > 0f)
        {
            return false;
        }
        float disc = (b * b) - cc;
        if (disc < 0f)
        {
            return false;
        }
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        return true;
    }

    private static bool RayBox(in WorldShape box, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 point, out Vector3 normal)
    {
        var o = ToBoxLocal(box, origin);
        // Only turned, not shifted, so it keeps unit length and the t values below are world
        // distances.
        var d = new Vector3(Vector3.Dot(direction, box.AxisX), Vector3.Dot(direction, box.AxisY), Vector3.Dot(direction, box.AxisZ));
        var h = box.HalfExtents;
        distance = 0f;
        point = normal = default;
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z)
        {
            return false;
        }
        // Narrows the stretch of ray that lies between all three pairs of faces; starting tMax at
        // maxDistance makes farther boxes miss. From local (3, 0, 0) heading along -X with a half
        // extent of 1, the X faces are crossed at 2 and 4, so the hit is at 2 with normal +AxisX.
        float tMin = 0f, tMax = maxDistance;
        int hitAxis = -1;
        float hitSign = 0f;
        for (int i = 0; i < 3; i++)
        {
            // A ray parallel to these faces is either between them all the way or never; dividing
            // by d[i] would break down.
            if (MathF.Abs(d[i]) < 1e-9f)
            {
                if (MathF.Abs(o[i]) > h[i])
                {
                    return false;
                }
                continue;
            }
            float inv = 1f / d[i];
            float t1 = (-h[i] - o[i]) * inv;
            float t2 = (h[i] - o[i]) * inv;
            float sign = -1f;
            // A ray heading down the axis meets the upper face first; the swap keeps t1 as the
            // entry and the sign records which face it was.
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            // The latest entry is the real one, since the ray is in the box only once it is within
            // all three pairs.
            if (t1 > tMin)
            {
                tMin = t1;
                hitAxis = i;
                hitSign = sign;
            }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return false;
            }
        }
        if (hitAxis < 0)
        {
            return false;
        }
        distance = tMin;
        point = origin + (direction * tMin);
        normal = (hitAxis == 0 ? box.AxisX : hitAxis == 1 ? box.AxisY : box.AxisZ) * hitSign;
        return true;
    }

    /// <summary>Conservative advancement: step the sphere forward by its exact distance to the box until it touches.</summary>
    private static bool SphereCastBox(in WorldShape box, Vector3 origin, Vector3 direction, float radius, float maxDistance, out float distance, out Vector3 point, out Vector3 normal)
    {
        distance = 0f;
        point = normal = default;
        // Overlap at the start is no hit, as in the ray tests.
        if (Distance(box, origin) <= radius)
        {
            return false;
        }
        float t = 0f;
        for (int i = 0; i < 64 && t <= maxDistance; i++)
        {
            var centre = origin + (direction * t);
            var q = ClosestOnBox(box, centre);
            var away = centre - q;
            // The clearance left around the sphere. As the direction is a unit vector, moving by
            // this much cannot carry the sphere through the box. With radius 0.5 and the centre 3
            // in front of a face, the first step is 2.5 and the next pass finds contact.
            float gap = away.Length() - radius;
            // Steps shrink as the sphere closes in, so a small tolerance counts as touching.
            if (gap < 1e-4f)
            {
                distance = t;
                point = q;
                normal = FallbackNormal(away);
                return true;
            }
            t += gap;
        }
        return false;
    }
}
