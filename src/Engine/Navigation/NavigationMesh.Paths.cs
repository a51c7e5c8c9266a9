using System.Numerics;

namespace Engine.Navigation;

public sealed partial class NavigationMesh
{
    private const float Diagonal = 1.41421356f;

    private float[] costs = [];
    private int[] cameFrom = [];
    private int[] visitStamp = [];
    private bool[] closed = [];
    private int searchStamp;
    private (float Priority, int Cell)[] heap = [];
    private int heapCount;
    private readonly List<int> corridor = [];
    private readonly List<Vector2> portalLeft = [];
    private readonly List<Vector2> portalRight = [];
    private readonly List<float> portalHeight = [];

    /// <summary>
    /// Finds a path over the mesh into <paramref name="path"/> (its corners replaced). The start is snapped onto the
    /// mesh; when it is too far off, the path is <see cref="NavPathStatus.Invalid"/> and the result false. A goal that
    /// cannot be reached gives a <see cref="NavPathStatus.Partial"/> path to the reachable point nearest to it.
    /// Returns true for complete and partial paths.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        if (!TrySnap(from, out int startCell, out var start))
        {
            return false;
        }
        int region = regions[startCell];
        NavPathStatus status;
        if (FindNearest(to, settings.EffectiveSnapDistance, region, false, out int goalCell, out var goal, out _)
            && MathF.Abs(to.Y - goal.Y) <= settings.VerticalTolerance)
        {
            status = NavPathStatus.Complete;
        }
        else if (FindNearest(to, float.PositiveInfinity, region, false, out goalCell, out goal, out _))
        {
            status = NavPathStatus.Partial;
        }
        else
        {
            return false;
        }
        path.Status = status;
        path.Add(start);
        if (Vector2.DistanceSquared(new Vector2(start.X, start.Z), new Vector2(goal.X, goal.Z)) < 1e-8f)
        {
            return true;
        }
        if (startCell == goalCell || LineIsWalkable(start.X, start.Z, goal.X, goal.Z) || !FindCorridor(startCell, goalCell))
        {
            path.Add(goal);
            return true;
        }
        BuildPortals(start, goal);
        PullString(path);
        path.Add(goal);
        return true;
    }

    private void PreparePathfinding(int count)
    {
        if (costs.Length != count)
        {
            costs = new float[count];
            cameFrom = new int[count];
            visitStamp = new int[count];
            closed = new bool[count];
            heap = new (float, int)[Math.Max(64, count)];
        }
        Array.Clear(visitStamp);
        searchStamp = 0;
    }

    /// <summary>A* over 8-neighbour cells (no corner cutting) with the octile distance; fills <see cref="corridor"/> start to goal.</summary>
    private bool FindCorridor(int startCell, int goalCell)
    {
        corridor.Clear();
        searchStamp++;
        heapCount = 0;
        int goalX = goalCell % width, goalZ = goalCell / width;
        Visit(startCell, 0f, -1);
        Push(startCell, Heuristic(startCell % width, startCell / width, goalX, goalZ));
        while (heapCount > 0)
        {
            int current = Pop();
            if (closed[current])
            {
                continue;
            }
            closed[current] = true;
            if (current == goalCell)
            {
                for (int c = goalCell; c >= 0; c = cameFrom[c])
                {
                    corridor.Add(c);
                }
                corridor.Reverse();
                return true;
            }
            int x = current % width, z = current / width;
            for (int dz = -1; dz <= 1; dz++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    if ((dx == 0 && dz == 0) || !IsWalkable(x + dx, z + dz))
                    {
                        continue;
                    }
                    bool diagonal = dx != 0 && dz != 0;
                    if (diagonal && (!IsWalkable(x + dx, z) || !IsWalkable(x, z + dz)))
                    {
                        continue;
                    }
                    int next = Index(x + dx, z + dz);
                    float cost = costs[current] + (diagonal ? Diagonal : 1f);
                    if (visitStamp[next] == searchStamp && (closed[next] || costs[next] <= cost))
                    {
                        continue;
                    }
                    Visit(next, cost, current);
                    // A hair of extra weight on the estimate breaks ties towards the goal, keeping the search narrow.
                    Push(next, cost + (Heuristic(x + dx, z + dz, goalX, goalZ) * 1.001f));
                }
            }
        }
        return false;
    }

    private void Visit(int index, float cost, int parent)
    {
        if (visitStamp[index] != searchStamp)
        {
            visitStamp[index] = searchStamp;
            closed[index] = false;
        }
        costs[index] = cost;
        cameFrom[index] = parent;
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return Math.Max(dx, dz) + ((Diagonal - 1f) * Math.Min(dx, dz));
    }

    private void Push(int cellIndex, float priority)
    {
        if (heapCount == heap.Length)
        {
            Array.Resize(ref heap, heap.Length * 2);
        }
        int i = heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) / 2;
            if (heap[parent].Priority <= priority)
            {
                break;
            }
            heap[i] = heap[parent];
            i = parent;
        }
        heap[i] = (priority, cellIndex);
    }

    private int Pop()
    {
        int top = heap[0].Cell;
        var last = heap[--heapCount];
        int i = 0;
        while (true)
        {
            int child = (2 * i) + 1;
            if (child >= heapCount)
            {
                break;
            }
            if (child + 1 < heapCount && heap[child + 1].Priority < heap[child].Priority)
            {
                child++;
            }
            if (heap[child].Priority >= last.Priority)
            {
                break;
            }
            heap[i] = heap[child];
            i = child;
        }
        if (heapCount > 0)
        {
            heap[i] = last;
        }
        return top;
    }

    /// <summary>
    /// The shared edges crossed along the corridor, as (left, right) seen in the direction of travel. A diagonal
    /// step is split into two straight ones through a side cell (both are free), so every portal is a real edge.
    /// </summary>
    private void BuildPortals(Vector3 start, Vector3 goal)
    {
        portalLeft.Clear();
        portalRight.Clear();
        portalHeight.Clear();
        var s = new Vector2(start.X, start.Z);
        portalLeft.Add(s);
        portalRight.Add(s);
        portalHeight.Add(start.Y);
        for (int i = 1; i < corridor.Count; i++)
        {
            int a = corridor[i - 1], b = corridor[i];
            int ax = a % width, az = a / width, bx = b % width, bz = b / width;
            if (ax != bx && az != bz)
            {
                int side = Index(bx, az);
                AddPortal(a, side);
                AddPortal(side, b);
            }
            else
            {
                AddPortal(a, b);
            }
        }
        var g = new Vector2(goal.X, goal.Z);
        portalLeft.Add(g);
        portalRight.Add(g);
        portalHeight.Add(goal.Y);
    }

    private void AddPortal(int from, int to)
    {
        int fx = from % width, fz = from / width, tx = to % width, tz = to / width;
        float x0 = originX + (Math.Max(fx, tx) * cell), z0 = originZ + (Math.Max(fz, tz) * cell);
        Vector2 p, q;
        if (fx != tx)
        {
            // Vertical edge at x0 from z (cell bottom) to z + cell.
            p = new Vector2(x0, originZ + (fz * cell));
            q = new Vector2(x0, originZ + ((fz + 1) * cell));
        }
        else
        {
            p = new Vector2(originX + (fx * cell), z0);
            q = new Vector2(originX + ((fx + 1) * cell), z0);
        }
        var direction = new Vector2(tx - fx, tz - fz);
        var middle = (p + q) * 0.5f;
        bool pIsLeft = Cross(direction, p - middle) > 0f;
        portalLeft.Add(pIsLeft ? p : q);
        portalRight.Add(pIsLeft ? q : p);
        portalHeight.Add(MathF.Max(heights[from], heights[to]));
    }

    /// <summary>Funnel over the portals: the shortest line through the corridor, adding a corner wherever it must bend.</summary>
    private void PullString(NavPath path)
    {
        var apex = portalLeft[0];
        var left = portalLeft[0];
        var right = portalRight[0];
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        int count = portalLeft.Count;
        for (int i = 1; i < count; i++)
        {
            var pl = portalLeft[i];
            var pr = portalRight[i];
            // Tighten the right side.
            if (Cross(right - apex, pr - apex) >= 0f)
            {
                if (apex == right || Cross(left - apex, pr - apex) < 0f)
                {
                    right = pr;
                    rightIndex = i;
                }
                else
                {
                    AddCorner(path, left, leftIndex);
                    apex = right = left;
                    apexIndex = rightIndex = leftIndex;
                    i = apexIndex;
                    continue;
                }
            }
            // Tighten the left side.
            if (Cross(left - apex, pl - apex) <= 0f)
            {
                if (apex == left || Cross(right - apex, pl - apex) > 0f)
                {
                    left = pl;
                    leftIndex = i;
                }
                else
                {
                    AddCorner(path, right, rightIndex);
                    apex = left = right;
                    apexIndex = leftIndex = rightIndex;
                    i = apexIndex;
                }
            }
        }
    }

    private void AddCorner(NavPath path, Vector2 point, int portalIndex)
    {
        if (portalIndex == portalLeft.Count - 1)
        {
            return;
        }
        var corner = new Vector3(point.X, portalHeight[portalIndex], point.Y);
        if (path.CornerCount == 0 || Vector3.DistanceSquared(path.Corners[^1], corner) > 1e-10f)
        {
            path.Add(corner);
        }
    }

    /// <summary>Positive when b turns left of a (counter-clockwise in x, z).</summary>
    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);
}
