using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A shape on a scene object. Solid colliders block rigid bodies; trigger volumes (<see cref="IsTrigger"/>) only report
/// what overlaps them. A collider belongs to the nearest live <see cref="Rigidbody"/> on its object or its parents;
/// without one it is static. The collider's layer and tag are its scene object's.
/// </summary>
/// <remarks>
/// Every physics step a trigger reports each collider it overlaps (static ones included) to the components of both
/// objects and of the other collider's body object, through <c>OnTriggerEntered</c>, <c>OnTriggerStaying</c> and
/// <c>OnTriggerExited</c>. A collider that is disabled, deactivated or destroyed while inside counts as having left:
/// the next step reports the exit to whichever side is still alive.
/// </remarks>
public abstract class Collider : Component
{
    [Designer]
    private bool isTrigger;

    /// <summary>Registration serial in the world; 0 while not registered. Orders the overlap pairs.</summary>
    internal int Id { get; set; }

    /// <summary>The world shape: worked out every step for colliders on a body, and for static ones when they move or change.</summary>
    internal WorldShape Shape;

    /// <summary>The live body this collider moves with during the current step, or null when static.</summary>
    internal Rigidbody? Body { get; set; }

    /// <summary>Whether <see cref="Shape"/> holds a shape this step.</summary>
    internal bool HasShape { get; set; }

    /// <summary>The box the broad phase sorts and compares this step (swept or inflated as the pass needs).</summary>
    internal Vector3 BroadMin;
    internal Vector3 BroadMax;

    /// <summary>The broad phase's mark that this collider was already met in the current grid lookup.</summary>
    internal int BroadStamp;

    /// <summary>Whether the broad phase last filed this collider as static (no body).</summary>
    internal bool FiledAsStatic;

    /// <summary>This step: a solid on a simulated body, so the solver may push it.</summary>
    internal bool Pushes;

    // The shape of a static collider is kept until its transform or its own size changes.
    private bool shapeCached;

    // Whether Shape is exactly what TryComputeShape gave for ShapeStamp (not moved by the solver since).
    private bool shapeExact;
    private int shapeTransformVersion;
    private int settingsVersion;

    // The attached body is looked up again only when bodies come or go or this transform (or a parent) changes.
    private Rigidbody? foundBody;
    private int foundBodyBodiesVersion = -1;
    private int foundBodyTransformVersion;

