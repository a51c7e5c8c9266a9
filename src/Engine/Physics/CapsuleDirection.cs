namespace Engine.Physics;

/// <summary>The local axis a capsule's height runs along.</summary>
public enum CapsuleDirection
{
    /// <summary>Along the local X axis.</summary>
    X,
    /// <summary>Along the local Y axis.</summary>
    Y,
    /// <summary>Along the local Z axis.</summary>
    Z,
}
