using Engine;
using Engine.Raylib;

namespace Quorvel.Host;

/// <summary>The window a shell drives: the part of <see cref="DesktopWindow"/> its conventions need, so they run against a stand-in in tests.</summary>
internal interface IShellWindow
{
    IReadOnlyList<ScreenArea> Screens();

    ScreenArea Area { get; }

    bool IsFullscreen { get; }

    void ToggleFullscreen();

    void MoveTo(ScreenArea area);

    bool FullscreenKeyPressed();
}

/// <summary>The open window through the window layer.</summary>
internal sealed class DesktopShellWindow : IShellWindow
{
    public IReadOnlyList<ScreenArea> Screens() => DesktopWindow.Screens();

    public ScreenArea Area => DesktopWindow.Area;

    public bool IsFullscreen => DesktopWindow.IsBorderlessFullscreen;

    public void ToggleFullscreen() => DesktopWindow.ToggleBorderlessFullscreen();

    public void MoveTo(ScreenArea area) => DesktopWindow.MoveTo(area);

    public bool FullscreenKeyPressed() => DesktopWindow.FullscreenKeyPressed();
}

/// <summary>
/// What every game's window does: F11 and Alt+Enter switch borderless fullscreen, and the window's size, place and
/// fullscreen state are remembered in the preferences and brought back at the next start where they still fit.
/// </summary>
internal sealed class WindowConventions(IShellWindow window, Preferences preferences)
{
    /// <summary>Frames between looks at where the window is: a drag across the desktop writes the preferences a few times, not every frame.</summary>
    public const int RememberEveryFrames = 30;

    private int frames;
    private ScreenArea framed = window.Area;

    /// <summary>Before the first frame: the stored placement, where it fits a present screen, and fullscreen if the player left it so.</summary>
    public void Restore()
    {
        if (WindowPlacement.Load(preferences) is not { } saved)
        {
            return;
        }
        if (saved.FitsOn(window.Screens()))
        {
            window.MoveTo(saved.Area);
            framed = saved.Area;
        }
        if (saved.Fullscreen && !window.IsFullscreen)
        {
            window.ToggleFullscreen();
        }
    }

    /// <summary>Each frame: the fullscreen keys, and now and then where the window is.</summary>
    public void EachFrame()
    {
        if (window.FullscreenKeyPressed())
        {
            Remember();
            window.ToggleFullscreen();
            Remember();
            frames = 0;
            return;
        }
        if (++frames >= RememberEveryFrames)
        {
            frames = 0;
            Remember();
        }
    }

    /// <summary>Stores the framed size and place (kept from before fullscreen while it lasts) and the fullscreen state.</summary>
    public void Remember()
    {
        bool fullscreen = window.IsFullscreen;
        if (!fullscreen)
        {
            framed = window.Area;
        }
        new WindowPlacement(framed, fullscreen).Store(preferences);
    }
}
