using System.Numerics;
using Engine;
using Engine.Animation;

namespace Quorvel.StateMachineBehaviour;

/// <summary>Stands still: a zero move request each frame and a locomotion blend of 0.</summary>
[Obsolete(Obsolescence.Note)]
public class Idle : StateBehaviour
{
    /// <summary>The character held still.</summary>
    [Designer]
    public ForceBasedCharacterController? characterController;

    /// <summary>The animator fed the moving blend.</summary>
    [Designer]
    public AnimationController? animator;

    /// <summary>The animator's float parameter, set to 0 while idle (default <c>"MovingBlendKey"</c>).</summary>
    [Designer]
    public string MovingBlendKey = "MovingBlendKey";

    /// <summary>Keeps the character still.</summary>
    public override void UpdateBehaviour()
    {
        characterController?.SetMoveDirection(Vector3.Zero);
        animator?.SetFloat(MovingBlendKey, 0f);
    }
}
