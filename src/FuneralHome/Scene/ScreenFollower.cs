using System.Numerics;
using Engine;

/// <summary>Keeps a UI element over a point in the world, as the main camera shows it; hidden behind the camera.</summary>
public sealed class ScreenFollower : Component
{
    [Designer]
    public Transform? target;

    [Designer]
    public Vector3 worldOffset;

    protected override void OnLateFrameUpdate()
    {
        var camera = Scene.Cameras.Main;
        if (camera is null || !target.IsAlive() || !Scene.IsPresenting)
        {
            return;
        }
        var screen = camera.WorldToScreenPoint(target!.Position + worldOffset);
        if (screen.Z <= 0f)
        {
            // Behind the camera: park it off screen.
            screen = new Vector3(-10000f, -10000f, 1f);
        }
        Transform.Position = new Vector3(screen.X, screen.Y, 0f);
    }
}
