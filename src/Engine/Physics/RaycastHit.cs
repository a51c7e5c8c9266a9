using System.Numerics;

namespace Engine.Physics;

/// <summary>What a ray or sphere cast struck.</summary>
public struct RaycastHit
{
    public Collider Collider { get; internal set; }

    /// <summary>Where the surface was struck.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>Unit surface normal at the point, facing the caster.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>How far the ray (or sphere centre) travelled to the hit.</summary>
    public float Distance { get; internal set; }

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    public readonly Transform? Transform => Collider?.Transform;
}
