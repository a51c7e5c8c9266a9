using System.Numerics;
using Engine;
using Engine.Animation;

namespace Quorvel.StateMachineBehaviour;

/// <summary>Stands still: a zero move request each frame and a locomotion blend of 0.</summary>
[Obsolete(Obsolescence.Note)]
public class Idle : StateBehaviour
{
    [Designer]
    public ForceBasedCharacterController? characterController;

    [Designer]
    public AnimationController? animator;

    [Designer]
    public string MovingBlendKey = "MovingBlendKey";

    public override void UpdateBehaviour()
    {
        characterController?.SetMoveDirection(Vector3.Zero);
        animator?.SetFloat(MovingBlendKey, 0f);
    }
}
