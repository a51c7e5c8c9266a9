namespace Engine.UI;

/// <summary>The scene's UI canvases and the routing of pointer events to their elements.</summary>
public sealed class UiSystem
{
    private readonly Scene scene;

    internal UiSystem(Scene scene) => this.scene = scene;

    internal Scene Scene => scene;

    /// <summary>Routes this frame's pointer input to UI elements; runs right after input is read.</summary>
    internal void ProcessInput()
    {
    }
}
