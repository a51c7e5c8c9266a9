using Engine;
using Engine.Raylib;

namespace Quorvel.Host;

/// <summary>
/// Where the window was when the player last left it: its framed size and place, and whether it was fullscreen. Kept
/// in the preferences; restored only where it still fits a screen that is present (a screen unplugged since, or a
/// smaller resolution, leaves the window at its first size).
/// </summary>
internal sealed record WindowPlacement(ScreenArea Area, bool Fullscreen)
{
    public const string XKey = "Window.X";
    public const string YKey = "Window.Y";
    public const string WidthKey = "Window.Width";
    public const string HeightKey = "Window.Height";
    public const string FullscreenKey = "Window.Fullscreen";

    /// <summary>Sizes outside this range are not a window a player left; a damaged value is ignored.</summary>
    public const int MinSide = 64;
    public const int MaxSide = 16384;

    /// <summary>The stored placement, or null when none is stored or its size is not one a window can have.</summary>
    public static WindowPlacement? Load(Preferences preferences)
    {
        if (!preferences.HasKey(WidthKey) || !preferences.HasKey(HeightKey))
        {
            return null;
        }
        var area = new ScreenArea(preferences.GetInt(XKey), preferences.GetInt(YKey), preferences.GetInt(WidthKey), preferences.GetInt(HeightKey));
        if (area.Width is < MinSide or > MaxSide || area.Height is < MinSide or > MaxSide)
        {
            return null;
        }
        return new WindowPlacement(area, preferences.GetInt(FullscreenKey) != 0);
    }

    /// <summary>Writes the placement; the preferences write only what changed, at the end of the frame.</summary>
    public void Store(Preferences preferences)
    {
        preferences.SetInt(XKey, Area.X);
        preferences.SetInt(YKey, Area.Y);
        preferences.SetInt(WidthKey, Area.Width);
        preferences.SetInt(HeightKey, Area.Height);
        preferences.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
    }

    /// <summary>True when the framed window lies wholly on one of <paramref name="screens"/>.</summary>
    public bool FitsOn(IReadOnlyList<ScreenArea> screens) => screens.Any(s => s.Contains(Area));
}
