using RlColor = Raylib_cs.Color;

namespace Engine.Raylib.World;

/// <summary>Draws the scene's 3D content through its main camera. Created once the window exists.</summary>
internal sealed class WorldRenderer : IDisposable
{
    public void Draw(Scene scene)
    {
    }

    public static RlColor Sky => new(164, 214, 236, 255);

    public void Dispose()
    {
    }
}
