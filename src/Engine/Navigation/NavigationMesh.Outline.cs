using System.Numerics;

namespace Engine.Navigation;

public sealed partial class NavigationMesh
{
    // Just above the ground, so the outline is not lost in it.
    private const float OutlineLift = 0.03f;

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with the border of the walkable area: every side a walkable cell
    /// shares with an unwalkable one or the grid's edge, neighbouring sides at one height merged into one segment.
    /// </summary>
    internal void CollectOutline(List<(Vector3 From, Vector3 To)> into)
    {
        into.Clear();
        if (!IsBaked)
        {
            return;
        }
        // Sides along x: the border between rows z - 1 and z.
        for (int z = 0; z <= depth; z++)
        {
            int runStart = -1;
            float runHeight = 0f;
            for (int x = 0; x <= width; x++)
            {
                float h = x < width ? BorderHeight(x, z - 1, x, z) : float.NaN;
                if (runStart >= 0 && h != runHeight)
                {
                    into.Add((Corner(runStart, z, runHeight), Corner(x, z, runHeight)));
                    runStart = -1;
                }
                if (runStart < 0 && !float.IsNaN(h))
                {
                    runStart = x;
                    runHeight = h;
                }
            }
        }
        // Sides along z: the border between columns x - 1 and x.
        for (int x = 0; x <= width; x++)
        {
            int runStart = -1;
            float runHeight = 0f;
            for (int z = 0; z <= depth; z++)
            {
                float h = z < depth ? BorderHeight(x - 1, z, x, z) : float.NaN;
                if (runStart >= 0 && h != runHeight)
                {
                    into.Add((Corner(x, runStart, runHeight), Corner(x, z, runHeight)));
                    runStart = -1;
                }
                if (runStart < 0 && !float.IsNaN(h))
                {
                    runStart = z;
                    runHeight = h;
                }
            }
        }
    }

    /// <summary>The height of the walkable one of two neighbouring cells when exactly one is walkable; NaN otherwise.</summary>
    private float BorderHeight(int ax, int az, int bx, int bz)
    {
        bool a = IsWalkable(ax, az), b = IsWalkable(bx, bz);
        return a == b ? float.NaN : a ? heights[Index(ax, az)] : heights[Index(bx, bz)];
    }

    private Vector3 Corner(int x, int z, float height) => new(originX + (x * cell), height + OutlineLift, originZ + (z * cell));
}
