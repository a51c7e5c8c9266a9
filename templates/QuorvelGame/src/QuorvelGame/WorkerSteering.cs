using System.Numerics;
using Engine;
using Engine.Input;
using Quorvel;

namespace QuorvelGame;

/// <summary>
/// Steers the worker from the on-screen joystick or, while no drag is held, from WASD and the arrow keys, and stops
/// him when disabled. Screen right is world x, screen up is world z, as the camera looks.
/// </summary>
public sealed class WorkerSteering : Component
{
    [Designer]
    public VirtualJoyStickSharedData? joystick;

    [Designer]
    public ForceBasedCharacterController? character;

    /// <summary>The direction asked for this frame, length 0 to 1.</summary>
    public Vector3 Move { get; private set; }

    /// <summary>The keyboard's direction: each held key adds its axis, diagonals are no faster.</summary>
    public static Vector2 KeyDirection(IInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var d = Vector2.Zero;
        if (input.KeyHeld(Key.A) || input.KeyHeld(Key.Left))
        {
            d.X -= 1f;
        }
        if (input.KeyHeld(Key.D) || input.KeyHeld(Key.Right))
        {
            d.X += 1f;
        }
        if (input.KeyHeld(Key.S) || input.KeyHeld(Key.Down))
        {
            d.Y -= 1f;
        }
        if (input.KeyHeld(Key.W) || input.KeyHeld(Key.Up))
        {
            d.Y += 1f;
        }
        return d.LengthSquared() > 1f ? Vector2.Normalize(d) : d;
    }

    protected override void OnFrameUpdate()
    {
        #region worker-steering
        var drag = joystick is { Dragging: true } ? joystick.NormalizedDrag : Vector3.Zero;
        var stick = new Vector2(drag.X, drag.Y);
        if (stick.LengthSquared() < 1e-6f)
        {
            stick = KeyDirection(Scene.Input);
        }
        Move = new Vector3(stick.X, 0f, stick.Y);
        character?.SetMoveDirection(Move);
        #endregion
    }

    protected override void OnDisabled()
    {
        Move = Vector3.Zero;
        character?.SetMoveDirection(Vector3.Zero);
    }
}
