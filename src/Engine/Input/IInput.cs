using System.Numerics;

namespace Engine.Input;

/// <summary>Keys the game reads.</summary>
public enum Key
{
    /// <summary>No key; never pressed.</summary>
    None,
    /// <summary>The space bar.</summary>
    Space,
    /// <summary>The Escape key.</summary>
    Escape,
    /// <summary>The Enter (Return) key.</summary>
    Enter,
    /// <summary>The Tab key.</summary>
    Tab,
    /// <summary>The Backspace key.</summary>
    Backspace,
    /// <summary>The left arrow key.</summary>
    Left,
    /// <summary>The right arrow key.</summary>
    Right,
    /// <summary>The up arrow key.</summary>
    Up,
    /// <summary>The down arrow key.</summary>
    Down,
    /// <summary>The A key.</summary>
    A,
    /// <summary>The B key.</summary>
    B,
    /// <summary>The C key.</summary>
    C,
    /// <summary>The D key.</summary>
    D,
    /// <summary>The E key.</summary>
    E,
    /// <summary>The F key.</summary>
    F,
    /// <summary>The G key.</summary>
    G,
    /// <summary>The H key.</summary>
    H,
    /// <summary>The I key.</summary>
    I,
    /// <summary>The J key.</summary>
    J,
    /// <summary>The K key.</summary>
    K,
    /// <summary>The L key.</summary>
    L,
    /// <summary>The M key.</summary>
    M,
    /// <summary>The N key.</summary>
    N,
    /// <summary>The O key.</summary>
    O,
    /// <summary>The P key.</summary>
    P,
    /// <summary>The Q key.</summary>
    Q,
    /// <summary>The R key.</summary>
    R,
    /// <summary>The S key.</summary>
    S,
    /// <summary>The T key.</summary>
    T,
    /// <summary>The U key.</summary>
    U,
    /// <summary>The V key.</summary>
    V,
    /// <summary>The W key.</summary>
    W,
    /// <summary>The X key.</summary>
    X,
    /// <summary>The Y key.</summary>
    Y,
    /// <summary>The Z key.</summary>
    Z,
    /// <summary>The 0 key of the top row.</summary>
    Digit0,
    /// <summary>The 1 key of the top row.</summary>
    Digit1,
    /// <summary>The 2 key of the top row.</summary>
    Digit2,
    /// <summary>The 3 key of the top row.</summary>
    Digit3,
    /// <summary>The 4 key of the top row.</summary>
    Digit4,
    /// <summary>The 5 key of the top row.</summary>
    Digit5,
    /// <summary>The 6 key of the top row.</summary>
    Digit6,
    /// <summary>The 7 key of the top row.</summary>
    Digit7,
    /// <summary>The 8 key of the top row.</summary>
    Digit8,
    /// <summary>The 9 key of the top row.</summary>
    Digit9,
    /// <summary>The F1 function key.</summary>
    F1,
    /// <summary>The F2 function key.</summary>
    F2,
    /// <summary>The F3 function key.</summary>
    F3,
    /// <summary>The F4 function key.</summary>
    F4,
    /// <summary>The F5 function key.</summary>
    F5,
    /// <summary>The F6 function key.</summary>
    F6,
    /// <summary>The F7 function key.</summary>
    F7,
    /// <summary>The F8 function key.</summary>
    F8,
    /// <summary>The F9 function key.</summary>
    F9,
    /// <summary>The F10 function key.</summary>
    F10,
    /// <summary>The F11 function key.</summary>
    F11,
    /// <summary>The F12 function key.</summary>
    F12,
    /// <summary>The backslash key.</summary>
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

    /// <summary>Where the pointer is, in screen pixels from the lower-left corner, y up.</summary>
    Vector2 PointerPosition { get; }

    /// <summary>
    /// Where the latest press went down. In the frame of a fast flick it differs from <see cref="PointerPosition"/>,
    /// which is already where the pointer moved to by the time the frame read it.
    /// </summary>
    Vector2 PointerPressPosition { get; }

    /// <summary>The pointer's button (or a finger) is down this frame.</summary>
    bool PointerHeld { get; }

    /// <summary>The button went down this frame.</summary>
    bool PointerPressed { get; }

    /// <summary>The button went up this frame.</summary>
    bool PointerReleased { get; }

    /// <summary>The key went down this frame.</summary>
    bool KeyPressed(Key key);

    /// <summary>The key is down this frame (including the frame it went down).</summary>
    bool KeyHeld(Key key);

    /// <summary>The first gamepad's left stick, each axis in [-1, 1], x right and y up; zero without a gamepad.</summary>
    Vector2 GamepadLeftStick { get; }

    /// <summary>The first gamepad's button went down this frame.</summary>
    bool GamepadButtonPressed(GamepadButton button);

    /// <summary>The first gamepad's button is down this frame.</summary>
    bool GamepadButtonHeld(GamepadButton button);
}

/// <summary>Input that never changes: no pointer, no keys.</summary>
public sealed class NoInput : IInput
{
    /// <inheritdoc />
    public Vector2 PointerPosition => Vector2.Zero;

    /// <inheritdoc />
    public Vector2 PointerPressPosition => Vector2.Zero;

    /// <inheritdoc />
    public Vector2 GamepadLeftStick => Vector2.Zero;

    /// <inheritdoc />
    public bool PointerHeld => false;

    /// <inheritdoc />
    public bool PointerPressed => false;

    /// <inheritdoc />
    public bool PointerReleased => false;

    /// <inheritdoc />
    public void BeginFrame()
    {
    }

    /// <inheritdoc />
    public bool KeyPressed(Key key) => false;

    /// <inheritdoc />
    public bool KeyHeld(Key key) => false;

    /// <inheritdoc />
    public bool GamepadButtonPressed(GamepadButton button) => false;

    /// <inheritdoc />
    public bool GamepadButtonHeld(GamepadButton button) => false;
}
