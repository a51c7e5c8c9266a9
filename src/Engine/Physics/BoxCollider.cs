using System.Numerics;

namespace Engine.Physics;

/// <summary>A box centred at <see cref="Center"/> in local space, <see cref="Size"/> along the local axes; turns and scales with its object.</summary>
public sealed class BoxCollider : Collider
{
    [Designer]
    private Vector3 center;

    [Designer]
    private Vector3 size = Vector3.One;

    /// <summary>The box's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            ShapeChanged();
        }
    }

    /// <summary>The box's full size per local axis, scaled by the object's scale.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            size = Vector3.Abs(value);
            ShapeChanged();
        }
    }

    internal override bool TryComputeShape(out WorldShape shape)
    {
        var t = Transform;
        var rotation = t.Rotation;
        var scale = Vector3.Abs(t.LossyScale);
        shape = WorldShape.Box(t.TransformPoint(center), rotation, size * scale * 0.5f);
        return true;
    }
}
