using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Navigation;

namespace Quorvel.StateMachineBehaviour;

/// <summary>
/// Runs after a body of <see cref="enemyTag"/> that was inside the vision trigger when the state was entered, for as
/// long as the state lasts, even once the body has left the vision volume.
/// </summary>
[Obsolete(Obsolescence.Note)]
public class Chasing : StateBehaviour
{
    /// <summary>Stands for the character's field of view.</summary>
    [Designer]
    public TriggerEvent? visionTrigger;

    /// <summary>Tag of the objects chased (default empty).</summary>
    [Designer]
    public string enemyTag = "";

    /// <summary>The agent that finds the way.</summary>
    [Designer]
    public NavAgent? navMeshAgent;

    /// <summary>The character moved along the way.</summary>
    [Designer]
    public ForceBasedCharacterController? characterController;

    /// <summary>The animator fed the moving blend.</summary>
    [Designer]
    public AnimationController? animator;

    /// <summary>The animator's float parameter set to the speed while chasing (default <c>"MovingBlendKey"</c>).</summary>
    [Designer]
    public string MovingBlendKey = "MovingBlendKey";

    /// <summary>Length of the move vector handed to the controller (default 1).</summary>
    [Designer]
    public float ChasingSpeed = 1f;

    private NavPath navMeshPath = new();
    private Transform? target;

    /// <summary>The body being chased, or null.</summary>
    public Transform? Target => target;

    /// <summary>Picks its target among the objects with the tag already inside the vision trigger, if any.</summary>
    public override void OnBehaviourEnable()
    {
        target = null;
        if (visionTrigger is null)
        {
            return;
        }
        foreach (var collider in visionTrigger.GetEnteredObjects())
        {
            if (collider.IsAlive() && collider.SceneObject.Tag == enemyTag)
            {
                target = collider.Transform;
                return;
            }
        }
    }

    /// <summary>Steers towards the target along a fresh path.</summary>
    public override void UpdateBehaviour()
    {
        if (target.IsAlive())
        {
            Steering.PathStep(Transform.Position, target!.Position, ChasingSpeed, navMeshAgent, navMeshPath,
                characterController, animator, MovingBlendKey);
            return;
        }
        characterController?.SetMoveDirection(Vector3.Zero);
        animator?.SetFloat(MovingBlendKey, 0f);
    }

    /// <summary>Makes the reusable path.</summary>
    protected override void OnCreate() => navMeshPath = new NavPath();
}
