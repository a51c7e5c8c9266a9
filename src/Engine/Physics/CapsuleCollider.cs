using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A capsule centred at <see cref="Center"/>: a segment along the local <see cref="Direction"/> axis swept by
/// <see cref="Radius"/>. <see cref="Height"/> is the full length tip to tip (never less than the diameter).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [Designer]
    private Vector3 center;

    [Designer]
    private float radius = 0.5f;

    [Designer]
    private float height = 2f;

    [Designer]
    private CapsuleDirection direction = CapsuleDirection.Y;

    /// <summary>The capsule's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            ShapeChanged();
        }
    }

    /// <summary>Radius of the capsule's round ends and body, in local units (default 0.5).</summary>
    public float Radius
    {
        get => radius;
        set
        {
            radius = MathF.Max(0f, value);
            ShapeChanged();
        }
    }

    /// <summary>Length tip to tip along <see cref="Direction"/> (default 2); never less than the diameter.</summary>
    public float Height
    {
        get => height;
        set
        {
            height = MathF.Max(0f, value);
            ShapeChanged();
        }
    }

    /// <summary>The local axis the capsule lies along (default Y).</summary>
    public CapsuleDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// Any direction other than X or Z counts as Y. Length follows the scale along the axis, while
    /// the radius takes the larger of the other two, since a capsule stays round.
    /// </summary>
    internal override bool TryComputeShape(out WorldShape shape)
    {
        var t = Transform;
        var s = t.LossyScale;
        (Vector3 axis, float along, float across) = direction switch
        {
            CapsuleDirection.X => (Vector3.UnitX, MathF.Abs(s.X), MaxAbs(s.Y, s.Z)),
            CapsuleDirection.Z => (Vector3.UnitZ, MathF.Abs(s.Z), MaxAbs(s.X, s.Y)),
            _ => (Vector3.UnitY, MathF.Abs(s.Y), MaxAbs(s.X, s.Z)),
        };
        float r = radius * across;
        // Half the segment between the cap centres, so the caps come off the height. At unit
        // scale, height 2 and radius 0.5 give 0.5; a height below the diameter gives 0, a sphere.
        float half = MathF.Max(0f, (height * along * 0.5f) - r);
        var c = t.TransformPoint(center);
        var worldAxis = Vector3.Transform(axis, t.Rotation);
        shape = WorldShape.Round(c - (worldAxis * half), c + (worldAxis * half), r);
        return true;
    }
}