    /// <summary>Whether the collider is a trigger: it reports overlaps (trigger hooks) instead of stopping bodies.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value;
            // Triggers get no contact margin in the broad phase, so a static one must be filed again.
            ShapeChanged();
        }
    }

    /// <summary>The live rigid body on this object or its nearest parent that has one; null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var body = t.SceneObject.GetComponent<Rigidbody>();
                if (body is not null && body.IsActiveAndEnabled)
                {
                    return body;
                }
            }
            return null;
        }
    }

    /// <summary>The tag of the collider's object.</summary>
    public string Tag => SceneObject.Tag;

    /// <summary>The physics layer of the collider's object.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>True when the collider's object has the tag <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    /// <summary>World-space box around the shape as it stands now.</summary>
    public Bounds Bounds => TryComputeShape(out var shape) ? new Bounds(shape.Min, shape.Max) : new Bounds(Transform.Position, Transform.Position);

    /// <summary>The point of the shape nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point) => TryComputeShape(out var shape) ? ShapeMath.ClosestPoint(shape, point) : Transform.Position;

    /// <summary>
    /// Brings <see cref="Shape"/> and <see cref="HasShape"/> up to date for a static collider, recomputing only when its
    /// transform or size changed since the last call; returns true when its box (or whether it has a shape) changed.
    /// </summary>
    internal bool RefreshStaticShape()
    {
        int version = Transform.WorldVersion;
        if (shapeCached && version == shapeTransformVersion)
        {
            return false;
        }
        bool had = shapeCached && HasShape;
        var min = Shape.Min;
        var max = Shape.Max;
        HasShape = TryComputeShape(out Shape);
        ShapeStamp = Stamp(version);
        shapeExact = true;
        shapeCached = true;
        shapeTransformVersion = version;
        SetBroadBox();
        return HasShape != had || Shape.Min != min || Shape.Max != max;
    }

    /// <summary><see cref="AttachedRigidbody"/>, kept while <paramref name="bodiesVersion"/> and this transform stay the same.</summary>
    internal Rigidbody? FindBody(int bodiesVersion)
    {
        int version = Transform.WorldVersion;
        if (bodiesVersion != foundBodyBodiesVersion || version != foundBodyTransformVersion)
        {
            foundBody = AttachedRigidbody;
            foundBodyBodiesVersion = bodiesVersion;
            foundBodyTransformVersion = version;
        }
        return foundBody;
    }

    /// <summary>The broad box of the overlap pass: the shape, widened by the contact margin unless this is a trigger.</summary>
    internal void SetBroadBox()
    {
        var margin = new Vector3(isTrigger ? 0f : PhysicsWorld.ContactOffset);
        BroadMin = Shape.Min - margin;
        BroadMax = Shape.Max + margin;
    }

    /// <summary>Identifies where <see cref="Shape"/> came from (this transform's pose and this collider's settings): equal stamps, equal shapes.</summary>
    internal long ShapeStamp { get; private set; }

    /// <summary>
    /// Works <see cref="Shape"/> out from the transform as it stands now. A shape still exactly what the same pose and
    /// settings gave (a body standing still) is kept: equal stamps give equal shapes.
    /// </summary>
    internal void ComputeShape()
    {
        long stamp = Stamp(Transform.WorldVersion);
        if (shapeExact && stamp == ShapeStamp)
        {
            return;
        }
        HasShape = TryComputeShape(out Shape);
        ShapeStamp = stamp;
        shapeExact = true;
    }

    /// <summary>Moves the shape without its transform (the solver's sub-steps); it is worked out afresh next time.</summary>
    internal void TranslateShape(Vector3 delta)
    {
        Shape.Translate(delta);
        shapeExact = false;
    }

    /// <summary>Drops the kept shape; subclasses call it when a size, centre or direction changes.</summary>
    private protected void ShapeChanged()
    {
        shapeCached = false;
        shapeExact = false;
        settingsVersion++;
    }

    private long Stamp(int transformVersion) => ((long)settingsVersion << 32) | (uint)transformVersion;

    /// <summary>Builds the world shape from the transform; false for a collider without a shape (it then takes part in nothing).</summary>
    private static readonly Color SolidGizmoColor = new(0.35f, 1f, 0.35f);
    private static readonly Color TriggerGizmoColor = new(1f, 0.75f, 0.15f);

    /// <summary>Draws the shape physics uses this frame: solid colliders green, trigger volumes amber.</summary>
    protected override void OnGizmos(Debugging.Gizmos gizmos)
    {
        if (!TryComputeShape(out var shape))
        {
            return;
        }
        var color = IsTrigger ? TriggerGizmoColor : SolidGizmoColor;
        if (shape.Kind == ShapeKind.Box)
        {
            var basis = new Matrix4x4(
                shape.AxisX.X, shape.AxisX.Y, shape.AxisX.Z, 0f,
                shape.AxisY.X, shape.AxisY.Y, shape.AxisY.Z, 0f,
                shape.AxisZ.X, shape.AxisZ.Y, shape.AxisZ.Z, 0f,
                0f, 0f, 0f, 1f);
            gizmos.DrawWireBox(shape.Center, shape.HalfExtents * 2f, Quaternion.CreateFromRotationMatrix(basis), color);
        }
        else if (shape.A == shape.B)
        {
            gizmos.DrawWireSphere(shape.A, shape.Radius, color);
        }
        else
        {
            gizmos.DrawWireCapsule(shape.A, shape.B, shape.Radius, color);
        }
    }

    internal virtual bool TryComputeShape(out WorldShape shape)
    {
        shape = default;
        return false;
    }

    /// <summary>Joins the scene's physics while live.</summary>
    protected sealed override void OnEnabled()
    {
        shapeCached = false;
        shapeExact = false;
        Scene.Physics.Register(this);
    }

    /// <summary>Leaves the scene's physics; overlaps with it end.</summary>
    protected sealed override void OnDisabled() => Scene.Physics.Unregister(this);

    /// <summary>Leaves the scene's physics.</summary>
    protected sealed override void OnDestroyed() => Scene.Physics.Unregister(this);

    /// <summary>Uniform scale factor for round shapes: the largest of the given absolute scale components.</summary>
    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
