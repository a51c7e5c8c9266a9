using System.Numerics;
using Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>The mouse as the primary pointer (y flipped so the origin is the lower-left corner) and the keyboard.</summary>
public sealed class RaylibInput : IInput
{
    private static readonly (Key Key, KeyboardKey Native)[] KeyMap = BuildKeyMap();

    private readonly bool[] pressed = new bool[KeyMap.Length];
    private readonly bool[] held = new bool[KeyMap.Length];

    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerReleased { get; private set; }

    public void BeginFrame()
    {
        var mouse = RL.GetMousePosition();
        PointerPosition = new Vector2(mouse.X, RL.GetScreenHeight() - mouse.Y);
        PointerPressed = RL.IsMouseButtonPressed(MouseButton.Left);
        PointerReleased = RL.IsMouseButtonReleased(MouseButton.Left);
        PointerHeld = RL.IsMouseButtonDown(MouseButton.Left) || PointerPressed;
        for (int i = 0; i < KeyMap.Length; i++)
        {
            pressed[i] = RL.IsKeyPressed(KeyMap[i].Native);
            held[i] = RL.IsKeyDown(KeyMap[i].Native);
        }
    }

    public bool KeyPressed(Key key) => pressed[IndexOf(key)];

    public bool KeyHeld(Key key) => held[IndexOf(key)];

    private static int IndexOf(Key key) => (int)key;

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
