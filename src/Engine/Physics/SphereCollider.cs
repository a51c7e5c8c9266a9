using System.Numerics;

namespace Engine.Physics;

/// <summary>A sphere centred at <see cref="Center"/> in local space; its radius scales with the object's largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    [Designer]
    private Vector3 center;

    [Designer]
    private float radius = 0.5f;

    /// <summary>The sphere's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            ShapeChanged();
        }
    }

    /// <summary>The sphere's radius in local units, scaled by the object's largest scale.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            radius = MathF.Max(0f, value);
            ShapeChanged();
        }
    }

    internal override bool TryComputeShape(out WorldShape shape)
    {
        var t = Transform;
        var s = t.LossyScale;
        var c = t.TransformPoint(center);
        shape = WorldShape.Round(c, c, radius * MaxAbs(MaxAbs(s.X, s.Y), s.Z));
        return true;
    }
}
