using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Input driven by code: tests and the autopilot press, move and release the pointer and tap keys, either now
/// (seen from the next frame on) or at given frames. It goes through the same interface the player's input does.
/// </summary>
public sealed class ScriptedInput : IInput
{
    private readonly List<(int Frame, Action Action)> scheduled = [];
    private readonly HashSet<Key> held = [];
    private readonly HashSet<Key> pressedThisFrame = [];
    private readonly HashSet<Key> pendingKeyDown = [];
    private readonly HashSet<Key> pendingKeyUp = [];
    private readonly HashSet<Key> tapped = [];
    private readonly HashSet<GamepadButton> padHeld = [];
    private readonly HashSet<GamepadButton> padPressed = [];
    private readonly HashSet<GamepadButton> pendingPadDown = [];
    private readonly HashSet<GamepadButton> pendingPadUp = [];
    private readonly PointerEdgeQueue edges = new();
    private Vector2 pendingPosition;
    private Vector2 pendingStick;

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public int Frame { get; private set; }

    /// <inheritdoc />
    public Vector2 PointerPosition { get; private set; }

    /// <inheritdoc />
    public Vector2 PointerPressPosition => edges.PressPosition;

    /// <inheritdoc />
    public Vector2 GamepadLeftStick { get; private set; }

    /// <inheritdoc />
    public bool GamepadButtonPressed(GamepadButton button) => padPressed.Contains(button);

    /// <inheritdoc />
    public bool GamepadButtonHeld(GamepadButton button) => padHeld.Contains(button);

    /// <inheritdoc />
    public bool PointerHeld => edges.Held;

    /// <inheritdoc />
    public bool PointerPressed => edges.Pressed;

    /// <inheritdoc />
    public bool PointerReleased => edges.Released;

    /// <inheritdoc />
    public bool KeyPressed(Key key) => pressedThisFrame.Contains(key);

    /// <inheritdoc />
    public bool KeyHeld(Key key) => held.Contains(key);

    /// <summary>Presses at <paramref name="position"/>; a press already held is left as it is.</summary>
    public void Press(Vector2 position)
    {
        pendingPosition = position;
        edges.Add(true, position);
    }

    /// <summary>Moves the pointer to <paramref name="position"/> (screen pixels) from the next frame on; a held press drags.</summary>
    public void MoveTo(Vector2 position) => pendingPosition = position;

    /// <summary>Lets go; a press and release before the same frame still give the press a frame of its own.</summary>
    public void Release() => edges.Add(false, pendingPosition);

    /// <summary>Key down on the next frame, up on the one after.</summary>
    public void TapKey(Key key)
    {
        pendingKeyDown.Add(key);
        tapped.Add(key);
    }

    /// <summary>Holds <paramref name="key"/> down from the next frame until <see cref="ReleaseKey"/>.</summary>
    public void HoldKey(Key key) => pendingKeyDown.Add(key);

    /// <summary>Lets <paramref name="key"/> go from the next frame on.</summary>
    public void ReleaseKey(Key key) => pendingKeyUp.Add(key);

    /// <summary>Sets the gamepad's left stick (x right, y up, each in [-1, 1]) from the next frame on.</summary>
    public void SetGamepadStick(Vector2 stick) => pendingStick = Vector2.Clamp(stick, -Vector2.One, Vector2.One);

    /// <summary>Holds the gamepad's <paramref name="button"/> down from the next frame until <see cref="ReleaseGamepadButton"/>.</summary>
    public void HoldGamepadButton(GamepadButton button) => pendingPadDown.Add(button);

    /// <summary>Lets the gamepad's <paramref name="button"/> go from the next frame on.</summary>
    public void ReleaseGamepadButton(GamepadButton button) => pendingPadUp.Add(button);

    /// <summary>Runs <paramref name="action"/> (one of the calls above) just before frame <paramref name="frame"/> reads input.</summary>
    public void At(int frame, Action action) => scheduled.Add((frame, action));

    /// <summary>Presses at <paramref name="from"/> on frame <paramref name="startFrame"/>, moves in a straight line to <paramref name="to"/> over <paramref name="frames"/> frames and holds there.</summary>
    public void Drag(Vector2 from, Vector2 to, int startFrame, int frames)
    {
        At(startFrame, () => Press(from));
        for (int i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)frames);
            At(startFrame + i, () => MoveTo(p));
        }
    }

    /// <summary>Runs the actions due at this frame, then makes what was asked since the last frame visible; the scene calls it at the start of each frame.</summary>
    public void BeginFrame()
    {
        Frame++;
        for (int i = 0; i < scheduled.Count; i++)
        {
            if (scheduled[i].Frame <= Frame)
            {
                var action = scheduled[i].Action;
                scheduled.RemoveAt(i--);
                action();
            }
        }

        PointerPosition = pendingPosition;
        edges.NextFrame();
        GamepadLeftStick = pendingStick;
        padPressed.Clear();
        foreach (var button in pendingPadUp)
        {
            padHeld.Remove(button);
        }
        pendingPadUp.Clear();
        foreach (var button in pendingPadDown)
        {
            if (padHeld.Add(button))
            {
                padPressed.Add(button);
            }
        }
        pendingPadDown.Clear();

        pressedThisFrame.Clear();
        foreach (var key in pendingKeyUp)
        {
            held.Remove(key);
        }
        pendingKeyUp.Clear();
        foreach (var key in pendingKeyDown)
        {
            if (held.Add(key))
            {
                pressedThisFrame.Add(key);
            }
        }
        pendingKeyDown.Clear();
        foreach (var key in tapped)
        {
            pendingKeyUp.Add(key);
        }
        tapped.Clear();
    }
}
