using System.Numerics;

namespace Engine.Rendering;

/// <summary>An axis-aligned box given by its centre and half size.</summary>
/// <param name="Center">The centre of the box.</param>
/// <param name="Extents">Half the box's size along each axis.</param>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    /// <summary>The box's lowest corner.</summary>
    public Vector3 Min => Center - Extents;

    /// <summary>The box's highest corner.</summary>
    public Vector3 Max => Center + Extents;

    /// <summary>The box's full size per axis.</summary>
    public Vector3 Size => Extents * 2f;

    /// <summary>The box from corner <paramref name="min"/> to corner <paramref name="max"/>.</summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    /// <summary>True when <paramref name="point"/> lies in the box, faces included.</summary>
    public bool Contains(Vector3 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y && point.Z >= Min.Z && point.Z <= Max.Z;

    /// <summary>The axis-aligned box around this box moved by <paramref name="m"/> (the box of its eight moved corners).</summary>
    public Bounds TransformedBy(in Matrix4x4 m)
    {
        var center = Vector3.Transform(Center, m);
        var e = Extents;
        var extents = new Vector3(
            (MathF.Abs(m.M11) * e.X) + (MathF.Abs(m.M21) * e.Y) + (MathF.Abs(m.M31) * e.Z),
            (MathF.Abs(m.M12) * e.X) + (MathF.Abs(m.M22) * e.Y) + (MathF.Abs(m.M32) * e.Z),
            (MathF.Abs(m.M13) * e.X) + (MathF.Abs(m.M23) * e.Y) + (MathF.Abs(m.M33) * e.Z));
        return new Bounds(center, extents);
    }

    /// <summary>
    /// True when <paramref name="m"/> flattens everything onto a line or a point (a zero scale on two axes or more),
    /// so whatever it places covers no pixels. A zero scale on one axis still leaves a visible sheet.
    /// </summary>
    public static bool CollapsesToLine(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        const float Tiny = 1e-24f;
        return Vector3.Cross(x, y).LengthSquared() < Tiny && Vector3.Cross(y, z).LengthSquared() < Tiny
            && Vector3.Cross(z, x).LengthSquared() < Tiny;
    }
}
