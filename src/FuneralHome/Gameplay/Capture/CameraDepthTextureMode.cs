using Engine;
using Engine.Cameras;

/// <summary>Asks the camera on the same object to render the extra depth images the effects need.</summary>
public sealed class CameraDepthTextureMode : Component
{
    [Designer]
    public DepthTextureMode depthTextureMode = DepthTextureMode.Depth | DepthTextureMode.DepthNormals;

    protected override void OnCreate() => SetCameraDepthTextureMode();

    public void SetCameraDepthTextureMode()
    {
        var camera = GetComponent<Camera>();
        if (camera is not null)
        {
            camera.DepthTextureMode = depthTextureMode;
        }
    }
}
