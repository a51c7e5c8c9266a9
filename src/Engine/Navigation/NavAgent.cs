using System.Numerics;
using Engine.Physics;

namespace Engine.Navigation;

/// <summary>
/// Walks its scene object over the scene's navigation mesh to a destination, in the frame update phase. It follows
/// the path corners at <see cref="Speed"/>, speeding up and braking at <see cref="Acceleration"/>, turns the object
/// to face its travel at <see cref="AngularSpeed"/>, and comes to rest once the rest of the path is within
/// <see cref="StoppingDistance"/>, never passing that point. From then on <see cref="Destination"/> reports the resting
/// position, so "position equals destination" holds for an agent that has arrived (also at the end of a partial path).
/// Paths are kept until the destination changes or the mesh is rebaked. A disabled agent does not move its object,
/// and disabling it drops its destination.
/// </summary>
public sealed class NavAgent : Component
{
    private const float ArriveEpsilon = 1e-4f;
    private static readonly float[] LookAheadSeconds = [0f, 0.5f, 1f, 1.5f, 2f];
    private static readonly float[][] CandidateAngles =
    [
        [],
        [0f, 35f, -35f, 70f, -70f],
        [0f, 20f, -20f, 40f, -40f, 65f, -65f, 90f, -90f],
        [0f, 15f, -15f, 30f, -30f, 45f, -45f, 60f, -60f, 80f, -80f, 100f, -100f],
        [0f, 10f, -10f, 20f, -20f, 30f, -30f, 45f, -45f, 60f, -60f, 75f, -75f, 90f, -90f, 110f, -110f],
    ];

    [Designer]
    private float speed = 3.5f;

    [Designer]
    private float acceleration = 8f;

    [Designer]
    private float angularSpeed = 120f;

    [Designer]
    private float stoppingDistance;

    [Designer]
    private float radius = 0.5f;

    [Designer]
    private int obstacleAvoidance = 4;

    [Designer]
    private bool updateRotation = true;

    [Designer]
    private bool autoBraking = true;

    private readonly NavPath path = new();
    private Vector3 goal;
    private bool hasGoal;
    private bool pathDirty;
    private int pathVersion;
    private int cornerIndex;
    private bool resting;
    private bool isStopped;
    private float currentSpeed;
    private Vector3 velocity;

    /// <summary>Top speed in metres per second.</summary>
    public float Speed
    {
        get => speed;
        set => speed = MathF.Max(0f, value);
    }

    /// <summary>Metres per second squared, for speeding up and braking; 0 moves at full speed at once.</summary>
    public float Acceleration
    {
        get => acceleration;
        set => acceleration = MathF.Max(0f, value);
    }

    /// <summary>Degrees per second the object turns towards its travel.</summary>
    public float AngularSpeed
    {
        get => angularSpeed;
        set => angularSpeed = MathF.Max(0f, value);
    }

    /// <summary>The agent rests once the rest of its path is this short.</summary>
    public float StoppingDistance
    {
        get => stoppingDistance;
        set
        {
            stoppingDistance = MathF.Max(0f, value);
            if (resting)
            {
                resting = false;
                CheckArrival(Transform.Position);
            }
        }
    }

    /// <summary>How wide the agent is for keeping apart from other agents.</summary>
    public float Radius
    {
        get => radius;
        set => radius = MathF.Max(0f, value);
    }

    /// <summary>
    /// 0: none (others still avoid this agent). 1 to 4: the agent steers around other agents, looking further ahead and
    /// trying more directions at each level, and never ends its move overlapping one.
    /// </summary>
    public int ObstacleAvoidance
    {
        get => obstacleAvoidance;
        set => obstacleAvoidance = Math.Clamp(value, 0, 4);
    }

    /// <summary>Whether the agent turns its object to face where it moves (default true).</summary>
    public bool UpdateRotation
    {
        get => updateRotation;
        set => updateRotation = value;
    }

    /// <summary>Brake ahead of the end so the agent stops on it rather than running on at speed.</summary>
    public bool AutoBraking
    {
        get => autoBraking;
        set => autoBraking = value;
    }

    /// <summary>Keeps the path but stands still while true.</summary>
    public bool IsStopped
    {
        get => isStopped;
        set => isStopped = value;
    }

    /// <summary>Where the agent is going; once it rests (or with no destination), its own position.</summary>
    public Vector3 Destination
    {
        get => hasGoal && !resting ? goal : Transform.Position;
        set => SetDestination(value);
    }

    /// <summary>The agent has a destination and rests within its stopping distance of the path's end.</summary>
    public bool HasArrived => hasGoal && resting;

