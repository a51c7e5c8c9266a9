using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Checks that an X display can be opened before the window library tries, because its own failure
/// cannot be caught and takes the process down.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>True when a window can be opened: on Linux an X display named by <c>DISPLAY</c> answers; elsewhere always true.</summary>
    /// <param name="problem">When false, one line saying why, for the player; empty otherwise.</param>
    public static bool TryOpenDisplay(out string problem)
    {
        if (!OperatingSystem.IsLinux())
        {
            problem = "";
            return true;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            problem = "no display is set (DISPLAY is empty)";
            return false;
        }
        try
        {
            nint display = XOpenDisplay(0);
            if (display == 0)
            {
                problem = $"the display '{Environment.GetEnvironmentVariable("DISPLAY")}' cannot be opened";
                return false;
            }
            _ = XCloseDisplay(display);
            problem = "";
            return true;
        }
        catch (DllNotFoundException)
        {
            problem = "the X client library (libX11) is not installed";
            return false;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
