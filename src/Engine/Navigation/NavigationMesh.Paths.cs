using System.Numerics;

namespace Engine.Navigation;

public sealed partial class NavigationMesh
{
    private const float Diagonal = 1.41421356f;

    private static readonly int[] StepX = [1, -1, 0, 0, 1, -1, 1, -1];
    private static readonly int[] StepZ = [0, 0, 1, -1, 1, 1, -1, -1];

    private float[] costs = [];
    private byte[] moves = [];
    private int[] cameFrom = [];
    private int[] visitStamp = [];
    private bool[] closed = [];
    private int searchStamp;
    private (float Priority, int Cell)[] heap = [];
    private int heapCount;
    private readonly List<int> corridor = [];

    /// <summary>
    /// Finds a path over the mesh into <paramref name="path"/> (its corners replaced). The start is snapped onto the
    /// mesh; when it is too far off, the path is <see cref="NavPathStatus.Invalid"/> and the result false. A goal that
    /// cannot be reached gives a <see cref="NavPathStatus.Partial"/> path to the reachable point nearest to it.
    /// Returns true for complete and partial paths.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="path"/> is null.</exception>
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
        PullString(path, start, goal);
        path.Add(goal);
        return true;
    }

    private void PreparePathfinding(int count)
    {
        // The steps allowed from each cell, one bit per direction: diagonals need both sides free (no corner cutting).
        moves = new byte[count];
        for (int index = 0; index < count; index++)
        {
            if (!IsWalkable(index))
            {
                continue;
            }
            int x = index % width, z = index / width, mask = 0;
            for (int k = 0; k < 8; k++)
            {
                int dx = StepX[k], dz = StepZ[k];
                bool free = IsWalkable(x + dx, z + dz) && (k < 4 || (IsWalkable(x + dx, z) && IsWalkable(x, z + dz)));
                mask |= free ? 1 << k : 0;
            }
            moves[index] = (byte)mask;
        }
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
            int allowed = moves[current];
            for (int k = 0; k < 8; k++)
            {
                if ((allowed & (1 << k)) == 0)
                {
                    continue;
                }
                int nx = x + StepX[k], nz = z + StepZ[k];
                int next = current + StepX[k] + (StepZ[k] * width);
                float cost = costs[current] + (k < 4 ? 1f : Diagonal);
                if (visitStamp[next] == searchStamp && (closed[next] || costs[next] <= cost))
                {
                    continue;
                }
                Visit(next, cost, current);
                // Some extra weight on the estimate keeps the search narrow; string pulling straightens what it costs.
                Push(next, cost + (Heuristic(nx, nz, goalX, goalZ) * 1.2f));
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
    /// String-pulls the corridor: from each corner, heads for the farthest corridor cell centre (or the goal) it still
    /// sees in a straight line and turns there. The farthest one is found by doubling then halving the look-ahead,
    /// so long corridors cost a few sight tests per turn. Every leg is tested clear of blocked cells.
    /// </summary>
    private void PullString(NavPath path, Vector3 start, Vector3 goal)
    {
        int last = corridor.Count - 1;
        int anchor = 0;
        var from = start;
        while (anchor < last)
        {
            int seen = anchor + 1;
            int step = 1;
            int probe = seen + step;
            while (probe <= last && Sees(from, probe, last, goal))
            {
                seen = probe;
                step *= 2;
                probe = seen + step;
            }
            int blocked = Math.Min(probe, last + 1);
            while (blocked - seen > 1)
            {
                int middle = (seen + blocked) / 2;
                if (Sees(from, middle, last, goal))
                {
                    seen = middle;
                }
                else
                {
                    blocked = middle;
                }
            }
            if (seen == last && Sees(from, last, last, goal))
            {
                return;
            }
            from = CellCenter(corridor[seen]);
            path.Add(from);
            anchor = seen;
        }
    }

    private bool Sees(Vector3 from, int index, int last, Vector3 goal)
    {
        var target = index == last ? goal : CellCenter(corridor[index]);
        return LineIsWalkable(from.X, from.Z, target.X, target.Z);
    }
}