    /// <summary>True when the agent has a destination and a path of at least one corner to it.</summary>
    public bool HasPath => hasGoal && path.Status != NavPathStatus.Invalid && path.CornerCount > 0;

    /// <summary>Always false: paths are computed at once.</summary>
    public bool PathPending => false;

    /// <summary>Whether the current path reaches the destination, ends short of it, or is missing.</summary>
    public NavPathStatus PathStatus => path.Status;

    /// <summary>The path being followed. Read it; do not change it.</summary>
    public NavPath Path => path;

    /// <summary>The corner the agent is heading for.</summary>
    public Vector3 SteeringTarget => HasPath ? path.Corners[Math.Min(cornerIndex, path.CornerCount - 1)] : Transform.Position;

    /// <summary>Length of the path still ahead; 0 without a destination, infinite when the path is invalid.</summary>
    public float RemainingDistance => !hasGoal ? 0f : HasPath ? Remaining(Transform.Position) : float.PositiveInfinity;

    /// <summary>The velocity of the last move, in m/s.</summary>
    public Vector3 Velocity => velocity;

    /// <summary>True while the agent is live and stands on the baked mesh.</summary>
    public bool IsOnNavMesh => IsActiveAndEnabled && Scene.Navigation.IsOnMesh(Transform.Position);

    /// <summary>Heads for <paramref name="target"/>; false when no path can start from here. Setting the same target again keeps the path.</summary>
    public bool SetDestination(Vector3 target)
    {
        var mesh = Scene.Navigation;
        if (hasGoal && !pathDirty && pathVersion == mesh.Version && MathX.NearlyEqual(goal, target))
        {
            return path.Status != NavPathStatus.Invalid;
        }
        bool hadPath = hasGoal && !pathDirty && pathVersion == mesh.Version && path.Status == NavPathStatus.Complete;
        goal = target;
        hasGoal = true;
        if (!IsActiveAndEnabled)
        {
            pathDirty = true;
            return true;
        }
        if (hadPath && TryMoveEnd(mesh, target))
        {
            return true;
        }
        Repath();
        return path.Status != NavPathStatus.Invalid;
    }

    private static readonly Color PathGizmoColor = new(1f, 0.3f, 0.9f);

    /// <summary>Draws the corners still ahead, from where the agent stands, and a ring at its destination.</summary>
    protected override void OnGizmos(Debugging.Gizmos gizmos)
    {
        if (!hasGoal)
        {
            return;
        }
        var from = Transform.Position;
        if (HasPath)
        {
            var corners = path.Corners;
            for (int i = Math.Min(cornerIndex, corners.Count - 1); i < corners.Count; i++)
            {
                gizmos.DrawLine(from, corners[i], PathGizmoColor);
                from = corners[i];
            }
        }
        gizmos.DrawWireSphere(goal, MathF.Max(Radius, 0.2f), PathGizmoColor);
    }

    /// <summary>Drops the destination and path; the agent stands where it is.</summary>
    public void ResetPath()
    {
        hasGoal = false;
        pathDirty = false;
        resting = false;
        path.Clear();
        currentSpeed = 0f;
        velocity = Vector3.Zero;
    }

    /// <summary>Moves the object straight to the mesh point nearest <paramref name="position"/>; false (and no move) when that is off the mesh.</summary>
    public bool Warp(Vector3 position)
    {
        if (!Scene.Navigation.TrySnap(position, out _, out var snapped))
        {
            return false;
        }
        Transform.Position = snapped;
        currentSpeed = 0f;
        velocity = Vector3.Zero;
        if (hasGoal)
        {
            pathDirty = true;
        }
        return true;
    }

    /// <summary>A path from the agent's position to <paramref name="target"/>, without following it. True for complete and partial paths.</summary>
    public bool CalculatePath(Vector3 target, NavPath result) => Scene.Navigation.CalculatePath(Transform.Position, target, result);

    /// <summary>Joins the scene's navigation while live.</summary>
    protected override void OnEnabled() => Scene.Navigation.Register(this);

    /// <summary>Leaves the agent step and drops its path: it stands still until given a destination again.</summary>
    protected override void OnDisabled()
    {
        Scene.Navigation.Unregister(this);
        ResetPath();
    }

    /// <summary>Leaves the scene's navigation.</summary>
    protected override void OnDestroyed() => Scene.Navigation.Unregister(this);

