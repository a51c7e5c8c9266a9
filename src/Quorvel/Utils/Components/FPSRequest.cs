using Engine;

namespace Quorvel.Utils;

/// <summary>
/// Asks the host, once at creation, to aim for <see cref="targetFPS"/> frames a second, with vertical sync off so
/// the display's refresh rate does not cap it.
/// </summary>
public class FPSRequest : Component
{
    /// <summary>The frame rate asked for (default 60).</summary>
    [Designer]
    public int targetFPS = 60;

    /// <summary>Asks the screen for <see cref="targetFPS"/> and switches vertical sync off.</summary>
    protected override void OnCreate()
    {
        Scene.Screen.TargetFrameRate = targetFPS;
        Scene.Screen.VerticalSync = false;
    }
}
