namespace Engine.Raylib;

/// <summary>
/// The window's frame pacing (frame-rate cap and vertical sync), following what the scene asks of its
/// <see cref="Screen"/>; a scene that lets the host choose the rate gets the host's default.
/// </summary>
public sealed class FramePacing
{
    private readonly int defaultFps;

    /// <summary>Pacing as the window was opened.</summary>
    public FramePacing(int defaultFps, bool defaultVerticalSync)
    {
        this.defaultFps = defaultFps;
        TargetFps = defaultFps;
        VerticalSync = defaultVerticalSync;
    }

    /// <summary>The frame-rate cap in frames per second now in force.</summary>
    public int TargetFps { get; private set; }

    /// <summary>Whether the window waits for the display's vertical sync now.</summary>
    public bool VerticalSync { get; private set; }

    /// <summary>Takes the screen's current wishes; true when the window has to change.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="screen"/> is null.</exception>
    public bool Follow(Screen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        int fps = screen.TargetFrameRate > 0 ? screen.TargetFrameRate : defaultFps;
        if (fps == TargetFps && screen.VerticalSync == VerticalSync)
        {
            return false;
        }
        TargetFps = fps;
        VerticalSync = screen.VerticalSync;
        return true;
    }
}
