namespace Engine.Rendering;

/// <summary>Draws a scene at the end of each frame.</summary>
public interface IRenderer
{
    /// <summary>Draws one frame of <paramref name="scene"/>; the scene calls it at the end of each frame.</summary>
    void Render(Scene scene);
}

/// <summary>Draws nothing: the headless renderer.</summary>
public sealed class NullRenderer : IRenderer
{
    /// <summary>The one renderer that draws nothing.</summary>
    public static readonly NullRenderer Instance = new();

    /// <summary>Draws nothing.</summary>
    public void Render(Scene scene)
    {
    }
}
