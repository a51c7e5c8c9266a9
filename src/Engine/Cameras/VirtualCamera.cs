using System.Numerics;

namespace Engine.Cameras;

/// <summary>
/// A camera placement the main camera can take. The enabled one with the highest <see cref="Priority"/> is live (ties
/// go to the one enabled or raised last). With a <see cref="Follow"/> target it keeps <see cref="followOffset"/> from
/// it (in world axes), catching up with <see cref="damping"/>; with a <see cref="LookAt"/> target it turns to it,
/// otherwise it keeps its own rotation. Without targets it stays where it is placed.
/// </summary>
public sealed class VirtualCamera : Component
{
    /// <summary>Priority among the enabled virtual cameras; the highest is live (default 0).</summary>
    [Designer]
    public int priority;

    /// <summary>The transform kept at <see cref="followOffset"/>, or null to stay put.</summary>
    [Designer]
    public Transform? follow;

    /// <summary>The transform turned to, or null to keep the camera's own rotation.</summary>
    [Designer]
    public Transform? lookAt;

    /// <summary>Offset from <see cref="follow"/> in world axes, in metres (default 10 up, 8 back).</summary>
    [Designer]
    public Vector3 followOffset = new(0f, 10f, -8f);

    /// <summary>Roughly the seconds it takes to close most of the gap to its target (0 = rigid) (default 0.25).</summary>
    [Designer]
    public float damping = 0.25f;

    /// <summary>Vertical field of view in degrees the main camera takes while this one is live (default 50).</summary>
    [Designer]
    public float fieldOfView = 50f;

    /// <summary>Seconds of the blend when this camera goes live; negative uses the system's default.</summary>
    [Designer]
    public float blendInSeconds = -1f;

    private bool placed;
    // What the last update read, while it left the camera where its targets want it: until one of these changes,
    // another update would put it in the same place, so it is skipped: a camera that is not live and whose targets stand still costs nothing.
    private bool settled;
    private Transform? settledFollow;
    private Transform? settledLookAt;
    private Vector3 settledOffset;
    private int settledFollowVersion;
    private int settledLookAtVersion;
    private int settledOwnVersion;

    /// <summary>Priority among the enabled virtual cameras; raising it makes this camera win ties, lowering it loses them.</summary>
    public int Priority
    {
        get => priority;
        set
        {
            if (value > priority && IsActiveAndEnabled)
            {
                Scene.Cameras.Touch(this);
            }
            else if (value < priority)
            {
                // A camera that steps down goes to the back of its new tier, so it never keeps the view by a tie.
                Stamp = 0;
            }
            priority = value;
        }
    }

    /// <summary>The transform followed, or null.</summary>
    public Transform? Follow
    {
        get => follow;
        set => follow = value;
    }

    /// <summary>The transform looked at, or null.</summary>
    public Transform? LookAt
    {
        get => lookAt;
        set => lookAt = value;
    }

    /// <summary>True while the main camera follows this one.</summary>
    public bool IsLiveCamera => Scene.Cameras.LiveCamera == this;

    internal long Stamp { get; set; }

    /// <summary>Moves to where the targets want it; <paramref name="snap"/> skips the damping.</summary>
    internal void UpdatePose(float dt, bool snap)
    {
        if (!snap && placed && settled && StillSettled())
        {
            return;
        }
        bool atGoal = true;
        if (follow.IsAlive())
        {
            var goal = follow!.Position + followOffset;
            if (snap || !placed || damping <= 0f)
            {
                Transform.Position = goal;
            }
            else if (dt > 0f)
            {
                // Exponential catch-up: frame-rate independent.
                float k = 1f - MathF.Exp(-dt * 3f / damping);
                Transform.Position = Vector3.Lerp(Transform.Position, goal, k);
            }
            atGoal = Transform.Position == goal;
        }
        if (lookAt.IsAlive())
        {
            Transform.LookAt(lookAt!.Position);
        }
        placed = true;
        Settle(atGoal);
    }

    private void Settle(bool atGoal)
    {
        settled = atGoal;
        if (!atGoal)
        {
            return;
        }
        settledFollow = follow;
        settledLookAt = lookAt;
        settledOffset = followOffset;
        settledFollowVersion = follow.IsAlive() ? follow!.WorldVersion : 0;
        settledLookAtVersion = lookAt.IsAlive() ? lookAt!.WorldVersion : 0;
        settledOwnVersion = Transform.WorldVersion;
    }

    private bool StillSettled() =>
        follow == settledFollow && lookAt == settledLookAt && followOffset == settledOffset
        && (follow is null || (follow.IsAlive() && follow.WorldVersion == settledFollowVersion))
        && (lookAt is null || (lookAt.IsAlive() && lookAt.WorldVersion == settledLookAtVersion))
        && Transform.WorldVersion == settledOwnVersion;

    /// <summary>Jumps to the targets now, as after a cut.</summary>
    public void SnapToTargets() => UpdatePose(0f, snap: true);

    /// <summary>Joins the scene's virtual cameras; its first pose after that jumps to its targets instead of catching up.</summary>
    protected override void OnEnabled()
    {
        placed = false;
        Scene.Cameras.Register(this);
    }

    /// <summary>Leaves the scene's virtual cameras; the next highest goes live.</summary>
    protected override void OnDisabled() => Scene.Cameras.Unregister(this);
}
