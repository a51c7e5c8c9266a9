/*
 * Draws the object explorer as an immediate-mode overlay that is laid out afresh on each call to
 * Draw. A call first settles a finished or dropped text edit, then draws the tree, the selected
 * object's components and the footer, and only afterwards offers the click to the world. The
 * selection belongs to the scene's Explorer, while scroll positions, the last message and the
 * field being edited are kept here. Edits by click and by typing both end in Apply, which hands
 * text to the Explorer and reports the outcome through Say.
 */
using System.Numerics;
using Engine.Debugging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib.Debug;

/// <summary>
/// F2: the scene tree (click a row, or click the world, to select; the wheel scrolls) over the selected object's
/// components. A designer field's value is clicked to edit it: a bool flips, an enum steps to its next name, anything
/// else takes typed text (enter sets it, escape drops it; a refusal says why). Designer actions are buttons; "export"
/// writes every edit as content JSON into the data folder.
/// </summary>
internal sealed class ExplorerPanel(Scene scene, PanelKit kit, TextEntry entry)
{
    private static readonly RlColor ErrorColor = new(255, 110, 100, 255);

    private readonly List<ExplorerRow> rows = [];
    /// <summary>
    /// Counted in rows, not pixels, as is componentScroll.
    /// </summary>
    private int treeScroll;
    private int componentScroll;
    private string message = "";
    private bool messageIsError;
    /// <summary>
    /// Set together with entry.Begin; on its own it does not mean typing is going on, so DrawField
    /// also checks the entry's Active and Target.
    /// </summary>
    private (Component Component, ExplorerField Field)? editing;
    /// <summary>
    /// The selection the tree last reacted to. Scrolling into view happens only when it changes, so
    /// the wheel can move away from the selected row afterwards.
    /// </summary>
    private SceneObject? shownSelection;

    private Explorer Explorer => scene.Debug.Explorer;

    public void Draw(Rectangle area, bool entryAccepted)
    {
        // Enter turns Active off but leaves Text and Target in place, so the typed text can still
        // be read here. The Target check keeps text accepted for another owner out of this field.
        if (entryAccepted && editing is { } edit && entry.Target == (object)this)
        {
            Apply(edit.Component, edit.Field, entry.Text);
            editing = null;
        }
        else if (!entry.Active && editing is not null)
        {
            // Typing ended without an accepted text for this panel, as after escape, so the field
            // keeps its value.
            editing = null;
        }
        int x = (int)area.X, y = (int)area.Y, width = (int)area.Width, height = (int)area.Height;
        kit.Panel(area);
        // The tree gets two fifths: of a height of 500 it has 200, less a margin of 6, and the
        // selection below gets 500 - 200 - 12 = 288.
        int treeHeight = height * 2 / 5;
        DrawTree(x + 6, y + 6, width - 12, treeHeight - 6);
        DrawSelection(x + 6, y + treeHeight + 6, width - 12, height - treeHeight - 12);
        PanelKit.EndPanel();
        // Has to come last: rows and buttons take their press while being drawn, and whatever is
        // left untaken may be meant for the world.
        PickInWorld();
    }

