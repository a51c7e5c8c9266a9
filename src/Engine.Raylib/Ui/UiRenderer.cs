namespace Engine.Raylib.Ui;

/// <summary>Draws the scene's UI canvases on top of the 3D frame. Created once the window exists.</summary>
internal sealed class UiRenderer : IDisposable
{
    public void Draw(Scene scene)
    {
    }

    public void Dispose()
    {
    }
}