    /// <summary>Recomputes the path when the mesh was baked again or the destination changed, then moves along it.</summary>
    protected override void OnFrameUpdate()
    {
        float dt = Scene.Clock.DeltaTime;
        var mesh = Scene.Navigation;
        if (!hasGoal || dt <= 0f || !mesh.IsBaked)
        {
            velocity = Vector3.Zero;
            return;
        }
        if (pathDirty || pathVersion != mesh.Version)
        {
            Repath();
        }
        if (resting || isStopped || !HasPath)
        {
            velocity = Vector3.Zero;
            currentSpeed = 0f;
            return;
        }
        Move(mesh, dt);
    }

    private void Repath()
    {
        var mesh = Scene.Navigation;
        mesh.CalculatePath(Transform.Position, goal, path);
        pathVersion = mesh.Version;
        pathDirty = false;
        cornerIndex = 1;
        resting = false;
        if (path.Status != NavPathStatus.Invalid)
        {
            CheckArrival(Transform.Position);
        }
    }

    /// <summary>A goal that moved a little keeps the path if its last leg still sees the new end (followers re-target every frame).</summary>
    private bool TryMoveEnd(NavigationMesh mesh, Vector3 target)
    {
        if (path.CornerCount < 2 || !mesh.TrySnap(target, out _, out var snapped))
        {
            return false;
        }
        // On the last leg the agent itself must see the new end; before it, the last turn must.
        var anchor = cornerIndex >= path.CornerCount - 1 ? Transform.Position : path.Corners[path.CornerCount - 2];
        if (!mesh.HasLineOfSight(anchor, snapped))
        {
            return false;
        }
        path.ReplaceLast(snapped);
        cornerIndex = Math.Min(cornerIndex, path.CornerCount - 1);
        resting = false;
        CheckArrival(Transform.Position);
        return true;
    }

    private void CheckArrival(Vector3 position)
    {
        if (hasGoal && HasPath && Remaining(position) - stoppingDistance <= ArriveEpsilon)
        {
            Rest();
        }
    }

    private void Rest()
    {
        resting = true;
        currentSpeed = 0f;
        velocity = Vector3.Zero;
    }

    /// <summary>Horizontal length of the path from <paramref name="position"/> through the corners still ahead.</summary>
    private float Remaining(Vector3 position)
    {
        var corners = path.Corners;
        if (cornerIndex >= corners.Count)
        {
            return 0f;
        }
        float total = Flat(corners[cornerIndex] - position).Length();
        for (int i = cornerIndex + 1; i < corners.Count; i++)
        {
            total += Flat(corners[i] - corners[i - 1]).Length();
        }
        return total;
    }

    private void Move(NavigationMesh mesh, float dt)
    {
        var position = Transform.Position;
        float slack = Remaining(position) - stoppingDistance;
        if (slack <= ArriveEpsilon)
        {
            Rest();
            return;
        }
        float top = autoBraking && acceleration > 0f ? MathF.Min(speed, MathF.Sqrt(2f * acceleration * slack)) : speed;
        currentSpeed = acceleration <= 0f || currentSpeed > top ? top : MathF.Min(top, currentSpeed + (acceleration * dt));
        float travel = MathF.Min(currentSpeed * dt, slack);
        if (travel <= 0f)
        {
            return;
        }

        var corner = path.Corners[cornerIndex];
        var heading = Flat(corner - position);
        var preferred = heading.LengthSquared() > 1e-12f ? Vector3.Normalize(heading) : Vector3.Zero;
        Vector3 next;
        var chosen = obstacleAvoidance > 0 ? ChooseDirection(mesh, position, preferred) : preferred;
        if (Vector3.DistanceSquared(chosen, preferred) < 1e-6f)
        {
            next = FollowCorners(position, travel);
        }
        else
        {
            next = position + (chosen * travel);
            if (!mesh.HasLineOfSight(position, next))
            {
                next = FollowCorners(position, travel);
            }
        }
        if (obstacleAvoidance > 0)
        {
            next = Separate(mesh, position, next);
        }
        next.Y = mesh.HeightAt(next);

        if (chosen != preferred && cornerIndex < path.CornerCount && !mesh.HasLineOfSight(next, path.Corners[cornerIndex]))
        {
            pathDirty = true;
        }
        var moved = next - position;
        Transform.Position = next;
        velocity = moved / dt;
        HoldBody();
        var flat = Flat(moved);
        if (updateRotation && flat.LengthSquared() > 1e-10f)
        {
            Transform.Rotation = MathX.RotateTowards(Transform.Rotation, MathX.LookRotation(flat), angularSpeed * dt);
        }
        CheckArrival(next);
    }

