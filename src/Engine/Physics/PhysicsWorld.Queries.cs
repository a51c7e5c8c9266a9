using System.Numerics;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The nearest collider along a ray within <paramref name="maxDistance"/>, on a layer in <paramref name="layerMask"/>.
    /// Colliders that hold the origin are not reported. Shapes are taken as they stand now, not as of the last step.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Cast(origin, direction, 0f, out hit, maxDistance, layerMask, triggers);

    /// <summary>Casts <paramref name="ray"/>; true with the nearest hit within <paramref name="maxDistance"/> metres on <paramref name="layerMask"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Cast(ray.Origin, ray.Direction, 0f, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along <paramref name="direction"/>;
    /// the hit distance is how far the centre travelled. Colliders the sphere overlaps at the start are not reported.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Cast(origin, direction, MathF.Max(0f, radius), out hit, maxDistance, layerMask, triggers);

    /// <summary>Sweeps a sphere of <paramref name="radius"/> along <paramref name="ray"/>; true with the nearest hit. Colliders overlapping the start are not reported.</summary>
    public bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Cast(ray.Origin, ray.Direction, MathF.Max(0f, radius), out hit, maxDistance, layerMask, triggers);

    /// <summary>Adds every collider touching the sphere to <paramref name="results"/> (cleared first) and returns how many.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="results"/> is null.</exception>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = LayerMask.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        // Both ends of the round shape coincide, which makes it a sphere; a negative radius
        // becomes zero and probes a single point.
        var probe = WorldShape.Round(center, center, MathF.Max(0f, radius));
        foreach (var c in colliders)
        {
            // The checks run from cheap to costly. A depth of exactly zero still counts, so a
            // sphere that just touches is included.
            if (Admits(c, layerMask, triggers) && c.TryComputeShape(out var shape) && shape.BoundsOverlap(probe, 0f)
                && ShapeMath.Penetration(probe, shape, 0f, out _, out float depth, out _) && depth >= 0f)
            {
                results.Add(c);
            }
        }
        return results.Count;
    }

    /// <summary>Convenience form of <see cref="OverlapSphere(Vector3, float, List{Collider}, int, QueryTriggerInteraction)"/> that allocates its result.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = LayerMask.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var results = new List<Collider>();
        OverlapSphere(center, radius, results, layerMask, triggers);
        return [.. results];
    }

    /// <summary>True when any collider on <paramref name="layerMask"/> overlaps the sphere at <paramref name="center"/> of <paramref name="radius"/> metres.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = LayerMask.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var probe = WorldShape.Round(center, center, MathF.Max(0f, radius));
        foreach (var c in colliders)
        {
            if (Admits(c, layerMask, triggers) && c.TryComputeShape(out var shape) && shape.BoundsOverlap(probe, 0f)
                && ShapeMath.Penetration(probe, shape, 0f, out _, out float depth, out _) && depth >= 0f)
            {
                return true;
            }
        }
        return false;
    }

    private bool Cast(Vector3 origin, Vector3 direction, float radius, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        float lengthSq = direction.LengthSquared();
        // A direction shorter than 1e-6 has no usable heading. The negated comparison also turns
        // away a NaN distance, which maxDistance < 0 would let through.
        if (lengthSq < 1e-12f || !(maxDistance >= 0f))
        {
            return false;
        }
        // With unit length, distances come out in world units: direction (0, 0, 5) and a surface
        // 10 away give 10, not 2.
        direction /= MathF.Sqrt(lengthSq);
        float best = maxDistance;
        bool found = false;
        foreach (var c in colliders)
        {
            // Growing the box by the radius lets the sphere's centre be tested as a plain ray: for
            // radius 0.5, a box starting at x = 2 starts at 1.5. Passing best drops boxes that
            // begin beyond the nearest hit so far.
            if (!Admits(c, layerMask, triggers) || !c.TryComputeShape(out var shape)
                || !RayMeetsBox(origin, direction, shape.Min - new Vector3(radius), shape.Max + new Vector3(radius), best))
            {
                continue;
            }
            if (ShapeMath.Sweep(shape, origin, direction, radius, best, out float distance, out var point, out var normal)
                && distance <= best)
            {
                // A smaller best tightens both tests for the colliders still to come; an equal
                // distance replaces the earlier hit.
                best = distance;
                found = true;
                hit = new RaycastHit { Collider = c, Distance = distance, Point = point, Normal = normal };
            }
        }
        return found;
    }

    private bool Admits(Collider c, int layerMask, QueryTriggerInteraction triggers)
    {
        // The body is looked up rather than read from the last step, so one added or moved since is already counted.
        if ((layerMask & (1 << c.Layer)) == 0 || c.FindBody(bodiesVersion) is { Id: not 0, DetectCollisions: false })
        {
            return false;
        }
        bool hitTriggers = triggers == QueryTriggerInteraction.Collide
            || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
        return !c.IsTrigger || hitTriggers;
    }

    /// <summary>
    /// Slab test: each axis narrows the ray's range, and an empty range means a miss. Starting at
    /// zero rejects boxes behind the origin and accepts one that holds it.
    /// </summary>
    private static bool RayMeetsBox(Vector3 origin, Vector3 direction, Vector3 min, Vector3 max, float maxDistance)
    {
        float tMin = 0f, tMax = maxDistance;
        for (int i = 0; i < 3; i++)
        {
            float o = origin[i], d = direction[i];
            // A ray almost parallel to these faces would need a division by nearly zero, so it
            // only has to start between them.
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < min[i] || o > max[i])
                {
                    return false;
                }
                continue;
            }
            float inv = 1f / d;
            float t1 = (min[i] - o) * inv, t2 = (max[i] - o) * inv;
            // A negative direction meets the max face first: from 0 heading -1, faces at -3 and -2
            // give 3 and 2, swapped to 2 and 3.
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return false;
            }
        }
        return true;
    }
}
