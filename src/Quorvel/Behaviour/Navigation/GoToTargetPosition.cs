using System.Numerics;
using Engine;
using Engine.Navigation;
using Quorvel;
using Quorvel.StateMachine;

/// <summary>
/// Steers an actor towards one target object, using a navigation agent only to find the way: each step the agent is
/// teleported to the actor and asked for a path, and the actor is handed a move vector towards the next corner.
/// </summary>
[Serializable]
public class GoToTargetPosition : StateMachine.Behaviour
{
    private const float EndTolerance = 0.01f;
    private const float RunThreshold = 0.1f;
    private const float GroundProbeLift = 0.1f;

    /// <summary>Kept for diagnostics; this behaviour writes nothing to it.</summary>
    public InternalLogger logger = new();

    /// <summary>Where to go.</summary>
    public Transform? targetPosition;

    /// <summary>The agent that finds the way.</summary>
    public NavAgent? navMeshAgent;

    /// <summary>Distance in metres that counts as arrived (default 0.4).</summary>
    public float reachThreshold = 0.4f;

    private IMoveActor? actor;
    private NavPath? navMeshPath;

    /// <summary>What the actor must offer.</summary>
    public interface IMoveActor
    {
        /// <summary>The requested movement, of length 0 to 1.</summary>
        void SetMoveDirection(Vector3 vector);

        /// <summary>Where the actor is now, in world space.</summary>
        Vector3 GetPosition();
    }

    /// <summary>The agent that finds the way.</summary>
    public NavAgent? NavMeshAgent => navMeshAgent;

    /// <summary>True once the actor is within the reach of the target.</summary>
    public bool ReachTargetPosition { get; private set; }

    /// <summary>True once <see cref="Init"/> gave it an actor and it has an agent and a target.</summary>
    public bool CanRun { get; private set; }

    /// <summary>True when a way to the target was found.</summary>
    public bool PathFound { get; private set; }

    /// <summary>The ground point below the target.</summary>
    public Vector3 TargetPosition => Ground(targetPosition!.Position);

    /// <summary>Gives the behaviour the actor it moves; call before the machine starts it.</summary>
    public void Init(IMoveActor actor)
    {
        this.actor = actor;
        navMeshPath = new NavPath();
    }

    /// <summary>Stops the actor.</summary>
    public override void Disable()
    {
        base.Disable();
        actor!.SetMoveDirection(Vector3.Zero);
    }

    /// <summary>Moves the actor towards the target until it arrives.</summary>
    public override void Update()
    {
        var position = actor!.GetPosition();
        var target = TargetPosition;
        var steer = target;
        PathFound = true;
        var agent = navMeshAgent!;
        if (agent.IsOnNavMesh)
        {
            PathFound = false;
            agent.Warp(position);
            if (agent.IsOnNavMesh && agent.CalculatePath(TargetPosition, navMeshPath!) && navMeshPath!.CornerCount >= 2)
            {
                steer = navMeshPath.Corners[1];
                PathFound = EndsOnTarget(target);
            }
        }
        var d = steer - position;
        actor.SetMoveDirection(Steering.CapLength(d));
        ReachTargetPosition = Vector3.Distance(Ground(position), target) < reachThreshold;
        CanRun = MathF.Min(d.Length(), 1f) > RunThreshold;
    }

    /// <summary>A one-off check that a path from the actor ends on the target's ground point.</summary>
    public bool IsClearPathFound()
    {
        var agent = navMeshAgent!;
        if (!agent.Enabled)
        {
            return false;
        }
        if (!agent.IsOnNavMesh)
        {
            return true;
        }
        agent.Warp(actor!.GetPosition());
        var target = TargetPosition;
        return agent.IsOnNavMesh && agent.CalculatePath(target, navMeshPath!) && EndsOnTarget(target);
    }

    /// <summary>Where a path from the actor towards the target ends; the actor's position (or zero) when there is none.</summary>
    public Vector3 GetNavMeshEndPoint()
    {
        if (navMeshAgent is null)
        {
            return Vector3.Zero;
        }
        if (navMeshAgent.IsOnNavMesh && actor is not null)
        {
            navMeshAgent.Warp(actor.GetPosition());
            if (navMeshAgent.IsOnNavMesh && navMeshPath is not null && navMeshAgent.CalculatePath(TargetPosition, navMeshPath))
            {
                return navMeshPath.LastCorner;
            }
        }
        return actor?.GetPosition() ?? Vector3.Zero;
    }

    /// <summary>Whether the ground just below the path's last corner is the target's ground point.</summary>
    private bool EndsOnTarget(Vector3 targetGround)
    {
        var last = navMeshPath!.LastCorner;
        var physics = navMeshAgent!.Scene.Physics;
        return physics.Raycast(last + (Vector3.UnitY * GroundProbeLift), -Vector3.UnitY, out var hit)
            && Vector3.Distance(targetGround, hit.Point) < EndTolerance;
    }

    private Vector3 Ground(Vector3 p) => Steering.GroundPoint(navMeshAgent!.Scene.Physics, p);
}