    /// <summary>Walks <paramref name="travel"/> metres along the corners, passing those reached.</summary>
    private Vector3 FollowCorners(Vector3 position, float travel)
    {
        var corners = path.Corners;
        var current = position;
        while (travel > 0f && cornerIndex < corners.Count)
        {
            var corner = corners[cornerIndex];
            var leg = Flat(corner - current);
            float length = leg.Length();
            if (length <= travel)
            {
                current = new Vector3(corner.X, current.Y, corner.Z);
                travel -= length;
                if (cornerIndex < corners.Count - 1)
                {
                    cornerIndex++;
                }
                else
                {
                    break;
                }
            }
            else
            {
                current += leg * (travel / length);
                travel = 0f;
            }
        }
        return current;
    }

    /// <summary>
    /// Samples directions around the preferred one and takes the cheapest: turning away costs a little, heading for a
    /// predicted touch with another agent within the look-ahead costs more the sooner it comes.
    /// </summary>
    private Vector3 ChooseDirection(NavigationMesh mesh, Vector3 position, Vector3 preferred)
    {
        if (preferred == Vector3.Zero)
        {
            return preferred;
        }
        float horizon = LookAheadSeconds[obstacleAvoidance];
        var agents = mesh.Agents;
        bool anyNear = false;
        for (int i = 0; i < agents.Count && !anyNear; i++)
        {
            var other = agents[i];
            anyNear = other != this && Flat(other.Transform.Position - position).Length() < radius + other.radius + (currentSpeed * horizon) + 0.1f;
        }
        if (!anyNear)
        {
            return preferred;
        }
        var best = preferred;
        float bestCost = float.MaxValue;
        foreach (float angle in CandidateAngles[obstacleAvoidance])
        {
            var direction = Vector3.Transform(preferred, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathX.Deg2Rad));
            float cost = (1f - Vector3.Dot(direction, preferred)) * 0.5f;
            var mine = direction * MathF.Max(currentSpeed, 0.1f);
            for (int i = 0; i < agents.Count; i++)
            {
                var other = agents[i];
                if (other == this)
                {
                    continue;
                }
                float ttc = TimeToTouch(position, mine, other.Transform.Position, other.velocity, radius + other.radius);
                if (ttc < horizon)
                {
                    cost += (horizon - ttc) / horizon * 2f;
                }
            }
            if (cost < bestCost - 1e-5f)
            {
                bestCost = cost;
                best = direction;
            }
        }
        return best;
    }

    /// <summary>Seconds until two discs moving at constant velocities touch; infinity if they never do, 0 if they already do.</summary>
    private static float TimeToTouch(Vector3 p, Vector3 v, Vector3 q, Vector3 w, float reach)
    {
        var d = Flat(q - p);
        var rv = Flat(v - w);
        float c = d.LengthSquared() - (reach * reach);
        if (c < 0f)
        {
            // Already touching: only moving apart is free.
            return Vector3.Dot(rv, d) > 0f ? 0f : float.PositiveInfinity;
        }
        float a = rv.LengthSquared();
        float b = Vector3.Dot(d, rv);
        if (a < 1e-9f || b <= 0f)
        {
            return float.PositiveInfinity;
        }
        float disc = (b * b) - (a * c);
        return disc < 0f ? float.PositiveInfinity : (b - MathF.Sqrt(disc)) / a;
    }

    /// <summary>Ends the move clear of every other agent, staying on walkable ground.</summary>
    private Vector3 Separate(NavigationMesh mesh, Vector3 from, Vector3 next)
    {
        var agents = mesh.Agents;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < agents.Count; i++)
            {
                var other = agents[i];
                if (other == this)
                {
                    continue;
                }
                var away = Flat(next - other.Transform.Position);
                float reach = radius + other.radius;
                float distanceSq = away.LengthSquared();
                if (distanceSq >= reach * reach)
                {
                    continue;
                }
                float distance = MathF.Sqrt(distanceSq);
                var normal = distance > 1e-5f ? away / distance : Vector3.Normalize(Flat(from - other.Transform.Position) + new Vector3(1e-3f, 0f, 0f));
                next += normal * (reach - distance + 1e-4f);
            }
        }
        if (!mesh.HasLineOfSight(from, next))
        {
            return mesh.TrySnap(next, out _, out var snapped) && mesh.HasLineOfSight(from, snapped) ? snapped : from;
        }
        return next;
    }

    /// <summary>While the agent walks its object, a simulated body on it is held still so physics does not fight the agent.</summary>
    private void HoldBody()
    {
        var body = SceneObject.GetComponent<Rigidbody>();
        if (body is { IsKinematic: false })
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
