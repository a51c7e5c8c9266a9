using System.Numerics;
using Engine.Physics;

namespace Engine.Navigation;

/// <summary>
/// The walkable area of a scene and the paths across it. Baked into a grid of cells from walkable ground rectangles
/// minus the scene's static solid colliders (inflated by the agent radius). A cell is walkable when its centre is;
/// the walkable area is the union of walkable cell squares, so paths may pass a corner by up to half a cell diagonal
/// closer than the agent radius. Nothing here allocates once baked.
/// </summary>
public sealed partial class NavigationMesh
{
    private readonly Scene scene;
    private readonly List<NavAgent> agents = [];
    private NavigationBakeSettings settings = new();
    private float originX;
    private float originZ;
    private float cell = 0.25f;
    private int width;
    private int depth;
    private float[] heights = [];
    private int[] regions = [];

    internal NavigationMesh(Scene scene) => this.scene = scene;

    internal Scene Scene => scene;

    /// <summary>True once the mesh has been baked; queries before that find nothing.</summary>
    public bool IsBaked => width > 0;

    /// <summary>Grows by one at every bake, so holders of paths know to recompute them.</summary>
    public int Version { get; private set; }

    /// <summary>The settings of the last bake.</summary>
    public NavigationBakeSettings Settings => settings;

    /// <summary>Grid dimensions in cells, for drawing and diagnostics.</summary>
    public int Width => width;

    /// <summary>Grid depth (along Z) in cells.</summary>
    public int Depth => depth;

    /// <summary>Size of a grid cell in metres.</summary>
    public float CellSize => cell;

    /// <summary>Agents enabled in this scene, for avoidance.</summary>
    public IReadOnlyList<NavAgent> Agents => agents;

