namespace Engine.Rendering;

/// <summary>Draws a scene at the end of each frame.</summary>
public interface IRenderer
{
    void Render(Scene scene);
}

/// <summary>Draws nothing: the headless renderer.</summary>
public sealed class NullRenderer : IRenderer
{
    public static readonly NullRenderer Instance = new();

    public void Render(Scene scene)
    {
    }
}
