using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// The physics world of a scene: bodies, colliders, joints, trigger volumes and queries. Each fixed step moves the
/// simulated bodies (in sub-steps short enough that nothing passes through a wall), pushes them out of solid
/// obstacles so they slide along them, then reports trigger and contact changes: exits, then enters, then stays.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Shapes this close count as touching for contacts, so a body resting on the ground keeps its contact.</summary>
    public const float ContactOffset = 0.01f;

    private readonly Scene scene;
    private readonly List<Collider> colliders = [];
    private readonly List<Rigidbody> bodies = [];
    private readonly List<CharacterJoint> joints = [];
    private readonly SweepAndPrune broadPhase = new();
    private readonly int[] layerCollisions = new int[32];
    private int nextColliderId = 1;
    private int nextBodyId = 1;
    private int bodiesVersion;

    internal PhysicsWorld(Scene scene)
    {
        this.scene = scene;
        Array.Fill(layerCollisions, LayerMask.AllLayers);
    }

    internal Scene Scene => scene;

    /// <summary>Acceleration applied to bodies that use gravity, in m/s² (default (0, -9.81, 0)).</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> report trigger volumes. Off by default.</summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>Colliders taking part in physics now (enabled, on active objects).</summary>
    public IReadOnlyList<Collider> Colliders => colliders;

    /// <summary>The live rigid bodies.</summary>
    public IReadOnlyList<Rigidbody> Bodies => bodies;

    /// <summary>Stops (or restores) contacts and trigger reports between two layers.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        int a = LayerMask.Of(layerA), b = LayerMask.Of(layerB);
        if (ignore)
        {
            layerCollisions[layerA] &= ~b;
            layerCollisions[layerB] &= ~a;
        }
        else
        {
            layerCollisions[layerA] |= b;
            layerCollisions[layerB] |= a;
        }
    }

    /// <summary>True when colliders on the two layers pass through each other.</summary>
    public bool GetIgnoreLayerCollision(int layerA, int layerB) => (layerCollisions[layerA] & LayerMask.Of(layerB)) == 0;

    internal void Register(Collider c)
    {
        if (c.Id != 0)
        {
            return;
        }
        c.Id = nextColliderId++;
        colliders.Add(c);
        broadPhase.Add(c);
    }

    /// <summary>Takes a collider out; its open trigger and contact pairs end at the next step.</summary>
    internal void Unregister(Collider c)
    {
        if (c.Id == 0)
        {
            return;
        }
        c.Id = 0;
        c.HasShape = false;
        colliders.Remove(c);
        broadPhase.Remove(c);
    }

    internal void Register(Rigidbody body)
    {
        if (body.Id == 0)
        {
            body.Id = nextBodyId++;
            bodies.Add(body);
            bodiesVersion++;
        }
    }

    internal void Unregister(Rigidbody body)
    {
        if (body.Id != 0)
        {
            body.Id = 0;
            bodies.Remove(body);
            bodiesVersion++;
            body.StepColliders.Clear();
        }
    }

    internal void Register(CharacterJoint joint)
    {
        if (!joints.Contains(joint))
        {
            joints.Add(joint);
        }
    }

    internal void Unregister(CharacterJoint joint) => joints.Remove(joint);

    /// <summary>One fixed step: integrate bodies, resolve solid contacts, then notify trigger and contact changes.</summary>
    internal void Step(float fixedDeltaTime)
    {
        if (fixedDeltaTime <= 0f)
        {
            return;
        }
        PrepareBodies(fixedDeltaTime);
        Solve(fixedDeltaTime);
        FindOverlaps();
        Notify();
    }

    private bool LayersCollide(Collider a, Collider b) => (layerCollisions[a.Layer] & (1 << b.Layer)) != 0;

    /// <summary>Whether two colliders may interact at all: different bodies, collision detection on, layers allowed.</summary>
    private bool MayInteract(Collider a, Collider b)
    {
        if (a.SceneObject == b.SceneObject || (a.Body is not null && a.Body == b.Body))
        {
            return false;
        }
        if (a.Body is { DetectCollisions: false } || b.Body is { DetectCollisions: false })
        {
            return false;
        }
        return LayersCollide(a, b);
    }

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
}
