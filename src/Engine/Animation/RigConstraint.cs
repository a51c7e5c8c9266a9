namespace Engine.Animation;

/// <summary>Holds a rig constraint can put the arms in (their angles are <see cref="Poses.RigArms"/>).</summary>
public enum RigPose
{
    /// <summary>A load carried on both shoulders.</summary>
    OnShoulder,
    /// <summary>A load held in both arms in front.</summary>
    InArms,
    /// <summary>A load on one shoulder, held by one arm.</summary>
    OneShoulder,
}

/// <summary>
/// A pose layer for the arms: at weight 1 the arms of the character it belongs to (the nearest animation controller
/// on this object or above) hold <see cref="pose"/>; at 0 they follow the animation; in between they blend.
/// </summary>
public sealed class RigConstraint : Component
{
    /// <summary>The hold the arms take at full weight (default <see cref="RigPose.OnShoulder"/>).</summary>
    [Designer]
    public RigPose pose = RigPose.OnShoulder;

    /// <summary>How much the hold overrides the animation, 0 to 1 (default 0).</summary>
    [Designer]
    public float weight;

    /// <summary>0 to 1.</summary>
    public float Weight
    {
        get => weight;
        set => weight = MathX.Clamp01(value);
    }

    /// <summary>The hold the arms take at full weight.</summary>
    public RigPose Pose
    {
        get => pose;
        set => pose = value;
    }
}
