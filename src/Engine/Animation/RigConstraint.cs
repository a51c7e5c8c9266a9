namespace Engine.Animation;

/// <summary>Holds a rig constraint can put the arms in (their angles are <see cref="Poses.RigArms"/>).</summary>
public enum RigPose
{
    OnShoulder,
    InArms,
    OneShoulder,
}

/// <summary>
/// A pose layer for the arms: at weight 1 the arms of the character it belongs to (the nearest animation controller
/// on this object or above) hold <see cref="pose"/>; at 0 they follow the animation; in between they blend.
/// </summary>
public sealed class RigConstraint : Component
{
    [Designer]
    public RigPose pose = RigPose.OnShoulder;

    [Designer]
    public float weight;

    /// <summary>0 to 1.</summary>
    public float Weight
    {
        get => weight;
        set => weight = MathX.Clamp01(value);
    }

    public RigPose Pose
    {
        get => pose;
        set => pose = value;
    }
}
