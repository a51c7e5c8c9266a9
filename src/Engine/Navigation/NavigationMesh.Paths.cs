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
        PullString(path, start, goal);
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
    /// String-pulls the corridor: from each corner, walks on to the last cell centre it still sees in a straight
    /// line and turns there. Every leg is clear of blocked cells; turns sit on the cells hugging obstacle corners.
    /// </summary>
    private void PullString(NavPath path, Vector3 start, Vector3 goal)
    {
        float anchorX = start.X, anchorZ = start.Z;
        int last = corridor.Count - 1;
        for (int i = 1; i < last; i++)
        {
            var next = CellCenter(corridor[i + 1]);
            if (LineIsWalkable(anchorX, anchorZ, next.X, next.Z))
            {
                continue;
            }
            var corner = CellCenter(corridor[i]);
            path.Add(corner);
            anchorX = corner.X;
            anchorZ = corner.Z;
        }
        if (!LineIsWalkable(anchorX, anchorZ, goal.X, goal.Z))
        {
            // The goal point can sit at the edge of its cell: turn at that cell's centre first.
            path.Add(CellCenter(corridor[last]));
        }
    }
}