    private void DrawTree(int x, int y, int width, int height)
    {
        int line = kit.LineHeight;
        Explorer.Tree(rows);
        kit.Text("scene", x, y, PanelKit.AccentColor);
        kit.Text(rows.Count + " objects", x + kit.Measure("scene") + 10, y, PanelKit.DimColor);
        y += line;
        height -= line;
        // At least one row, even in a tiny window; a height of 180 with lines of 18 gives 10.
        int visible = Math.Max(1, height / line);
        var treeArea = new Rectangle(x, y, width, height);
        if (RL.CheckCollisionPointRec(kit.Mouse, treeArea))
        {
            treeScroll -= (int)RL.GetMouseWheelMove() * 3;
        }
        var selected = Explorer.Selected;
        if (selected != shownSelection)
        {
            // A selection made elsewhere (a click in the world) is scrolled into view.
            shownSelection = selected;
            int index = rows.FindIndex(r => r.Object == selected);
            if (index >= 0 && (index < treeScroll || index >= treeScroll + visible))
            {
                // Puts the row near the middle: index 30 with 10 visible rows scrolls to 25. The
                // clamp below corrects results before the start or past the end.
                treeScroll = index - (visible / 2);
            }
        }
        treeScroll = Math.Clamp(treeScroll, 0, Math.Max(0, rows.Count - visible));
        for (int i = treeScroll; i < rows.Count && i < treeScroll + visible; i++)
        {
            var (o, depth) = rows[i];
            var rowArea = new Rectangle(x, y, width, line);
            if (o == selected)
            {
                RL.DrawRectangleRec(rowArea, PanelKit.ButtonOnColor);
            }
            // Indentation stops growing at 12 levels (120 pixels), so names deep in the tree keep
            // room.
            int indent = x + (Math.Min(depth, 12) * 10);
            kit.Text(o.Name, indent, y + 2, o.ActiveInHierarchy ? PanelKit.TextColor : PanelKit.DimColor);
            if (o.Tag != SceneObject.UntaggedTag || o.Layer != 0)
            {
                string extra = o.Layer != 0 ? $"{o.Tag}  L{o.Layer}" : o.Tag;
                kit.Text(extra, x + width - kit.Measure(extra) - 4, y + 2, PanelKit.DimColor);
            }
            if (kit.TakePress(rowArea))
            {
                // The highlight follows on the next draw because selected was read before the
                // loop, but DrawSelection reads the selection again and shows the new object at
                // once.
                Explorer.Select(o);
                componentScroll = 0;
                message = "";
            }
            y += line;
        }
    }

    private void DrawSelection(int x, int y, int width, int height)
    {
        int line = kit.LineHeight;
        int bottom = y + height;
        var o = Explorer.Selected;
        RL.DrawLine(x, y - 3, x + width, y - 3, PanelKit.DimColor);
        if (o is null)
        {
            kit.Text("click an object in the tree or the world", x, y, PanelKit.DimColor);
            DrawFooter(x, bottom - line, null);
            return;
        }
        kit.Text(o.Name, x, y, PanelKit.AccentColor);
        int cx = x + kit.Measure(o.Name) + 10;
        if (kit.Button(o.ActiveSelf ? "active" : "inactive", cx, y, o.ActiveSelf))
        {
            o.SetActive(!o.ActiveSelf);
        }
        // Measures the longer of the two labels whichever is shown, so the tag text does not shift
        // when the button flips.
        cx += kit.Measure("inactive") + 18;
        kit.Text($"tag {o.Tag}  layer {o.Layer}", cx, y + 2, PanelKit.DimColor);
        y += line + 2;
        if (message.Length > 0)
        {
            kit.Text(message, x, y, messageIsError ? ErrorColor : PanelKit.DimColor);
            y += line;
        }
        var listArea = new Rectangle(x, y, width, bottom - line - 4 - y);
        if (RL.CheckCollisionPointRec(kit.Mouse, listArea))
        {
            componentScroll -= (int)RL.GetMouseWheelMove() * 3;
        }
        componentScroll = Math.Max(0, componentScroll);
        int skip = componentScroll;
        // The lowest y at which a row still fits: it ends 4 pixels above the footer, which fills
        // the last line.
        int last = bottom - (line * 2) - 4;
        foreach (var c in o.Components)
        {
            if (y > last)
            {
                break;
            }
            // Headers and fields use up skip one row at a time. With a scroll of 2, the header
            // takes it to 1, the first field to 0, and the second field is the first row drawn.
            if (skip-- <= 0)
            {
                kit.Text(c.GetType().Name + (c.Enabled ? "" : " (off)"), x, y + 2, PanelKit.AccentColor);
                y += line;
            }
            var fields = Explorer.FieldsOf(c);
            // The values line up after the component's longest name.
            int nameWidth = 0;
            for (int i = 0; i < fields.Count; i++)
            {
                nameWidth = Math.Max(nameWidth, kit.Measure(fields[i].Name));
            }
            foreach (var field in fields)
            {
                if (y > last)
                {
                    break;
                }
                if (skip-- > 0)
                {
                    continue;
                }
                DrawField(c, field, x + 10, y, width - 10, nameWidth);
                y += line;
            }
            int ax = x + 10;
            bool anyAction = false;
            foreach (var action in Explorer.ActionsOf(c))
            {
                if (y > last)
                {
                    break;
                }
                anyAction = true;
                if (kit.Button(action.Name, ax, y))
                {
                    bool ran = Explorer.Run(c, action);
                    Say(ran ? $"{action.Name} ran" : $"{action.Name} failed: see the log", !ran);
                }
                ax += kit.Measure(action.Name) + 16;
            }
            if (anyAction)
            {
                y += line + 2;
            }
        }
        DrawFooter(x, bottom - line, o);
    }

