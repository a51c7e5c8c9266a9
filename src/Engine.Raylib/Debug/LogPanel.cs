/*
 * Draws the log overlay: a row of level buttons and a filter field, the tag switches, then as many
 * of the newest matching lines as fit. The level and text filters live in the scene's log history,
 * and this panel keeps a filtered copy that Refresh renews only when something has changed. Draw
 * handles the controls before it refreshes, so a changed level shows in the same frame.
 */
using Engine.Debugging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib.Debug;

/// <summary>
/// F4: the latest log lines in their level's colour, filtered by a lowest level and a piece of text (click the field
/// and type; enter keeps it, escape drops it), and a switch for every logger tag the framework registered.
/// </summary>
internal sealed class LogPanel(Scene scene, PanelKit kit, TextEntry entry)
{
    private static readonly (LogLevel Level, string Label)[] Levels =
        [(LogLevel.Debug, "debug"), (LogLevel.Information, "info"), (LogLevel.Warning, "warning"), (LogLevel.Error, "error")];

    private readonly List<LogLine> shown = [];
    /// <summary>
    /// The version, level and text the copy was made with; -1 stands for no copy made yet.
    /// </summary>
    private int shownVersion = -1;
    private LogLevel shownLevel;
    private string shownText = "";

    public void Draw(Rectangle area, bool entryAccepted)
    {
        var history = scene.Debug.RecentLog;
        if (entryAccepted && entry.Target == (object)this)
        {
            // The filter changes only once enter is pressed; until then the list goes on using the
            // old text.
            history.Text = entry.Text;
        }
        int line = kit.LineHeight;
        int x = (int)area.X, y = (int)area.Y, width = (int)area.Width, height = (int)area.Height;
        kit.Panel(area);
        int cx = x + 8, cy = y + 6;
        kit.Text("log", cx, cy + 2, PanelKit.AccentColor);
        cx += kit.Measure("log") + 12;
        foreach (var (level, label) in Levels)
        {
            if (kit.Button(label, cx, cy, history.MinimumLevel == level))
            {
                history.MinimumLevel = level;
            }
            cx += kit.Measure(label) + 16;
        }
        bool typing = entry.Active && entry.Target == (object)this;
        // While typing, the unfinished text with a cursor mark; otherwise the filter in force, or
        // a placeholder when it is empty.
        string filter = typing ? entry.Text + "_" : history.Text.Length > 0 ? history.Text : "filter...";
        var field = new Rectangle(cx, cy, Math.Max(120, x + width - cx - 8), line);
        if (kit.Button(filter, field, typing) && !typing)
        {
            entry.Begin(this, history.Text);
        }
        cy += line + 4;
        // The tags may wrap over several rows, so the y they return decides where the lines start
        // and how many fit.
        cy = DrawTags(x + 8, cy, width - 16);
        Refresh(history);
        int rows = Math.Max(0, (y + height - 4 - cy) / line);
        // Draws the tail of the list: with 50 lines and room for 17 it starts at index 33, leaving
        // the last line at the bottom.
        for (int i = Math.Max(0, shown.Count - rows); i < shown.Count; i++)
        {
            var l = shown[i];
            kit.Text(l.Message, x + 8, cy, ColorOf(l.Level));
            cy += line;
        }
        PanelKit.EndPanel();
    }

    private int DrawTags(int x, int y, int width)
    {
        var tags = scene.Debug.LogTags;
        if (tags.Count == 0)
        {
            return y;
        }
        int cx = x;
        kit.Text("tags", cx, y + 2, PanelKit.DimColor);
        cx += kit.Measure("tags") + 10;
        foreach (var tag in tags)
        {
            int w = kit.Measure(tag.Name) + 16;
            // A button that would cross the right edge starts a new row. The width matches the
            // button's own measure plus 10, with a gap of 6.
            if (cx + w > x + width)
            {
                cx = x;
                y += kit.LineHeight + 2;
            }
            if (kit.Button(tag.Name, cx, y, tag.IsOn))
            {
                tag.Set(!tag.IsOn);
            }
            cx += w;
        }
        return y + kit.LineHeight + 4;
    }

    private void Refresh(LogHistory history)
    {
        // Filtering is skipped while all three inputs are unchanged, so an idle log costs only
        // this comparison per frame.
        if (shownVersion == history.Version && shownLevel == history.MinimumLevel && shownText == history.Text)
        {
            return;
        }
        shownVersion = history.Version;
        shownLevel = history.MinimumLevel;
        shownText = history.Text;
        history.Filter(shown, 200);
    }

    /// <summary>
    /// Information, and any level not named here, gets the plain text colour.
    /// </summary>
    private static RlColor ColorOf(LogLevel level) => level switch
    {
        LogLevel.Error => new RlColor(255, 110, 100, 255),
        LogLevel.Warning => new RlColor(255, 210, 90, 255),
        LogLevel.Debug => PanelKit.DimColor,
        _ => PanelKit.TextColor,
    };
}
