namespace Engine.Raylib.World;

/// <summary>What one frame of the world drew: draw calls, triangles submitted and renderers shown (a batch shows many).</summary>
public struct FrameDrawCounts
{
    /// <summary>Draw calls issued for the world this frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles submitted this frame.</summary>
    public int Triangles { get; private set; }

    /// <summary>Renderers shown this frame; a static batch counts every renderer it holds.</summary>
    public int Renderers { get; private set; }

    internal void Add(int triangles, int renderers)
    {
        DrawCalls++;
        Triangles += triangles;
        Renderers += renderers;
    }
}
