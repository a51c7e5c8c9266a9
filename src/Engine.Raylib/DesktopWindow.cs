using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>A rectangle on the desktop in screen pixels: a screen, or the window's inside.</summary>
/// <param name="X">Left edge, in screen pixels from the desktop's left.</param>
/// <param name="Y">Top edge, in screen pixels from the desktop's top (y down).</param>
/// <param name="Width">Width in pixels.</param>
/// <param name="Height">Height in pixels.</param>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height)
{
    /// <summary>True when <paramref name="inner"/> lies wholly inside this area.</summary>
    public bool Contains(ScreenArea inner) =>
        inner.X >= X && inner.Y >= Y && inner.X + inner.Width <= X + Width && inner.Y + inner.Height <= Y + Height;
}

/// <summary>
/// The open window's place on the desktop and the screens present, for a shell that remembers and restores it, and
/// the borderless fullscreen it switches to. Call only while a window is open (<see cref="DesktopHost.OpenWindow"/>).
/// </summary>
public static class DesktopWindow
{
    /// <summary>The screens present, each where it sits on the desktop.</summary>
    public static IReadOnlyList<ScreenArea> Screens()
    {
        int count = RL.GetMonitorCount();
        var screens = new ScreenArea[count];
        for (int i = 0; i < count; i++)
        {
            Vector2 at = RL.GetMonitorPosition(i);
            screens[i] = new ScreenArea((int)at.X, (int)at.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i));
        }
        return screens;
    }

    /// <summary>The window's inside: where it is on the desktop and its size.</summary>
    public static ScreenArea Area
    {
        get
        {
            Vector2 at = RL.GetWindowPosition();
            return new ScreenArea((int)at.X, (int)at.Y, RL.GetScreenWidth(), RL.GetScreenHeight());
        }
    }

    /// <summary>True while the window covers its screen without a frame.</summary>
    public static bool IsBorderlessFullscreen => RL.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Switches between the framed window and borderless fullscreen on the window's screen; back restores the frame's size and place.</summary>
    public static void ToggleBorderlessFullscreen() => RL.ToggleBorderlessWindowed();

    /// <summary>Gives the window's inside this size and place.</summary>
    public static void MoveTo(ScreenArea area)
    {
        RL.SetWindowSize(area.Width, area.Height);
        RL.SetWindowPosition(area.X, area.Y);
    }

    /// <summary>True in the frame F11, or Enter with Alt held, went down: the keys that switch fullscreen.</summary>
    public static bool FullscreenKeyPressed() =>
        RL.IsKeyPressed(KeyboardKey.F11)
        || ((RL.IsKeyPressed(KeyboardKey.Enter) || RL.IsKeyPressed(KeyboardKey.KpEnter))
            && (RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt)));

    /// <summary>Sets the window's icon from a PNG file's bytes; false (and no icon) when they are not a PNG that decodes.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="png"/> is null.</exception>
    public static bool SetIcon(byte[] png)
    {
        ArgumentNullException.ThrowIfNull(png);
        var image = RL.LoadImageFromMemory(".png", png);
        if (image.Width == 0 || image.Height == 0)
        {
            return false;
        }
        try
        {
            // The window takes 32-bit pixels.
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            RL.SetWindowIcon(image);
            return true;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
