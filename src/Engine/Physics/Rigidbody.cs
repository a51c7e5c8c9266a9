using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Makes its scene object move under physics: velocity, forces, gravity, and solid contacts of the colliders on it
/// and its children (those without a body of their own). The transform stays the one truth for the pose: the body
/// reads it at the start of each step and writes it back at the end, so moving the object by hand teleports the body.
/// A kinematic body is not moved by forces or contacts; it pushes others and moves by <see cref="MovePosition"/>,
/// <see cref="MoveRotation"/> or its transform.
/// </summary>
public sealed class Rigidbody : Component
{
    [Designer]
    private float mass = 1f;

    [Designer]
    private float drag;

    [Designer]
    private float angularDrag = 0.05f;

    [Designer]
    private bool useGravity = true;

    [Designer]
    private bool isKinematic;

    [Designer]
    private bool detectCollisions = true;

    [Designer]
    private RigidbodyConstraints constraints;

    private Vector3 velocity;
    private Vector3 angularVelocity;
    private Vector3 accumulatedAcceleration;
    private Vector3 accumulatedVelocityChange;
    private Vector3 accumulatedAngularAcceleration;
    private Vector3 accumulatedAngularVelocityChange;

    /// <summary>Registration serial in the world; 0 while not registered.</summary>
    internal int Id { get; set; }

    /// <summary>Solid colliders moving with this body during the current step.</summary>
    internal List<Collider> StepColliders { get; } = [];

    internal Vector3? PendingPosition { get; private set; }

    internal Quaternion? PendingRotation { get; private set; }

    /// <summary>Body position during the solve, before it is written back to the transform.</summary>
    internal Vector3 SolvePosition { get; set; }

    internal Vector3 StepStartPosition { get; set; }

    internal Quaternion StepRotation { get; set; }

    /// <summary>The step changed the pose before solving (a move was asked for, or the body turns).</summary>
    internal bool PoseChanged { get; set; }

    /// <summary>Number of parents, so poses are written parents first.</summary>
    internal int Depth { get; set; }

    internal bool IsSimulated => !isKinematic && IsActiveAndEnabled;

    /// <summary>Mass in kilograms (default 1).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not above zero.</exception>
    public float Mass
    {
        get => mass;
        set => mass = value > 1e-7f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be above zero.");
    }

    /// <summary>Linear damping, 0 or more: each physics step divides the velocity by 1 + drag × the step in seconds.</summary>
    public float Drag
    {
        get => drag;
        set => drag = MathF.Max(0f, value);
    }

