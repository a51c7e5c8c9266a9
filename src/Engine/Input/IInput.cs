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
/// pixels (origin at the lower-left corner, y up), its button edges and held state, and key-down edges.
/// </summary>
public interface IInput
{
    /// <summary>Called by the scene at the start of each frame, before anything reads input.</summary>
    void BeginFrame();

    Vector2 PointerPosition { get; }

    bool PointerHeld { get; }

    /// <summary>The button went down this frame.</summary>
    bool PointerPressed { get; }

    /// <summary>The button went up this frame.</summary>
    bool PointerReleased { get; }

    bool KeyPressed(Key key);

    bool KeyHeld(Key key);
}

/// <summary>Input that never changes: no pointer, no keys.</summary>
public sealed class NoInput : IInput
{
    public Vector2 PointerPosition => Vector2.Zero;

    public bool PointerHeld => false;

    public bool PointerPressed => false;

    public bool PointerReleased => false;

    public void BeginFrame()
    {
    }

    public bool KeyPressed(Key key) => false;

    public bool KeyHeld(Key key) => false;
}
