using System.Numerics;

namespace Engine.Physics;

/// <summary>An axis-aligned box in world space.</summary>
/// <param name="Min">The corner with the least X, Y and Z.</param>
/// <param name="Max">The corner with the greatest X, Y and Z.</param>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    /// <summary>The box's centre.</summary>
    public Vector3 Center => (Min + Max) * 0.5f;

    /// <summary>The box's full size per axis.</summary>
    public Vector3 Size => Max - Min;

    /// <summary>Half the box's size per axis.</summary>
    public Vector3 Extents => (Max - Min) * 0.5f;

    /// <summary>A box centred on <paramref name="center"/> with full size <paramref name="size"/>.</summary>
    public static Bounds FromCenterSize(Vector3 center, Vector3 size) => new(center - (size * 0.5f), center + (size * 0.5f));

    /// <summary>True when <paramref name="point"/> lies in the box, faces included.</summary>
    public bool Contains(Vector3 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y && point.Z >= Min.Z && point.Z <= Max.Z;

    /// <summary>True when the two boxes overlap or touch.</summary>
    public bool Intersects(Bounds other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X && Min.Y <= other.Max.Y && Max.Y >= other.Min.Y
        && Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    /// <summary>This box grown by <paramref name="amount"/> on every side (shrunk when negative).</summary>
    public Bounds Expanded(float amount) => new(Min - new Vector3(amount), Max + new Vector3(amount));
}
