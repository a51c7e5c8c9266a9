using System.Numerics;

namespace Engine.Input;

/// <summary>Keys the game reads.</summary>
public enum Key
{
    None,
    Space,
    Escape,
    Enter,
    Tab,
    Backspace,
    Left,
    Right,
    Up,
    Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Backslash,
}

/// <summary>
/// The player's input as the scene reads it once at the start of each frame: the primary pointer in screen
/// pixels (origin at the lower-left corner, y up), its button edges and held state, key edges, and the first
/// gamepad. Everything here is a value of the frame, so a recorded sequence of frames replays exactly.
/// </summary>
/// <remarks>
/// A press always gets a frame of its own: a press and release that both fall inside one frame are reported as a
/// press (held) in that frame and a release in the next, so a click shorter than a frame still reaches a button.
/// </remarks>
public interface IInput
{
    /// <summary>Called by the scene at the start of each frame, before anything reads input.</summary>
    void BeginFrame();

    Vector2 PointerPosition { get; }

    /// <summary>
    /// Where the latest press went down. In the frame of a fast flick it differs from <see cref="PointerPosition"/>,
    /// which is already where the pointer moved to by the time the frame read it.
    /// </summary>
    Vector2 PointerPressPosition { get; }

    bool PointerHeld { get; }

    /// <summary>The button went down this frame.</summary>
    bool PointerPressed { get; }

    /// <summary>The button went up this frame.</summary>
    bool PointerReleased { get; }

    bool KeyPressed(Key key);

    bool KeyHeld(Key key);

    /// <summary>The first gamepad's left stick, each axis in [-1, 1], x right and y up; zero without a gamepad.</summary>
    Vector2 GamepadLeftStick { get; }

    /// <summary>The first gamepad's button went down this frame.</summary>
    bool GamepadButtonPressed(GamepadButton button);

    bool GamepadButtonHeld(GamepadButton button);
}

/// <summary>Input that never changes: no pointer, no keys.</summary>
public sealed class NoInput : IInput
{
    public Vector2 PointerPosition => Vector2.Zero;

    public Vector2 PointerPressPosition => Vector2.Zero;

    public Vector2 GamepadLeftStick => Vector2.Zero;

    public bool PointerHeld => false;

    public bool PointerPressed => false;

    public bool PointerReleased => false;

    public void BeginFrame()
    {
    }

    public bool KeyPressed(Key key) => false;

    public bool KeyHeld(Key key) => false;

    public bool GamepadButtonPressed(GamepadButton button) => false;

    public bool GamepadButtonHeld(GamepadButton button) => false;
}
