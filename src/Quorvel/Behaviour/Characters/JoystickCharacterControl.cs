using Engine;
using Engine.Animation;

namespace Quorvel.Template;

/// <summary>Drives the force-based character from the shared joystick reading and feeds its locomotion blend.</summary>
public class JoystickCharacterControl : Component
{
    [Designer]
    public VirtualJoyStickSharedData? input;

    [Designer]
    public ForceBasedCharacterController? characterController;

    [Designer]
    public DragdollController? dragdollController;

    [Designer]
    public AnimationController? animator;

    [Designer]
    public string movingBlendKey = "MovingBlendKey";

    protected override void OnCreate()
    {
        if (characterController is not null)
        {
            characterController.Enabled = true;
        }
        if (dragdollController is not null)
        {
            dragdollController.Enabled = false;
        }
        if (animator is not null)
        {
            animator.Enabled = true;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (input is null)
        {
            return;
        }
        var drag = input.NormalizedDrag;
        // Screen right is world x, screen up is world z.
        characterController?.SetMoveDirection(new System.Numerics.Vector3(drag.X, 0f, drag.Y));
        animator?.SetFloat(movingBlendKey, drag.Length());
    }
}
