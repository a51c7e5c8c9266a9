using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Debugging;
using Engine.Navigation;

namespace Quorvel.StateMachineBehaviour;

/// <summary>
/// Walks a <see cref="PolyPath"/> route point after point, wrapping from the last to the first, and restarts from
/// the nearest point whenever it reaches its target. The navigation agent only finds the way.
/// </summary>
[Obsolete(Obsolescence.Note)]
public class Patrol : StateBehaviour
{
    /// <summary>The route walked, point after point, looping.</summary>
    [Designer]
    public PolyPath? patrolRoute;

    /// <summary>Distance in metres at which a point counts as reached (default 1).</summary>
    [Designer]
    public float reachCheckPointThreshold = 1f;

    /// <summary>The agent that finds the way.</summary>
    [Designer]
    public NavAgent? navMeshAgent;

    /// <summary>The character moved.</summary>
    [Designer]
    public ForceBasedCharacterController? characterController;

    /// <summary>The animator fed the moving blend.</summary>
    [Designer]
    public AnimationController? animator;

    /// <summary>The animator's float parameter set to the speed while patrolling (default <c>"MovingBlendKey"</c>).</summary>
    [Designer]
    public string MovingBlendKey = "MovingBlendKey";

    /// <summary>Length of the move vector handed to the controller (default 0.2).</summary>
    [Designer]
    public float PatrolSpeed = 0.2f;

    /// <summary>The world point currently walked to.</summary>
    public Vector3 TargetPosition;

    private readonly List<Vector3> route = [];
    private bool reachTarget;
    private NavPath navMeshPath = new();

    /// <summary>Walks towards the current point, moving on to the next once it is reached.</summary>
    public override void UpdateBehaviour()
    {
        UpdateTargetPoint();
        Steering.PathStep(Transform.Position, TargetPosition, PatrolSpeed, navMeshAgent, navMeshPath,
            characterController, animator, MovingBlendKey);
    }

    /// <summary>Makes the reusable path.</summary>
    protected override void OnCreate()
    {
        // Starting "reached" makes the first update pick the first target from the route.
        TargetPosition = Transform.Position;
        navMeshPath = new NavPath();
    }

    /// <summary>A blue sphere of radius 0.5 at the point being walked to.</summary>
    protected override void OnGizmos(Gizmos gizmos) => gizmos.DrawSphere(TargetPosition, 0.5f, Color.Blue);

    private void UpdateTargetPoint()
    {
        var position = Transform.Position;
        reachTarget = Vector3.Distance(TargetPosition, position) <= reachCheckPointThreshold;
        if (!reachTarget || patrolRoute is null)
        {
            return;
        }
        patrolRoute.GetWorldPosition(route);
        int n = route.Count;
        if (n == 0)
        {
            return;
        }
        int nearest = 0;
        float best = Vector3.Distance(route[0], position);
        for (int i = 1; i < n; i++)
        {
            float distance = Vector3.Distance(route[i], position);
            if (distance < best)
            {
                best = distance;
                nearest = i;
            }
        }
        var candidate = route[nearest];
        for (int k = 1; k <= n && Vector3.Distance(candidate, position) <= reachCheckPointThreshold; k++)
        {
            candidate = route[(nearest + k) % n];
        }
        TargetPosition = candidate;
    }
}
