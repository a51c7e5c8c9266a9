using System.Numerics;
using Engine.Input;
using Raylib_cs;
using GamepadButton = Engine.Input.GamepadButton;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The mouse as the primary pointer (y flipped so the origin is the lower-left corner), the keyboard and the first
/// gamepad. Where X is available the button is also sampled between frames (<see cref="X11PointerRecorder"/>), so
/// clicks shorter than a frame and the start of a fast flick are kept.
/// </summary>
public sealed class RaylibInput : IInput, IDisposable
{
    /// <summary>Stick travel below this counts as rest, so a worn stick does not creep.</summary>
    public const float StickDeadZone = 0.2f;

    private static readonly (Key Key, KeyboardKey Native)[] KeyMap = BuildKeyMap();
    private static readonly (GamepadButton Button, Raylib_cs.GamepadButton Native)[] PadMap =
    [
        (GamepadButton.A, Raylib_cs.GamepadButton.RightFaceDown),
        (GamepadButton.B, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.X, Raylib_cs.GamepadButton.RightFaceLeft),
        (GamepadButton.Y, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (GamepadButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
    ];

    private readonly bool[] pressed = new bool[KeyMap.Length];
    private readonly bool[] held = new bool[KeyMap.Length];
    private readonly bool[] padPressed = new bool[PadMap.Length];
    private readonly bool[] padHeld = new bool[PadMap.Length];
    private readonly PointerEdgeQueue edges = new();
    private readonly (bool Down, int X, int Y)[] sampled = new (bool, int, int)[64];
    private readonly X11PointerRecorder? pointerEvents = X11PointerRecorder.TryStart();
    private bool pointerClaimed;

    /// <inheritdoc />
    public Vector2 PointerPosition { get; private set; }

    /// <inheritdoc />
    public Vector2 PointerPressPosition => edges.PressPosition;

    /// <inheritdoc />
    public bool PointerHeld => edges.Held && !pointerClaimed;

    /// <inheritdoc />
    public bool PointerPressed => edges.Pressed && !pointerClaimed;

    /// <inheritdoc />
    public bool PointerReleased => edges.Released && !pointerClaimed;

    /// <summary>
    /// Says whether a press at a point (screen pixels, origin lower-left) lands on an overlay drawn over the game, such as
    /// a debug panel: that press, its hold and its release are then kept from the game. Asked once per press.
    /// </summary>
    internal Func<Vector2, bool>? OverlayClaims { get; set; }

    /// <summary>The pointer went down this frame, claimed by an overlay or not: what the overlay itself reads.</summary>
    internal bool AnyPointerPressed => edges.Pressed;

    /// <inheritdoc />
    public Vector2 GamepadLeftStick { get; private set; }

    /// <summary>
    /// True when the last <see cref="BeginFrame"/> read anything a player did: the pointer moved or is held, a wheel
    /// turned, a key or pad button is down or went down, the stick is off centre. A window at rest can keep its picture.
    /// </summary>
    public bool Lively { get; private set; }

    /// <summary>Reads the mouse, the pointer events since the last frame, the keys and the first gamepad; the host calls it once at the start of each frame, before the scene steps.</summary>
    public void BeginFrame()
    {
        var mouse = RL.GetMousePosition();
        int screenHeight = RL.GetScreenHeight();
        var lastPointer = PointerPosition;
        PointerPosition = new Vector2(mouse.X, screenHeight - mouse.Y);
        if (pointerEvents is not null && !pointerEvents.Failed)
        {
            var origin = RL.GetWindowPosition();
            pointerEvents.SetArea((int)origin.X, (int)origin.Y, RL.GetScreenWidth(), screenHeight, RL.IsWindowFocused());
            int n = pointerEvents.Drain(sampled);
            for (int i = 0; i < n; i++)
            {
                var (down, x, y) = sampled[i];
                edges.Add(down, X11PointerRecorder.ToScreen(x, y, origin, screenHeight));
            }
        }
        else
        {
            if (RL.IsMouseButtonPressed(MouseButton.Left))
            {
                edges.Add(true, PointerPosition);
            }
            if (RL.IsMouseButtonReleased(MouseButton.Left))
            {
                edges.Add(false, PointerPosition);
            }
        }
        edges.NextFrame();
        if (edges.Pressed)
        {
            pointerClaimed = OverlayClaims?.Invoke(edges.PressPosition) == true;
        }
        else if (!edges.Held && !edges.Released)
        {
            // The claimed press has ended (its release was kept from the game last frame).
            pointerClaimed = false;
        }
        for (int i = 0; i < KeyMap.Length; i++)
        {
            pressed[i] = RL.IsKeyPressed(KeyMap[i].Native);
            held[i] = RL.IsKeyDown(KeyMap[i].Native);
        }
        // The window library also queues every key that went down, so a tap shorter than a frame is not lost: it
        // counts as pressed and held for this frame.
        for (var native = RL.GetKeyPressed(); native != 0; native = RL.GetKeyPressed())
        {
            int i = IndexOfNative((KeyboardKey)native);
            if (i >= 0)
            {
                pressed[i] = true;
                held[i] = true;
            }
        }
        ReadGamepad();
        Lively = PointerPosition != lastPointer || edges.Held || edges.Pressed || edges.Released
            || RL.GetMouseWheelMove() != 0f || GamepadLeftStick != Vector2.Zero
            || Array.IndexOf(held, true) >= 0 || Array.IndexOf(pressed, true) >= 0 || Array.IndexOf(padHeld, true) >= 0;
    }

    /// <inheritdoc />
    public bool GamepadButtonPressed(GamepadButton button) => padPressed[(int)button];

    /// <inheritdoc />
    public bool GamepadButtonHeld(GamepadButton button) => padHeld[(int)button];

    /// <summary>Stops listening to the window's pointer events.</summary>
    public void Dispose() => pointerEvents?.Dispose();

    private void ReadGamepad()
    {
        if (!RL.IsGamepadAvailable(0))
        {
            GamepadLeftStick = Vector2.Zero;
            Array.Clear(padPressed);
            Array.Clear(padHeld);
            return;
        }
        // The pad's y axis points down; ours points up.
        var stick = new Vector2(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        GamepadLeftStick = WithDeadZone(stick);
        for (int i = 0; i < PadMap.Length; i++)
        {
            bool down = RL.IsGamepadButtonDown(0, PadMap[i].Native);
            padPressed[i] = down && !padHeld[i];
            padHeld[i] = down;
        }
    }

    /// <summary>Zero inside the dead zone, then rescaled so the stick still reaches full deflection at its rim.</summary>
    public static Vector2 WithDeadZone(Vector2 stick)
    {
        float length = stick.Length();
        if (length <= StickDeadZone)
        {
            return Vector2.Zero;
        }
        float scaled = MathF.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone));
        return stick / length * scaled;
    }

    /// <inheritdoc />
    public bool KeyPressed(Key key) => pressed[IndexOf(key)];

    /// <inheritdoc />
    public bool KeyHeld(Key key) => held[IndexOf(key)];

    private static int IndexOf(Key key) => (int)key;

    /// <summary>The window library's key for <paramref name="key"/>; null for <see cref="Key.None"/> or a value outside the enum.</summary>
    internal static KeyboardKey? NativeKey(Key key) =>
        key != Key.None && (uint)key < (uint)KeyMap.Length ? KeyMap[(int)key].Native : null;

    private static int IndexOfNative(KeyboardKey native)
    {
        for (int i = 1; i < KeyMap.Length; i++)
        {
            if (KeyMap[i].Native == native)
            {
                return i;
            }
        }
        return -1;
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var keys = Enum.GetValues<Key>();
        var map = new (Key, KeyboardKey)[keys.Length];
        foreach (var key in keys)
        {
            map[(int)key] = (key, ToNative(key));
        }
        return map;
    }

    private static KeyboardKey ToNative(Key key) => key switch
    {
        Key.None => KeyboardKey.Null,
        Key.Space => KeyboardKey.Space,
        Key.Escape => KeyboardKey.Escape,
        Key.Enter => KeyboardKey.Enter,
        Key.Tab => KeyboardKey.Tab,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.Backslash => KeyboardKey.Backslash,
        >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
        >= Key.Digit0 and <= Key.Digit9 => KeyboardKey.Zero + (key - Key.Digit0),
        >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (key - Key.F1),
        _ => KeyboardKey.Null,
    };
}
