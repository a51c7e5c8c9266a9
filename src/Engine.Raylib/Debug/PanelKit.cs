using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib.Debug;

/// <summary>
/// The few immediate-mode pieces the debug overlays are drawn with: panels, lines of text, buttons and a text field,
/// in window pixels (origin top-left) with the window library's own font, sized with the window. Reads the mouse
/// directly, so the overlays answer even while the simulation is held.
/// </summary>
internal sealed class PanelKit
{
    public static readonly RlColor PanelColor = new(12, 16, 22, 215);
    public static readonly RlColor TextColor = new(230, 235, 240, 255);
    public static readonly RlColor DimColor = new(150, 160, 170, 255);
    public static readonly RlColor AccentColor = new(90, 200, 255, 255);
    public static readonly RlColor ButtonColor = new(50, 62, 78, 255);
    public static readonly RlColor ButtonOnColor = new(40, 120, 170, 255);

    private readonly List<Rectangle> panels = [];
    private bool pressTaken;

    /// <summary>Text height in pixels for this frame.</summary>
    public int FontSize { get; private set; } = 14;

    /// <summary>Height of one line of text with its spacing.</summary>
    public int LineHeight => FontSize + 4;

    public Vector2 Mouse { get; private set; }

    /// <summary>The left button went down this frame, and no widget has taken the press yet.</summary>
    public bool Pressed { get; private set; }

    /// <summary>Whether the mouse is over any panel drawn last frame: a press there is the overlay's, not the world's.</summary>
    public bool MouseOverPanel { get; private set; }

    /// <summary>The window's input, when the host reads one; see <see cref="DebugView.Window"/>.</summary>
    public RaylibInput? Window { get; set; }

    /// <summary>The key went down since the window's input was last read (or this frame, without one).</summary>
    public bool KeyPressed(Engine.Input.Key key) => Window is { } window
        ? window.KeyPressed(key)
        : RaylibInput.NativeKey(key) is { } native && RL.IsKeyPressed(native);

    public void BeginFrame()
    {
        FontSize = Math.Max(12, (int)(14 * MathF.Max(1f, RL.GetScreenHeight() / 960f)));
        Mouse = RL.GetMousePosition();
        if (Window is { AnyPointerPressed: true } pointer)
        {
            // Where the press went down, in window pixels from the top-left (the input's origin is the lower-left).
            Mouse = new Vector2(pointer.PointerPressPosition.X, RL.GetScreenHeight() - pointer.PointerPressPosition.Y);
        }
        MouseOverPanel = false;
        foreach (var r in panels)
        {
            MouseOverPanel |= RL.CheckCollisionPointRec(Mouse, r);
        }
        panels.Clear();
        Pressed = Window?.AnyPointerPressed ?? RL.IsMouseButtonPressed(MouseButton.Left);
        pressTaken = false;
    }

    /// <summary>Whether a point (window pixels, origin top-left) is on a panel drawn last frame.</summary>
    public bool Covers(Vector2 point)
    {
        foreach (var r in panels)
        {
            if (RL.CheckCollisionPointRec(point, r))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Forgets the panels drawn, for a frame that draws none.</summary>
    public void ClearPanels() => panels.Clear();

    /// <summary>Starts a panel: its background, and nothing drawn until <see cref="EndPanel"/> spills outside it.</summary>
    public void Panel(Rectangle area)
    {
        panels.Add(area);
        RL.DrawRectangleRec(area, PanelColor);
        RL.BeginScissorMode((int)area.X, (int)area.Y, (int)area.Width, (int)area.Height);
    }

    public static void EndPanel() => RL.EndScissorMode();

    public void Text(string text, int x, int y, RlColor color) => RL.DrawText(text, x, y, FontSize, color);

    public int Measure(string text) => RL.MeasureText(text, FontSize);

    /// <summary>A button; true in the frame it is clicked.</summary>
    public bool Button(string label, int x, int y, bool on = false) => Button(label, new Rectangle(x, y, Measure(label) + 10, LineHeight), on);

    public bool Button(string label, Rectangle area, bool on = false)
    {
        bool over = RL.CheckCollisionPointRec(Mouse, area);
        RL.DrawRectangleRec(area, on ? ButtonOnColor : over ? new RlColor(70, 86, 106, 255) : ButtonColor);
        RL.DrawText(label, (int)area.X + 5, (int)area.Y + 2, FontSize, TextColor);
        return TakePress(area);
    }

    /// <summary>True when the press of this frame fell inside <paramref name="area"/> (and it is taken).</summary>
    public bool TakePress(Rectangle area)
    {
        if (!Pressed || pressTaken || !RL.CheckCollisionPointRec(Mouse, area))
        {
            return false;
        }
        pressTaken = true;
        return true;
    }

    /// <summary>The press of this frame, if no widget took it.</summary>
    public bool UntakenPress => Pressed && !pressTaken;
}

/// <summary>One line of text being typed into a field: characters, backspace, enter to accept, escape to drop.</summary>
internal sealed class TextEntry
{
    private readonly System.Text.StringBuilder text = new();

    public bool Active { get; private set; }

    /// <summary>What the entry edits (its owner's key), while active.</summary>
    public object? Target { get; private set; }

    public string Text => text.ToString();

    public void Begin(object target, string initial)
    {
        Target = target;
        text.Clear().Append(initial);
        Active = true;
    }

    public void Cancel()
    {
        Active = false;
        Target = null;
    }

    /// <summary>Reads this frame's typing (keys through <paramref name="kit"/>); true when enter accepted the text.</summary>
    public bool Read(PanelKit kit)
    {
        if (!Active)
        {
            return false;
        }
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            if (c >= 32 && text.Length < 200)
            {
                text.Append((char)c);
            }
        }
        if ((kit.KeyPressed(Engine.Input.Key.Backspace) || RL.IsKeyPressedRepeat(KeyboardKey.Backspace)) && text.Length > 0)
        {
            text.Length--;
        }
        if (kit.KeyPressed(Engine.Input.Key.Escape))
        {
            Cancel();
            return false;
        }
        if (kit.KeyPressed(Engine.Input.Key.Enter) || RL.IsKeyPressed(KeyboardKey.KpEnter))
        {
            Active = false;
            return true;
        }
        return false;
    }
}
