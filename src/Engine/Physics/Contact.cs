using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A touch between two solid colliders, seen from one side. Each side of a touch gets its own record, and the
/// same object from begin through every stay to end, so listeners can keep it and find it again on end.
/// Point, normal and velocity are refreshed each step while the touch lasts.
/// </summary>
public sealed class Contact
{
    internal Contact(Collider collider, Collider otherCollider)
    {
        Collider = collider;
        OtherCollider = otherCollider;
    }

    /// <summary>The collider on the receiving side.</summary>
    public Collider Collider { get; }

    /// <summary>The collider touched.</summary>
    public Collider OtherCollider { get; }

    /// <summary>The receiving side's body, if it has one.</summary>
    public Rigidbody? Rigidbody { get; internal set; }

    /// <summary>The touched side's body, if it has one.</summary>
    public Rigidbody? OtherRigidbody { get; internal set; }

    /// <summary>The touched side's body object, or its collider's object when it is static.</summary>
    public SceneObject OtherObject => OtherRigidbody?.SceneObject ?? OtherCollider.SceneObject;

    /// <summary>Where the shapes meet, on the surface of the other collider.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>Unit direction from the other collider towards the receiving side.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>The receiving side's velocity minus the other side's, in m/s.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>How far the shapes overlap (negative: the small gap still counted as touching).</summary>
    public float Penetration { get; internal set; }

    /// <summary>Names the two objects in contact.</summary>
    public override string ToString() => $"Contact {Collider.SceneObject?.Name} - {OtherCollider.SceneObject?.Name}";
}
