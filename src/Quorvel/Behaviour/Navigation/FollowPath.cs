using System.Numerics;
using Engine.Navigation;

namespace Quorvel.StateMachine;

/// <summary>
/// Steers an actor along the points of a <see cref="PolyPath"/>, moving on whenever the current point is reached,
/// optionally looping. The navigation agent only finds the way; the actor moves itself.
/// </summary>
[Serializable]
public class FollowPath : StateMachine.Behaviour
{
    private const float EndTolerance = 0.01f;
    private const float RunThreshold = 0.1f;

    /// <summary>The path followed, point after point.</summary>
    public PolyPath? movingPath;

    /// <summary>Distance in metres at which a point counts as reached (default 0.4).</summary>
    public float targetReachThreshold = 0.4f;

    /// <summary>The agent that finds the way between points.</summary>
    public NavAgent? navMeshAgent;

    /// <summary>After the last point go back to the first (default false).</summary>
    public bool loop = false;

    private readonly List<Vector3> worldPoints = [];
    private IMovingActor? movingActor;
    private Vector3 targetPosition;
    private NavPath? navMeshPath;
    private bool foundPath = true;
    private bool canRun = true;

    /// <summary>What the actor must offer.</summary>
    public interface IMovingActor
    {
        /// <summary>The requested movement, of length 0 to 1.</summary>
        void SetMoveDirection(Vector3 velocity);

        /// <summary>Where the actor is now, in world space.</summary>
        Vector3 GetPosition();
    }

    /// <summary>The path followed.</summary>
    public PolyPath? MovingPath => movingPath;

    /// <summary>The agent that finds the way.</summary>
    public NavAgent? NavMeshAgent => navMeshAgent;

    /// <summary>The ground point of the path point aimed at.</summary>
    public Vector3 TargetPosition => targetPosition;

    /// <summary>True when a way to the current point was found.</summary>
    public bool FoundPath => foundPath;

    /// <summary>True once <see cref="Init"/> gave it an actor and it has a path and an agent.</summary>
    public bool CanRun => canRun;

    /// <summary>Gives the behaviour the actor it moves; call before the machine starts it.</summary>
    public void Init(IMovingActor movingActor)
    {
        this.movingActor = movingActor;
        navMeshPath = new NavPath();
    }

    /// <summary>Aims at the current point of the path.</summary>
    public override void Enable()
    {
        base.Enable();
        UpdateTargetPosition();
    }

    /// <summary>Stops the actor.</summary>
    public override void Disable()
    {
        base.Disable();
        movingActor!.SetMoveDirection(Vector3.Zero);
    }

    /// <summary>Whether the actor stands within <see cref="targetReachThreshold"/> of the current point, on the ground.</summary>
    public bool ReachCurrentTarget() =>
        Vector3.Distance(Ground(movingActor!.GetPosition()), Ground(targetPosition)) < targetReachThreshold;

    /// <summary>Moves the actor towards the current point, and on to the next once it is reached.</summary>
    public override void Update()
    {
        if (ReachCurrentTarget())
        {
            UpdateTargetPosition();
        }
        var position = movingActor!.GetPosition();
        var steer = targetPosition;
        foundPath = true;
        var agent = navMeshAgent!;
        if (agent.IsOnNavMesh)
        {
            foundPath = false;
            agent.Warp(position);
            if (agent.IsOnNavMesh && agent.CalculatePath(targetPosition, navMeshPath!))
            {
                if (navMeshPath!.CornerCount >= 2)
                {
                    steer = navMeshPath.Corners[1];
                }
                foundPath = Vector3.Distance(targetPosition, navMeshPath.LastCorner) < EndTolerance;
            }
        }
        var d = steer - position;
        canRun = MathF.Min(d.Length(), 1f) > RunThreshold;
        movingActor.SetMoveDirection(Steering.CapLength(d));
    }

    /// <summary>Aims at the point nearest the actor, or the one after it when that one is already reached.</summary>
    private void UpdateTargetPosition()
    {
        var actorGround = Ground(movingActor!.GetPosition());
        movingPath!.GetWorldPosition(worldPoints);
        if (worldPoints.Count == 0)
        {
            return;
        }
        for (int i = 0; i < worldPoints.Count; i++)
        {
            worldPoints[i] = Ground(worldPoints[i]);
        }
        int index = 0;
        float nearest = Vector3.Distance(worldPoints[0], actorGround);
        for (int i = 1; i < worldPoints.Count; i++)
        {
            float distance = Vector3.Distance(worldPoints[i], actorGround);
            if (distance < nearest)
            {
                nearest = distance;
                index = i;
            }
        }
        if (nearest < targetReachThreshold)
        {
            index = loop ? (index + 1) % worldPoints.Count : Math.Min(index + 1, worldPoints.Count - 1);
        }
        targetPosition = worldPoints[index];
    }

    private Vector3 Ground(Vector3 p) => Steering.GroundPoint(movingPath!.Scene.Physics, p);
}
