namespace Engine.Raylib.World;

/// <summary>What one frame of the world drew: draw calls, triangles submitted and renderers shown (a batch shows many).</summary>
public struct FrameDrawCounts
{
    public int DrawCalls { get; private set; }

    public int Triangles { get; private set; }

    public int Renderers { get; private set; }

    internal void Add(int triangles, int renderers)
    {
        DrawCalls++;
        Triangles += triangles;
        Renderers += renderers;
    }
}
