using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;

namespace Quorvel;

/// <summary>
/// Pushes the character's rigid body with forces towards the requested horizontal velocity and turns it to face
/// that direction. The body lives on an object of its own beside the character; the character object follows it
/// through a parent constraint, so meshes and animation ride on the simulated body.
/// </summary>
public class ForceBasedCharacterController : Component
{
    private const float GroundProbeRadius = 0.2f;
    private const float GroundProbeHeight = 0.3f;
    private const float GroundProbeDistance = 0.2f;
    private const float MinFacingSpeed = 0.01f;

    /// <summary>The body pushed; the character follows it.</summary>
    [Designer]
    public Rigidbody? rb;

    /// <summary>Metres per second for a move vector of length 1 (default 10).</summary>
    [Designer]
    public float speed = 10f;

    /// <summary>Most the push may grow to while the body lags behind the asked-for velocity (default 5×).</summary>
    [Designer]
    public float adaptiveForceMultiplierMax = 5f;

    /// <summary>How fast the push grows while the body lags, per second (default 2).</summary>
    [Designer]
    public float adaptiveForceIncreaseSpeed = 2f;

    /// <summary>Degrees per second (default 360).</summary>
    [Designer]
    public float rotationSpeed = 360f;

    private float currentAdaptiveForceMultiplier = 1f;
    private Vector3 targetXZVelocity;
    private ParentConstraint? constraint;

    /// <summary>The horizontal part of the last move request.</summary>
    public Vector3 TargetXZVelocity => targetXZVelocity;

    /// <summary>The push's current growth factor (1 to <see cref="adaptiveForceMultiplierMax"/>).</summary>
    public float CurrentAdaptiveForceMultiplier => currentAdaptiveForceMultiplier;

    /// <summary>Keeps the move request until the next call; the vertical part is dropped, the rest keeps its length.</summary>
    public void SetMoveDirection(Vector3 moveVector) => targetXZVelocity = WithoutVertical(moveVector);

    /// <summary>Turns the body at once to face the horizontal part of <paramref name="quaternion"/>'s forward, upright.</summary>
    public void SetRotation(Quaternion quaternion)
    {
        if (rb is null)
        {
            return;
        }
        var forward = WithoutVertical(Vector3.Transform(Vector3.UnitZ, quaternion));
        if (forward.LengthSquared() > 1e-12f)
        {
            rb.Rotation = MathX.LookRotation(forward, Vector3.UnitY);
        }
    }

    /// <summary>True when a short sphere cast down from just above the character's feet hits something.</summary>
    public bool OnGround()
    {
        var up = Transform.Up;
        var origin = Transform.Position + (up * GroundProbeHeight);
        return Scene.Physics.SphereCast(origin, GroundProbeRadius, -up, out _, GroundProbeDistance);
    }

    /// <summary>Moves the body out beside the character (same parent, same world pose) and links it back to this controller.</summary>
    protected override void OnCreate()
    {
        if (rb is null)
        {
            return;
        }
        var body = rb.SceneObject;
        body.Transform.SetParent(Transform.Parent, keepWorldPose: true);
        body.AddComponent<Link>(link => link.Controller = this);
        body.Name = $"{SceneObject.Name}_{body.Name}";
        constraint = SceneObject.AddComponent<ParentConstraint>(c =>
        {
            c.weight = 1f;
        });
        constraint.SetSource(body.Transform);
    }

    /// <summary>Starts driving the body.</summary>
    protected override void OnEnabled() => SetDriven(true);

    /// <summary>Stops driving the body.</summary>
    protected override void OnDisabled() => SetDriven(false);

    /// <summary>Destroys the body with the character.</summary>
    protected override void OnDestroyed()
    {
        if (rb.IsAlive())
        {
            Scene.Destroy(rb!.SceneObject);
        }
    }

    /// <summary>Pushes the body towards the asked-for velocity and turns it towards the move direction.</summary>
    protected override void OnPhysicsStep()
    {
        if (!rb.IsAlive())
        {
            return;
        }
        float dt = Scene.Clock.FixedDeltaTime;
        var horizontal = WithoutVertical(rb!.Velocity);
        var target = speed * targetXZVelocity;
        if (OnGround())
        {
            rb.AddForce(currentAdaptiveForceMultiplier * (target - horizontal) / dt, ForceMode.Force);
        }
        currentAdaptiveForceMultiplier = MathX.NearlyEqual(horizontal, target)
            ? 1f
            : Math.Clamp(dt * adaptiveForceIncreaseSpeed, 1f, adaptiveForceMultiplierMax);
        if (targetXZVelocity.Length() > MinFacingSpeed)
        {
            var facing = MathX.LookRotation(targetXZVelocity, Vector3.UnitY);
            rb.Rotation = MathX.RotateTowards(rb.Rotation, facing, dt * rotationSpeed);
        }
        rb.AngularVelocity = Vector3.Zero;
    }

    private static Vector3 WithoutVertical(Vector3 v) => v - (Vector3.Dot(v, Vector3.UnitY) * Vector3.UnitY);

    private void SetDriven(bool driven)
    {
        if (constraint is null || rb is null)
        {
            return;
        }
        constraint.IsActive = driven;
        var collider = rb.GetComponent<Collider>();
        if (collider is not null)
        {
            collider.Enabled = driven;
        }
        rb.IsKinematic = !driven;
    }

    /// <summary>Sits on the body's object so code that meets the body (contacts, triggers) can find its controller.</summary>
    public class Link : Component
    {
        /// <summary>The character the body belongs to.</summary>
        public ForceBasedCharacterController? Controller;
    }
}
