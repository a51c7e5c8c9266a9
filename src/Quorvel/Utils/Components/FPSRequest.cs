using Engine;

namespace Quorvel.Utils;

/// <summary>Asks the host, once at creation, to aim for <see cref="targetFPS"/> frames a second.</summary>
public class FPSRequest : Component
{
    [Designer]
    public int targetFPS = 60;

    protected override void OnCreate() => Scene.Screen.TargetFrameRate = targetFPS;
}
