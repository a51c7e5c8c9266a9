namespace Engine.Navigation;

/// <summary>The walkable area of a scene and the paths across it.</summary>
public sealed class NavigationMesh
{
    private readonly Scene scene;

    internal NavigationMesh(Scene scene) => this.scene = scene;

    internal Scene Scene => scene;
}
