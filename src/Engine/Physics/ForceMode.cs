namespace Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> interprets its vector.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, applied over the step (divided by mass).</summary>
    Force,

    /// <summary>An instant change of momentum in newton-seconds (divided by mass).</summary>
    Impulse,

    /// <summary>A continuous acceleration in m/s², applied over the step (mass ignored).</summary>
    Acceleration,

    /// <summary>An instant change of velocity in m/s (mass ignored).</summary>
    VelocityChange,
}
