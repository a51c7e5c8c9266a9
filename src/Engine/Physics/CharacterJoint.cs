using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A ball-and-socket link between the body on this object and <see cref="ConnectedBody"/> (a ragdoll limb and its
/// parent limb). The anchor is a point in this object's local space; the connected anchor, in the connected body's
/// space, is taken from the pose at the first step unless set. Linked bodies do not collide with each other.
/// Swing and twist are not limited. Either end may be destroyed first: a joint with a missing end does nothing.
/// </summary>
public sealed class CharacterJoint : Component
{
    [Designer]
    private Rigidbody? connectedBody;

    [Designer]
    private Vector3 anchor;

    [Designer]
    private Vector3 connectedAnchor;

    [Designer]
    private bool autoConfigureConnectedAnchor = true;

    private bool anchorsReady;

    internal Vector3 StartOwnAnchor { get; set; }

    internal Vector3 StartOtherAnchor { get; set; }

    /// <summary>The body this one is jointed to, or null to hold it to a point in the world.</summary>
    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            connectedBody = value;
            anchorsReady = false;
        }
    }

    /// <summary>Where the joint sits, in this body's local space.</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set
        {
            anchor = value;
            anchorsReady = false;
        }
    }

    /// <summary>Where the joint sits on the connected body, in its local space; worked out from <see cref="Anchor"/> while <see cref="AutoConfigureConnectedAnchor"/> is set.</summary>
    public Vector3 ConnectedAnchor
    {
        get => connectedAnchor;
        set
        {
            connectedAnchor = value;
            autoConfigureConnectedAnchor = false;
        }
    }

    /// <summary>Whether <see cref="ConnectedAnchor"/> is worked out from the bodies' poses when the joint starts (default true).</summary>
    public bool AutoConfigureConnectedAnchor
    {
        get => autoConfigureConnectedAnchor;
        set => autoConfigureConnectedAnchor = value;
    }

    /// <summary>The body this joint moves: the one on its own object.</summary>
    public Rigidbody? Body => SceneObject.GetComponent<Rigidbody>();

    /// <summary>Both ends live and registered with the physics world.</summary>
    internal bool TryGetEnds(out Rigidbody body, out Rigidbody connected)
    {
        body = Body!;
        connected = connectedBody!;
        return body is not null && connected is not null && body.Id != 0 && connected.Id != 0 && connected.IsAlive();
    }

    /// <summary>World positions of the two anchors; the first call fixes the connected anchor from the current pose.</summary>
    internal void GetAnchors(Rigidbody connected, out Vector3 own, out Vector3 other)
    {
        own = Transform.TransformPoint(anchor);
        if (!anchorsReady)
        {
            if (autoConfigureConnectedAnchor)
            {
                connectedAnchor = connected.Transform.InverseTransformPoint(own);
            }
            anchorsReady = true;
        }
        other = connected.Transform.TransformPoint(connectedAnchor);
    }

    /// <summary>Joins the scene's physics while live.</summary>
    protected override void OnEnabled() => Scene.Physics.Register(this);

    /// <summary>Leaves the scene's physics.</summary>
    protected override void OnDisabled() => Scene.Physics.Unregister(this);

    /// <summary>Leaves the scene's physics.</summary>
    protected override void OnDestroyed() => Scene.Physics.Unregister(this);
}
