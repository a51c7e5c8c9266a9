using Engine;
using Engine.Animation;

namespace Quorvel.Template;

/// <summary>Drives the force-based character from the shared joystick reading and feeds its locomotion blend.</summary>
public class JoystickCharacterControl : Component
{
    /// <summary>The joystick reading that steers.</summary>
    [Designer]
    public VirtualJoyStickSharedData? input;

    /// <summary>The character steered.</summary>
    [Designer]
    public ForceBasedCharacterController? characterController;

    /// <summary>The ragdoll, if any; kept stiff (disabled) when the control starts.</summary>
    [Designer]
    public DragdollController? dragdollController;

    /// <summary>The animator fed the moving blend.</summary>
    [Designer]
    public AnimationController? animator;

    /// <summary>The animator's float parameter set to the stick's deflection (default <c>"MovingBlendKey"</c>).</summary>
    [Designer]
    public string movingBlendKey = "MovingBlendKey";

    /// <summary>Enables the character and the animator and keeps the ragdoll stiff.</summary>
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

    /// <summary>Turns the stick into a move direction for the character.</summary>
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
