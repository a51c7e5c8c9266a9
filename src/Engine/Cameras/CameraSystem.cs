namespace Engine.Cameras;

/// <summary>The main camera and the virtual cameras that drive it.</summary>
public sealed class CameraSystem
{
    private readonly Scene scene;

    internal CameraSystem(Scene scene) => this.scene = scene;

    internal Scene Scene => scene;

    internal void Update()
    {
    }
}
