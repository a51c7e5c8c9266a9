using System.Numerics;
using Engine.Input;

/// <summary>
/// The desktop's ways to steer: WASD or the arrow keys (full deflection, diagonals included) and the first gamepad's
/// left stick. Gives a deflection in screen axes (x right, y up) of length at most 1, as the on-screen stick does.
/// </summary>
public static class SteeringKeys
{
    public static Vector2 Deflection(IInput input)
    {
        float x = Axis(input, Key.D, Key.Right) - Axis(input, Key.A, Key.Left);
        float y = Axis(input, Key.W, Key.Up) - Axis(input, Key.S, Key.Down);
        var keys = new Vector2(x, y);
        if (keys != Vector2.Zero)
        {
            return Vector2.Normalize(keys);
        }
        var stick = input.GamepadLeftStick;
        float length = stick.Length();
        return length > 1f ? stick / length : stick;
    }

    private static float Axis(IInput input, Key key, Key arrow) => input.KeyHeld(key) || input.KeyHeld(arrow) ? 1f : 0f;
}
