using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Static colliders filed in square cells over x and z by their broad boxes, so a moving collider meets only the statics
/// near it, however long a row of fence posts shares its x span. Rebuilt only when the statics change.
/// </summary>
internal sealed class StaticGrid
{
    private const float CellSize = 2f;
    private const int MaxCellsPerSide = 512;

    private Vector2 origin;
    private int width;
    private int depth;
    private int[] cellStart = [0];
    private int[] cursor = [];
    private Collider[] items = [];
    private int stamp;

    public void Build(List<Collider> statics)
    {
        width = depth = 0;
        if (statics.Count == 0)
        {
            return;
        }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in statics)
        {
            min = Vector2.Min(min, new Vector2(c.BroadMin.X, c.BroadMin.Z));
            max = Vector2.Max(max, new Vector2(c.BroadMax.X, c.BroadMax.Z));
        }
        origin = min;
        width = Math.Clamp((int)MathF.Ceiling((max.X - min.X) / CellSize), 1, MaxCellsPerSide);
        depth = Math.Clamp((int)MathF.Ceiling((max.Y - min.Y) / CellSize), 1, MaxCellsPerSide);
        int cells = width * depth;
        if (cellStart.Length < cells + 1)
        {
            cellStart = new int[cells + 1];
        }
        Array.Clear(cellStart, 0, cells + 1);
        // Count per cell, turn the counts into starts, then fill each cell from its start.
        foreach (var c in statics)
        {
            Span(c.BroadMin, c.BroadMax, out int x0, out int x1, out int z0, out int z1);
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    cellStart[(z * width) + x + 1]++;
                }
            }
        }
        for (int i = 1; i <= cells; i++)
        {
            cellStart[i] += cellStart[i - 1];
        }
        if (items.Length < cellStart[cells])
        {
            items = new Collider[cellStart[cells]];
        }
        if (cursor.Length < cells)
        {
            cursor = new int[cells];
        }
        Array.Copy(cellStart, cursor, cells);
        foreach (var c in statics)
        {
            Span(c.BroadMin, c.BroadMax, out int x0, out int x1, out int z0, out int z1);
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    items[cursor[(z * width) + x]++] = c;
                }
            }
        }
    }

    /// <summary>The cells <paramref name="c"/>'s broad box covers and a fresh visit stamp; false when it is clear of every static.</summary>
    public bool Query(Collider c, out int x0, out int x1, out int z0, out int z1, out int visit)
    {
        visit = ++stamp;
        x0 = x1 = z0 = z1 = 0;
        if (width == 0 || c.BroadMax.X < origin.X || c.BroadMax.Z < origin.Y
            || c.BroadMin.X > origin.X + (width * CellSize) || c.BroadMin.Z > origin.Y + (depth * CellSize))
        {
            return false;
        }
        Span(c.BroadMin, c.BroadMax, out x0, out x1, out z0, out z1);
        return true;
    }

    public ReadOnlySpan<Collider> Cell(int x, int z)
    {
        int i = (z * width) + x;
        return items.AsSpan(cellStart[i], cellStart[i + 1] - cellStart[i]);
    }

    private void Span(Vector3 min, Vector3 max, out int x0, out int x1, out int z0, out int z1)
    {
        x0 = Math.Clamp((int)MathF.Floor((min.X - origin.X) / CellSize), 0, width - 1);
        x1 = Math.Clamp((int)MathF.Floor((max.X - origin.X) / CellSize), 0, width - 1);
        z0 = Math.Clamp((int)MathF.Floor((min.Z - origin.Y) / CellSize), 0, depth - 1);
        z1 = Math.Clamp((int)MathF.Floor((max.Z - origin.Y) / CellSize), 0, depth - 1);
    }
}
