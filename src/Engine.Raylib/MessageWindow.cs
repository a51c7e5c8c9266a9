using System.Diagnostics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// A small window that tells a player why the game did not start (another copy is running, say), for a program
/// started from a desktop where nobody reads its terminal. It closes on a click, a key, its close button or after a
/// while. Call it only where a window can open (see <see cref="DisplayProbe"/>).
/// </summary>
public static class MessageWindow
{
    /// <summary>Shows <paramref name="heading"/> and <paramref name="text"/> until the player dismisses it or <paramref name="seconds"/> pass.</summary>
    /// <param name="title">The window's title.</param>
    /// <param name="heading">One short line, drawn large.</param>
    /// <param name="text">The explanation, wrapped to the window.</param>
    /// <param name="detail">A smaller line under it (a folder path); may be empty.</param>
    /// <param name="seconds">How long it stays without an answer.</param>
    public static void Show(string title, string heading, string text, string detail = "", double seconds = 30)
    {
        const int width = 520;
        const int height = 220;
        DesktopHost.OpenWindow(new DesktopHostOptions { Title = title, Width = width, Height = height, TargetFps = 30 });
        try
        {
            var font = RL.GetFontDefault();
            var lines = Wrap(font, text, 20, width - 48);
            var details = Wrap(font, detail, 15, width - 48);
            var shown = Stopwatch.StartNew();
            // The first frames ignore input: the click or key that started the program must not close it unread.
            while (!RL.WindowShouldClose() && shown.Elapsed.TotalSeconds < seconds
                && !(shown.Elapsed.TotalSeconds > 0.5 && (RL.GetKeyPressed() != 0 || RL.IsMouseButtonPressed(MouseButton.Left))))
            {
                RL.BeginDrawing();
                RL.ClearBackground(new RColor(34, 40, 49, 255));
                Draw(font, heading, 24, 22, 28, new RColor(238, 238, 238, 255));
                int y = 72;
                foreach (string line in lines)
                {
                    Draw(font, line, 24, y, 20, new RColor(210, 210, 210, 255));
                    y += 27;
                }
                y += 8;
                foreach (string line in details)
                {
                    Draw(font, line, 24, y, 15, new RColor(150, 160, 170, 255));
                    y += 20;
                }
                Draw(font, "Click or press any key to close.", 24, height - 32, 15, new RColor(150, 160, 170, 255));
                RL.EndDrawing();
            }
        }
        finally
        {
            DesktopHost.CloseWindow();
        }
    }

    private static void Draw(Font font, string text, int x, int y, int size, RColor color) =>
        RL.DrawTextEx(font, text, new System.Numerics.Vector2(x, y), size, 0f, color);

    private static List<string> Wrap(Font font, string text, int size, int maxWidth)
    {
        var lines = new List<string>();
        string line = "";
        foreach (string word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string longer = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && RL.MeasureTextEx(font, longer, size, 0f).X > maxWidth)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = longer;
            }
        }
        if (line.Length > 0)
        {
            lines.Add(line);
        }
        return lines;
    }
}
