using System.Numerics;

namespace Engine.Physics;

/// <summary>What a ray or sphere cast struck.</summary>
public struct RaycastHit
{
    /// <summary>The collider hit.</summary>
    public Collider Collider { get; internal set; }

    /// <summary>Where the surface was struck.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>Unit surface normal at the point, facing the caster.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>How far the ray (or sphere centre) travelled to the hit.</summary>
    public float Distance { get; internal set; }

    /// <summary>The rigid body of the collider hit, or null.</summary>
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The transform of the collider hit.</summary>
    public readonly Transform? Transform => Collider?.Transform;
}