    /// <summary>Angular damping, 0 or more: each physics step divides the turning speed by 1 + drag × the step in seconds.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set => angularDrag = MathF.Max(0f, value);
    }

    /// <summary>Whether gravity pulls the body (default true).</summary>
    public bool UseGravity
    {
        get => useGravity;
        set => useGravity = value;
    }

    /// <summary>Kinematic bodies ignore forces, gravity and contacts; switching to kinematic keeps the velocity value but stops using it.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set => isKinematic = value;
    }

    /// <summary>When false the body's colliders neither collide nor report triggers or contacts.</summary>
    public bool DetectCollisions
    {
        get => detectCollisions;
        set => detectCollisions = value;
    }

    /// <summary>Axes along or around which the body does not move.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set => constraints = value;
    }

    /// <summary>Metres per second in world space.</summary>
    public Vector3 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    /// <summary>Radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => angularVelocity;
        set => angularVelocity = value;
    }

    /// <summary>The body's world position (its object's); setting it teleports.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            Transform.Position = value;
            PendingPosition = null;
        }
    }

    /// <summary>The body's world rotation (its object's); setting it teleports.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            PendingRotation = null;
        }
    }

    /// <summary>Where forces at a point turn about: the centre of the body's colliders, or its position without any.</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            var colliders = StepColliders;
            if (colliders.Count == 0)
            {
                return Transform.Position;
            }
            var sum = Vector3.Zero;
            foreach (var c in colliders)
            {
                sum += c.Bounds.Center;
            }
            return sum / colliders.Count;
        }
    }

    /// <summary>Moves the body to <paramref name="position"/> at the next step; a kinematic body sweeps there and pushes what is in the way.</summary>
    public void MovePosition(Vector3 position) => PendingPosition = position;

    /// <summary>Turns the body to <paramref name="rotation"/> at the next physics step (for kinematic bodies), normalised.</summary>
    public void MoveRotation(Quaternion rotation) => PendingRotation = Quaternion.Normalize(rotation);

    /// <summary>Adds a force for the next step. Continuous modes act over the step; instant ones change velocity at once when it runs.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force:
                accumulatedAcceleration += force / mass;
                break;
            case ForceMode.Acceleration:
                accumulatedAcceleration += force;
                break;
            case ForceMode.Impulse:
                accumulatedVelocityChange += force / mass;
                break;
            case ForceMode.VelocityChange:
                accumulatedVelocityChange += force;
                break;
        }
    }

    /// <summary>A force applied at a world point: it pushes the body and turns it about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>A torque about world axes. Bodies turn as solid spheres of their colliders' size: torque over mass × 0.4 r².</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        bool massless = mode is ForceMode.Acceleration or ForceMode.VelocityChange;
        var change = massless ? torque : torque / MomentOfInertia();
        if (mode is ForceMode.Force or ForceMode.Acceleration)
        {
            accumulatedAngularAcceleration += change;
        }
        else
        {
            accumulatedAngularVelocityChange += change;
        }
    }

    /// <summary>Joins the scene's physics while live.</summary>
    protected override void OnEnabled() => Scene.Physics.Register(this);

    /// <summary>Leaves the scene's physics.</summary>
    protected override void OnDisabled() => Scene.Physics.Unregister(this);

    /// <summary>Leaves the scene's physics.</summary>
    protected override void OnDestroyed() => Scene.Physics.Unregister(this);

    /// <summary>Applies gravity, the forces gathered since the last step, drag and the axis locks to the velocities.</summary>
    internal void IntegrateVelocity(Vector3 gravity, float dt)
    {
        var acceleration = accumulatedAcceleration + (useGravity ? gravity : Vector3.Zero);
        velocity += (acceleration * dt) + accumulatedVelocityChange;
        angularVelocity += (accumulatedAngularAcceleration * dt) + accumulatedAngularVelocityChange;
        ClearForces();
        velocity /= 1f + (drag * dt);
        angularVelocity /= 1f + (angularDrag * dt);
        velocity = LockAxes(velocity, RigidbodyConstraints.FreezePositionX, RigidbodyConstraints.FreezePositionY, RigidbodyConstraints.FreezePositionZ);
        angularVelocity = LockAxes(angularVelocity, RigidbodyConstraints.FreezeRotationX, RigidbodyConstraints.FreezeRotationY, RigidbodyConstraints.FreezeRotationZ);
    }

    internal void ClearForces()
    {
        accumulatedAcceleration = accumulatedVelocityChange = Vector3.Zero;
        accumulatedAngularAcceleration = accumulatedAngularVelocityChange = Vector3.Zero;
    }

    internal Vector3 LockPosition(Vector3 delta) =>
        LockAxes(delta, RigidbodyConstraints.FreezePositionX, RigidbodyConstraints.FreezePositionY, RigidbodyConstraints.FreezePositionZ);

    internal void ConsumePendingPose(out Vector3? position, out Quaternion? rotation)
    {
        position = PendingPosition;
        rotation = PendingRotation;
        PendingPosition = null;
        PendingRotation = null;
    }

    private Vector3 LockAxes(Vector3 v, RigidbodyConstraints x, RigidbodyConstraints y, RigidbodyConstraints z) =>
        new((constraints & x) != 0 ? 0f : v.X, (constraints & y) != 0 ? 0f : v.Y, (constraints & z) != 0 ? 0f : v.Z);

    private float MomentOfInertia()
    {
        float radius = 0.5f;
        if (StepColliders.Count > 0)
        {
            var centre = WorldCenterOfMass;
            radius = 0f;
            foreach (var c in StepColliders)
            {
                var b = c.Bounds;
                radius = MathF.Max(radius, Vector3.Distance(centre, b.Center) + (b.Extents.Length() * 0.6f));
            }
        }
        return mass * 0.4f * MathF.Max(radius * radius, 1e-4f);
    }
}