    /// <summary>
    /// Bakes the mesh: every cell whose centre lies on one of <paramref name="areas"/> (the highest, where they overlap)
    /// is walkable unless a static solid collider on <see cref="NavigationBakeSettings.ObstacleLayers"/> comes within the
    /// agent radius of it between step height and agent height. Colliders must be enabled (on active objects) to count.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="areas"/> is null.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The settings' cell size is not above 0.01 m.</exception>
    public void Bake(IReadOnlyList<WalkableArea> areas, NavigationBakeSettings? bakeSettings = null)
    {
        ArgumentNullException.ThrowIfNull(areas);
        settings = bakeSettings ?? new NavigationBakeSettings();
        if (!(settings.CellSize > 0.01f))
        {
            throw new ArgumentOutOfRangeException(nameof(bakeSettings), settings.CellSize, "Cell size must be above 0.01 m.");
        }
        cell = settings.CellSize;
        Version++;
        if (areas.Count == 0)
        {
            width = depth = 0;
            return;
        }
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var area in areas)
        {
            minX = MathF.Min(minX, MathF.Min(area.MinX, area.MaxX));
            minZ = MathF.Min(minZ, MathF.Min(area.MinZ, area.MaxZ));
            maxX = MathF.Max(maxX, MathF.Max(area.MinX, area.MaxX));
            maxZ = MathF.Max(maxZ, MathF.Max(area.MinZ, area.MaxZ));
        }
        originX = minX;
        originZ = minZ;
        width = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cell));
        depth = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cell));
        int count = width * depth;
        heights = new float[count];
        regions = new int[count];
        Array.Fill(heights, float.NaN);
        for (int z = 0; z < depth; z++)
        {
            for (int x = 0; x < width; x++)
            {
                float cx = originX + ((x + 0.5f) * cell), cz = originZ + ((z + 0.5f) * cell);
                foreach (var area in areas)
                {
                    if (area.Contains(cx, cz) && !(heights[Index(x, z)] >= area.Height))
                    {
                        heights[Index(x, z)] = area.Height;
                    }
                }
            }
        }
        foreach (var c in scene.Physics.Colliders)
        {
            if (!c.IsTrigger && c.AttachedRigidbody is null && LayerMask.Contains(settings.ObstacleLayers, c.Layer)
                && c.TryComputeShape(out var shape))
            {
                CarveObstacle(shape);
            }
        }
        foreach (var area in settings.KeepOut)
        {
            KeepOut(area);
        }
        FindRegions();
        PreparePathfinding(count);
    }

    /// <summary>Forgets the mesh: nothing is on it and no path can be found.</summary>
    public void Clear()
    {
        width = depth = 0;
        Version++;
    }

    /// <summary>The nearest point of the mesh within <paramref name="maxDistance"/> (straight-line, height included).</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out NavigationHit hit)
    {
        hit = default;
        if (!IsBaked || !(maxDistance >= 0f))
        {
            return false;
        }
        if (!FindNearest(point, maxDistance, -1, true, out _, out var snapped, out float distance))
        {
            return false;
        }
        hit = new NavigationHit(snapped, distance);
        return true;
    }

    /// <summary>Within the snap distance of the walkable area horizontally and the vertical tolerance of its surface.</summary>
    public bool IsOnMesh(Vector3 point) => TrySnap(point, out _, out _);

    /// <summary>
    /// True when the straight segment between the two points (projected on the ground) crosses walkable cells only.
    /// </summary>
    public bool HasLineOfSight(Vector3 from, Vector3 to) => IsBaked && LineIsWalkable(from.X, from.Z, to.X, to.Z);

    internal void Register(NavAgent agent)
    {
        if (!agents.Contains(agent))
        {
            agents.Add(agent);
        }
    }

    internal void Unregister(NavAgent agent) => agents.Remove(agent);

    /// <summary>Snaps a point onto the mesh within the snap distance; the cell found and the snapped point.</summary>
    internal bool TrySnap(Vector3 point, out int cellIndex, out Vector3 snapped)
    {
        snapped = point;
        cellIndex = -1;
        return IsBaked && FindNearest(point, settings.EffectiveSnapDistance, -1, false, out cellIndex, out snapped, out _)
            && MathF.Abs(point.Y - snapped.Y) <= settings.VerticalTolerance;
    }

    /// <summary>Mesh height under a point (of the nearest walkable cell), or the point's own height off the mesh.</summary>
    internal float HeightAt(Vector3 point)
    {
        int index = CellIndexAt(point.X, point.Z);
        if (index >= 0 && IsWalkable(index))
        {
            return heights[index];
        }
        return FindNearest(point, cell * 2f, -1, false, out _, out var snapped, out _) ? snapped.Y : point.Y;
    }

    private int Index(int x, int z) => (z * width) + x;

    private bool IsWalkable(int index) => !float.IsNaN(heights[index]);

    private bool IsWalkable(int x, int z) => x >= 0 && z >= 0 && x < width && z < depth && !float.IsNaN(heights[Index(x, z)]);

    private int CellIndexAt(float x, float z)
    {
        int cx = (int)MathF.Floor((x - originX) / cell), cz = (int)MathF.Floor((z - originZ) / cell);
        return cx >= 0 && cz >= 0 && cx < width && cz < depth ? Index(cx, cz) : -1;
    }

    private Vector3 CellCenter(int index)
    {
        int x = index % width, z = index / width;
        return new Vector3(originX + ((x + 0.5f) * cell), heights[index], originZ + ((z + 0.5f) * cell));
    }

    private void KeepOut(in WalkableArea area)
    {
        for (int z = 0; z < depth; z++)
        {
            for (int x = 0; x < width; x++)
            {
                if (area.Contains(originX + ((x + 0.5f) * cell), originZ + ((z + 0.5f) * cell)))
                {
                    heights[Index(x, z)] = float.NaN;
                }
            }
        }
    }

    private void CarveObstacle(in WorldShape shape)
    {
        float radius = settings.AgentRadius;
        int x0 = Math.Max(0, (int)MathF.Floor((shape.Min.X - radius - originX) / cell));
        int x1 = Math.Min(width - 1, (int)MathF.Floor((shape.Max.X + radius - originX) / cell));
        int z0 = Math.Max(0, (int)MathF.Floor((shape.Min.Z - radius - originZ) / cell));
        int z1 = Math.Min(depth - 1, (int)MathF.Floor((shape.Max.Z + radius - originZ) / cell));
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int index = Index(x, z);
                if (!IsWalkable(index))
                {
                    continue;
                }
                var centre = CellCenter(index);
                float ground = centre.Y;
                if (shape.Max.Y <= ground + settings.StepHeight || shape.Min.Y >= ground + settings.AgentHeight)
                {
                    continue;
                }
                // The agent as a vertical segment through the cell centre, from step height to its full height.
                var low = new Vector3(centre.X, ground + settings.StepHeight, centre.Z);
                var high = new Vector3(centre.X, ground + settings.AgentHeight, centre.Z);
                float distance;
                if (shape.Kind == ShapeKind.Box)
                {
                    ShapeMath.ClosestSegmentBox(low, high, shape, out var onSegment, out var onBox);
                    distance = Vector3.Distance(onSegment, onBox);
                }
                else
                {
                    ShapeMath.ClosestSegmentSegment(low, high, shape.A, shape.B, out var onSegment, out var onCore);
                    distance = Vector3.Distance(onSegment, onCore) - shape.Radius;
                }
                if (distance < radius)
                {
                    heights[index] = float.NaN;
                }
            }
        }
    }

    /// <summary>Labels connected walkable cells (4-neighbours; diagonal steps need both sides free, so that is the same).</summary>
    private void FindRegions()
    {
        Array.Fill(regions, -1);
        var queue = new int[width * depth];
        int region = 0;
        for (int seed = 0; seed < regions.Length; seed++)
        {
            if (regions[seed] >= 0 || !IsWalkable(seed))
            {
                continue;
            }
            int head = 0, tail = 0;
            queue[tail++] = seed;
            regions[seed] = region;
            while (head < tail)
            {
                int index = queue[head++];
                int x = index % width, z = index / width;
                for (int k = 0; k < 4; k++)
                {
                    int nx = x + (k == 0 ? 1 : k == 1 ? -1 : 0), nz = z + (k == 2 ? 1 : k == 3 ? -1 : 0);
                    if (IsWalkable(nx, nz) && regions[Index(nx, nz)] < 0)
                    {
                        regions[Index(nx, nz)] = region;
                        queue[tail++] = Index(nx, nz);
                    }
                }
            }
            region++;
        }
    }

    /// <summary>
    /// Nearest point of a walkable cell square (in region <paramref name="region"/>, or any when negative) within
    /// <paramref name="maxDistance"/>, searching rings of cells outward. Distance is horizontal unless
    /// <paramref name="withHeight"/>.
    /// </summary>
    private bool FindNearest(Vector3 point, float maxDistance, int region, bool withHeight, out int bestIndex, out Vector3 best, out float bestDistance)
    {
        bestIndex = -1;
        best = point;
        bestDistance = float.MaxValue;
        float gx = (point.X - originX) / cell, gz = (point.Z - originZ) / cell;
        int cx = Math.Clamp((int)MathF.Floor(gx), 0, width - 1), cz = Math.Clamp((int)MathF.Floor(gz), 0, depth - 1);
        // Distance from the point to the clamped start cell covers points off the grid.
        float offGrid = MathF.Sqrt(Sq(MathF.Max(0f, MathF.Max(-gx, gx - width))) + Sq(MathF.Max(0f, MathF.Max(-gz, gz - depth)))) * cell;
        if (offGrid > maxDistance)
        {
            return false;
        }
        int maxRing = Math.Max(width, depth);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            float ringDistance = MathF.Max(offGrid, MathF.Max(0, ring - 1) * cell);
            if (ringDistance > MathF.Min(maxDistance, bestDistance))
            {
                break;
            }
            int zStart = cz - ring, zEnd = cz + ring;
            for (int z = Math.Max(0, zStart); z <= Math.Min(depth - 1, zEnd); z++)
            {
                bool edgeRow = z == zStart || z == zEnd;
                int step = edgeRow ? 1 : Math.Max(1, 2 * ring);
                for (int x = cx - ring; x <= cx + ring; x += step)
                {
                    if (x < 0 || x >= width)
                    {
                        continue;
                    }
                    int index = Index(x, z);
                    if (!IsWalkable(index) || (region >= 0 && regions[index] != region))
                    {
                        continue;
                    }
                    float px = ClampIntoCell(point.X, originX + (x * cell));
                    float pz = ClampIntoCell(point.Z, originZ + (z * cell));
                    float h = heights[index];
                    float distanceSq = Sq(px - point.X) + Sq(pz - point.Z) + (withHeight ? Sq(h - point.Y) : 0f);
                    if (distanceSq <= maxDistance * maxDistance && (bestIndex < 0 || distanceSq < bestDistance * bestDistance))
                    {
                        bestDistance = MathF.Sqrt(distanceSq);
                        bestIndex = index;
                        best = new Vector3(px, h, pz);
                    }
                }
            }
        }
        return bestIndex >= 0;
    }

    /// <summary>Walks the cells the segment crosses (both sides where it passes exactly through a corner).</summary>
    private bool LineIsWalkable(float ax, float az, float bx, float bz)
    {
        float gx = (ax - originX) / cell, gz = (az - originZ) / cell;
        float ex = (bx - originX) / cell, ez = (bz - originZ) / cell;
        // Ends lying on a cell edge count in the cell the segment runs into, not the one behind them.
        float length = MathF.Sqrt(Sq(ex - gx) + Sq(ez - gz));
        if (length > 1e-6f)
        {
            float nudge = 1e-4f / length;
            (gx, gz, ex, ez) = (gx + ((ex - gx) * nudge), gz + ((ez - gz) * nudge), ex - ((ex - gx) * nudge), ez - ((ez - gz) * nudge));
        }
        int x = (int)MathF.Floor(gx), z = (int)MathF.Floor(gz);
        int endX = (int)MathF.Floor(ex), endZ = (int)MathF.Floor(ez);
        if (!IsWalkable(x, z))
        {
            return false;
        }
        float dx = ex - gx, dz = ez - gz;
        int stepX = dx > 0 ? 1 : -1, stepZ = dz > 0 ? 1 : -1;
        float tDeltaX = dx != 0 ? MathF.Abs(1f / dx) : float.MaxValue;
        float tDeltaZ = dz != 0 ? MathF.Abs(1f / dz) : float.MaxValue;
        float tMaxX = dx != 0 ? (dx > 0 ? (x + 1 - gx) : (gx - x)) * tDeltaX : float.MaxValue;
        float tMaxZ = dz != 0 ? (dz > 0 ? (z + 1 - gz) : (gz - z)) * tDeltaZ : float.MaxValue;
        int guard = Math.Abs(endX - x) + Math.Abs(endZ - z) + 2;
        while ((x != endX || z != endZ) && guard-- > 0)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // Through a corner exactly: both side cells must be free, as for a diagonal step.
                if (!IsWalkable(x + stepX, z) || !IsWalkable(x, z + stepZ))
                {
                    return false;
                }
                x += stepX;
                z += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                x += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                z += stepZ;
                tMaxZ += tDeltaZ;
            }
            if (!IsWalkable(x, z))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>A coordinate already on the cell stays exact; one off it lands a hair inside, so it maps back to this cell.</summary>
    private float ClampIntoCell(float value, float low)
    {
        float high = low + cell;
        if (value >= low && value <= high)
        {
            return value;
        }
        float inset = cell * 1e-3f;
        return Math.Clamp(value, low + inset, high - inset);
    }

    private static float Sq(float v) => v * v;
}
