using System.Numerics;
using Engine;
using Engine.Animation;

namespace Quorvel.Utils;

/// <summary>Helpers on transforms.</summary>
public static class TransformExt
{
    /// <summary>Local position zero, local rotation identity, local scale one.</summary>
    public static void ResetTransform(this Transform transform)
    {
        transform.LocalPosition = Vector3.Zero;
        transform.LocalRotation = Quaternion.Identity;
        transform.LocalScale = Vector3.One;
    }

    /// <summary>Takes over <paramref name="other"/>'s world position, world rotation and world scale.</summary>
    public static void CopyTransfrom(this Transform transform, Transform other)
    {
        transform.Position = other.Position;
        transform.Rotation = other.Rotation;
        var worldScale = other.LossyScale;
        if (transform.Parent is { } parent)
        {
            // Divided per axis: turning the scale through the parent's rotation would flip or swap its axes.
            var parentScale = parent.LossyScale;
            transform.LocalScale = new Vector3(
                parentScale.X == 0f ? worldScale.X : worldScale.X / parentScale.X,
                parentScale.Y == 0f ? worldScale.Y : worldScale.Y / parentScale.Y,
                parentScale.Z == 0f ? worldScale.Z : worldScale.Z / parentScale.Z);
        }
        else
        {
            transform.LocalScale = worldScale;
        }
    }

    /// <summary>
    /// Copies pose pairwise down both hierarchies, as far as both have children (child i with child i). The node goes
    /// first: moved after its children, it would carry them away from the poses just copied.
    /// </summary>
    public static void CopyTransfromRecursive(this Transform transform, Transform other)
    {
        transform.CopyTransfrom(other);
        int count = Math.Min(transform.ChildCount, other.ChildCount);
        for (int i = 0; i < count; i++)
        {
            transform.GetChild(i).CopyTransfromRecursive(other.GetChild(i));
        }
    }

    /// <summary>
    /// Moves <paramref name="transform"/> and all its descendants directly under <paramref name="container"/> (the scene
    /// root when null), keeping their world poses. With <paramref name="addParentConstraint"/>, each moved node follows
    /// its former parent through a parent constraint.
    /// </summary>
    public static void Flattern(this Transform transform, bool addParentConstraint, Transform? container)
    {
        var formerParent = transform.Parent;
        var children = transform.GetChildren();
        transform.SetParent(container, keepWorldPose: true);
        if (addParentConstraint && formerParent is not null)
        {
            FollowFormerParent(transform, formerParent);
        }
        foreach (var child in children)
        {
            child.Flattern(addParentConstraint, container);
        }
    }

    /// <summary>Destroys every direct child, last first, at the end of the frame.</summary>
    public static void DestroyChildren(this Transform transform)
    {
        var scene = transform.SceneObject.Scene;
        for (int i = transform.ChildCount - 1; i >= 0; i--)
        {
            scene.Destroy(transform.GetChild(i).SceneObject);
        }
    }

    /// <summary>A new list of the direct children in child order.</summary>
    public static List<Transform> GetChildren(this Transform transform) => [.. transform.Children];

    private static void FollowFormerParent(Transform transform, Transform formerParent)
    {
        var constraint = transform.SceneObject.AddComponent<ParentConstraint>();
        constraint.SetSource(formerParent, keepOffset: true);
        constraint.Weight = 1f;
    }
}
