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
    private Vector2 pendingPosition;
    private bool pendingHeld;
    private bool pendingPress;
    private bool pendingRelease;

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public int Frame { get; private set; }

    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerReleased { get; private set; }

    public bool KeyPressed(Key key) => pressedThisFrame.Contains(key);

    public bool KeyHeld(Key key) => held.Contains(key);

    public void Press(Vector2 position)
    {
        pendingPosition = position;
        if (!pendingHeld)
        {
            pendingHeld = true;
            pendingPress = true;
        }
    }

    public void MoveTo(Vector2 position) => pendingPosition = position;

    public void Release()
    {
        if (pendingHeld)
        {
            pendingHeld = false;
            pendingRelease = true;
        }
    }

    /// <summary>Key down on the next frame, up on the one after.</summary>
    public void TapKey(Key key)
    {
        pendingKeyDown.Add(key);
        tapped.Add(key);
    }

    public void HoldKey(Key key) => pendingKeyDown.Add(key);

    public void ReleaseKey(Key key) => pendingKeyUp.Add(key);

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
        PointerPressed = pendingPress;
        PointerReleased = pendingRelease;
        PointerHeld = pendingHeld || (pendingPress && pendingRelease);
        if (pendingPress && pendingRelease)
        {
            // A press and release within one frame: held this frame, released the next.
            pendingRelease = true;
            PointerReleased = false;
            pendingPress = false;
            pendingHeld = false;
        }
        else
        {
            pendingPress = false;
            pendingRelease = false;
        }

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
