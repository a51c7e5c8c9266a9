using System.Numerics;

namespace Engine.Physics;

internal enum ShapeKind
{
    /// <summary>A segment swept by a radius: a sphere when both ends coincide, else a capsule.</summary>
    Round,
    Box,
}

/// <summary>A collider's shape in world space for one step: plain data, so the solver can move it without touching transforms.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;

    /// <summary>Round shapes: the ends of the core segment.</summary>
    public Vector3 A;
    public Vector3 B;
    public float Radius;

    /// <summary>Boxes: the centre, the unit local axes in world space and the half sizes along them.</summary>
    public Vector3 Center;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 HalfExtents;

    public Vector3 Min;
    public Vector3 Max;

    public static WorldShape Round(Vector3 a, Vector3 b, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Round,
            A = a,
            B = b,
            Radius = radius,
            Center = (a + b) * 0.5f,
            Min = Vector3.Min(a, b) - r,
            Max = Vector3.Max(a, b) + r,
        };
    }

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var ax = Vector3.Transform(Vector3.UnitX, rotation);
        var ay = Vector3.Transform(Vector3.UnitY, rotation);
        var az = Vector3.Transform(Vector3.UnitZ, rotation);
        var reach = (Vector3.Abs(ax) * halfExtents.X) + (Vector3.Abs(ay) * halfExtents.Y) + (Vector3.Abs(az) * halfExtents.Z);
        return new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            AxisX = ax,
            AxisY = ay,
            AxisZ = az,
            HalfExtents = halfExtents,
            Min = center - reach,
            Max = center + reach,
        };
    }

    public void Translate(Vector3 delta)
    {
        A += delta;
        B += delta;
        Center += delta;
        Min += delta;
        Max += delta;
    }

    /// <summary>Half the smallest thickness: how far the shape may move in one sub-step without passing through thin walls.</summary>
    public readonly float MinHalfThickness =>
        Kind == ShapeKind.Round ? Radius : MathF.Min(HalfExtents.X, MathF.Min(HalfExtents.Y, HalfExtents.Z));

    public readonly bool BoundsOverlap(in WorldShape other, float margin) =>
        Min.X <= other.Max.X + margin && Max.X + margin >= other.Min.X
        && Min.Y <= other.Max.Y + margin && Max.Y + margin >= other.Min.Y
        && Min.Z <= other.Max.Z + margin && Max.Z + margin >= other.Min.Z;
}
