namespace Engine.Cameras;

/// <summary>The main camera and the virtual cameras that drive it.</summary>
public sealed class CameraSystem
{
    private readonly Scene scene;
    private readonly List<Camera> cameras = [];

    internal CameraSystem(Scene scene) => this.scene = scene;

    internal Scene Scene => scene;

    /// <summary>The camera the scene is drawn through: the first enabled one.</summary>
    public Camera? Main => cameras.Count > 0 ? cameras[0] : null;

    internal void Register(Camera camera)
    {
        if (!cameras.Contains(camera))
        {
            cameras.Add(camera);
        }
    }

    internal void Unregister(Camera camera) => cameras.Remove(camera);

    internal void Update()
    {
    }
}