    private void DrawField(Component c, ExplorerField field, int x, int y, int width, int nameWidth)
    {
        kit.Text(field.Name, x, y + 2, PanelKit.TextColor);
        // Names get at most half the width: at a width of 300, a longest name of 80 puts values at
        // 92, and one of 200 puts them at 150.
        int valueX = x + Math.Min(width / 2, nameWidth + 12);
        bool typing = entry.Active && entry.Target == (object)this && editing is { } e && e.Component == c && e.Field == field;
        string value = typing ? entry.Text + "_" : field.Format(c);
        var area = new Rectangle(valueX, y, x + width - valueX, kit.LineHeight);
        if (!field.Editable)
        {
            kit.Text(value, valueX + 5, y + 2, PanelKit.DimColor);
            return;
        }
        // The button is called first so that it is drawn in either case. A click on the field
        // already being typed in is taken but ignored, otherwise Begin would throw the typed text
        // away.
        if (!kit.Button(value, area, typing) || typing)
        {
            return;
        }
        switch (field.Kind)
        {
            case FieldKind.Bool:
                // Goes through text like a typed value, so TrySet handles it the same way.
                // Anything but true, null included, becomes "true".
                Apply(c, field, field.Get(c) is true ? "false" : "true");
                break;
            case FieldKind.Enum:
                var names = Enum.GetNames(field.Type);
                int at = Array.IndexOf(names, field.Get(c)?.ToString());
                // Wraps from the last name to the first. A value without a matching name gives -1,
                // and so also steps to the first name.
                Apply(c, field, names[(at + 1) % names.Length]);
                break;
            default:
                editing = (c, field);
                // "none" is how the field displays here, not text to edit, so typing starts empty.
                // Beginning on another field drops unfinished text without applying it.
                entry.Begin(this, field.Format(c) == "none" ? "" : field.Format(c));
                break;
        }
    }

    private void DrawFooter(int x, int y, SceneObject? o)
    {
        int cx = x;
        if (kit.Button($"export edits ({Explorer.EditCount})", cx, y))
        {
            try
            {
                Say("written to " + Explorer.WriteEdits(), false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Only file and access errors turn into a message; other exceptions pass on to the
                // caller.
                Say("not written: " + e.Message, true);
            }
        }
        cx += kit.Measure($"export edits ({Explorer.EditCount})") + 18;
        if (o?.Transform.Parent is { } parent && kit.Button("parent", cx, y))
        {
            Explorer.Select(parent.SceneObject);
        }
        // Advances even when there is no parent button, so "clear" stays in the same place for
        // root objects.
        cx += kit.Measure("parent") + 18;
        if (o is not null && kit.Button("clear", cx, y))
        {
            Explorer.Select(null);
        }
    }

    private void Apply(Component c, ExplorerField field, string text)
    {
        if (Explorer.TrySet(c, field, text, out string error))
        {
            // Formats the value back from the component, so the message shows what the field holds
            // now and not what was typed.
            Say($"{field.Name} = {field.Format(c)}", false);
        }
        else
        {
            Say($"{field.Name}: {error}", true);
        }
    }

    private void Say(string text, bool isError)
    {
        message = text;
        messageIsError = isError;
    }

    private void PickInWorld()
    {
        // Needs a press that no widget took, a mouse off the panels, and a main camera to cast the
        // ray from.
        if (!kit.UntakenPress || kit.MouseOverPanel || scene.Cameras.Main is not { } camera)
        {
            return;
        }
        // The engine's screen origin is the lower-left corner.
        var screen = new Vector2(kit.Mouse.X, RL.GetScreenHeight() - kit.Mouse.Y);
        // The y axis was flipped above: in a window 900 high, a mouse y of 100 becomes 800. Scroll
        // and message are reset only when SelectAt returns true.
        if (Explorer.SelectAt(camera.ScreenPointToRay(screen)))
        {
            componentScroll = 0;
            message = "";
        }
    }
}
