using System.Numerics;
using Engine.Input;

namespace Engine.Replay;

/// <summary>Everything <see cref="IInput"/> told the scene in one frame, held in arrays made once.</summary>
internal sealed class InputSnapshot
{
    public static readonly int KeyCount = Enum.GetValues<Key>().Length;

    public static readonly int PadButtonCount = Enum.GetValues<GamepadButton>().Length;

    public InputSnapshot()
    {
        KeysHeld = new bool[KeyCount];
        KeysPressed = new bool[KeyCount];
    }

    public Vector2 Pointer { get; set; }

    public bool PointerHeld { get; set; }

    public bool PointerPressed { get; set; }

    public bool PointerReleased { get; set; }

    public bool[] KeysHeld { get; }

    public bool[] KeysPressed { get; }

    /// <summary>Where the latest press went down (differs from <see cref="Pointer"/> in the frame of a fast flick).</summary>
    public Vector2 PressPosition { get; set; }

    public Vector2 Stick { get; set; }

    /// <summary>Gamepad buttons held and pressed, one bit per <see cref="GamepadButton"/>.</summary>
    public int PadHeld { get; set; }

    public int PadPressed { get; set; }

    public void Capture(IInput input)
    {
        Pointer = input.PointerPosition;
        PressPosition = input.PointerPressPosition;
        Stick = input.GamepadLeftStick;
        int held = 0;
        int pressed = 0;
        for (int i = 0; i < PadButtonCount; i++)
        {
            held |= input.GamepadButtonHeld((GamepadButton)i) ? 1 << i : 0;
            pressed |= input.GamepadButtonPressed((GamepadButton)i) ? 1 << i : 0;
        }
        PadHeld = held;
        PadPressed = pressed;
        PointerHeld = input.PointerHeld;
        PointerPressed = input.PointerPressed;
        PointerReleased = input.PointerReleased;
        for (int i = 0; i < KeyCount; i++)
        {
            KeysHeld[i] = input.KeyHeld((Key)i);
            KeysPressed[i] = input.KeyPressed((Key)i);
        }
    }

    public void CopyFrom(InputSnapshot other)
    {
        Pointer = other.Pointer;
        PointerHeld = other.PointerHeld;
        PointerPressed = other.PointerPressed;
        PointerReleased = other.PointerReleased;
        other.KeysHeld.CopyTo(KeysHeld, 0);
        other.KeysPressed.CopyTo(KeysPressed, 0);
        PressPosition = other.PressPosition;
        Stick = other.Stick;
        PadHeld = other.PadHeld;
        PadPressed = other.PadPressed;
    }

    public bool SamePressPosition(InputSnapshot other) => SameBits(PressPosition, other.PressPosition);

    public bool SameStick(InputSnapshot other) => SameBits(Stick, other.Stick);

    public bool SamePad(InputSnapshot other) => PadHeld == other.PadHeld && PadPressed == other.PadPressed;

    public bool SameExtras(InputSnapshot other) => SamePressPosition(other) && SameStick(other) && SamePad(other);

    public bool SamePointer(InputSnapshot other) =>
        PointerButtons == other.PointerButtons && SameBits(Pointer.X, other.Pointer.X) && SameBits(Pointer.Y, other.Pointer.Y);

    public bool SameKeys(InputSnapshot other) =>
        KeysHeld.AsSpan().SequenceEqual(other.KeysHeld) && KeysPressed.AsSpan().SequenceEqual(other.KeysPressed);

    /// <summary>Held, pressed and released as three bits.</summary>
    public int PointerButtons
    {
        get => (PointerHeld ? 1 : 0) | (PointerPressed ? 2 : 0) | (PointerReleased ? 4 : 0);
        set
        {
            PointerHeld = (value & 1) != 0;
            PointerPressed = (value & 2) != 0;
            PointerReleased = (value & 4) != 0;
        }
    }

    internal static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    internal static bool SameBits(Vector2 a, Vector2 b) => SameBits(a.X, b.X) && SameBits(a.Y, b.Y);
}

/// <summary>
/// Passes the scene's input through unchanged and keeps a copy of what the scene saw this frame, for the recorder.
/// </summary>
internal sealed class RecordingInput(IInput inner) : IInput
{
    public IInput Inner { get; set; } = inner;

    public InputSnapshot Seen { get; } = new();

    public Vector2 PointerPosition => Inner.PointerPosition;

    public Vector2 PointerPressPosition => Inner.PointerPressPosition;

    public bool PointerHeld => Inner.PointerHeld;

    public bool PointerPressed => Inner.PointerPressed;

    public bool PointerReleased => Inner.PointerReleased;

    public Vector2 GamepadLeftStick => Inner.GamepadLeftStick;

    public void BeginFrame()
    {
        Inner.BeginFrame();
        Seen.Capture(Inner);
    }

    public bool KeyPressed(Key key) => Inner.KeyPressed(key);

    public bool KeyHeld(Key key) => Inner.KeyHeld(key);

    public bool GamepadButtonPressed(GamepadButton button) => Inner.GamepadButtonPressed(button);

    public bool GamepadButtonHeld(GamepadButton button) => Inner.GamepadButtonHeld(button);
}

/// <summary>
/// Gives the scene the recorded input of each frame. The input the scene was built with still runs its frames
/// underneath (an autopilot keeps scheduling as it did), but nothing it says reaches the scene.
/// </summary>
internal sealed class ReplayInput(IInput inner) : IInput
{
    public IInput Inner { get; set; } = inner;

    public Vector2 PointerPressPosition => Current.PressPosition;

    public Vector2 GamepadLeftStick => Current.Stick;

    public bool GamepadButtonPressed(GamepadButton button) => (uint)button < (uint)InputSnapshot.PadButtonCount && (Current.PadPressed & (1 << (int)button)) != 0;

    public bool GamepadButtonHeld(GamepadButton button) => (uint)button < (uint)InputSnapshot.PadButtonCount && (Current.PadHeld & (1 << (int)button)) != 0;

    /// <summary>What the next frame reads; the player fills it before stepping.</summary>
    public InputSnapshot Next { get; } = new();

    private InputSnapshot Current { get; } = new();

    public Vector2 PointerPosition => Current.Pointer;

    public bool PointerHeld => Current.PointerHeld;

    public bool PointerPressed => Current.PointerPressed;

    public bool PointerReleased => Current.PointerReleased;

    public void BeginFrame()
    {
        Inner.BeginFrame();
        Current.CopyFrom(Next);
    }

    public bool KeyPressed(Key key) => (uint)key < (uint)InputSnapshot.KeyCount && Current.KeysPressed[(int)key];

    public bool KeyHeld(Key key) => (uint)key < (uint)InputSnapshot.KeyCount && Current.KeysHeld[(int)key];
}
