using System.Numerics;

namespace Engine.Navigation;

/// <summary>Whether a path reaches its goal.</summary>
public enum NavPathStatus
{
    /// <summary>The path reaches the goal.</summary>
    Complete,

    /// <summary>The goal cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,

    /// <summary>No path: the start is not on the mesh, or the mesh is not baked.</summary>
    Invalid,
}

/// <summary>A reusable path: the corners from start to end, each on the mesh. Recalculating into it does not allocate.</summary>
public sealed class NavPath
{
    private readonly List<Vector3> corners = [];

    /// <summary>Start, every turn, end; one corner when start and end coincide, none when invalid.</summary>
    public IReadOnlyList<Vector3> Corners => corners;

    /// <summary>How many corners the path has.</summary>
    public int CornerCount => corners.Count;

    /// <summary>Whether the path reaches its goal, ends short of it, or is missing.</summary>
    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;

    /// <summary>The path's last corner, or the origin for an empty path.</summary>
    public Vector3 LastCorner => corners.Count > 0 ? corners[^1] : Vector3.Zero;

    /// <summary>Sum of the segment lengths.</summary>
    public float Length
    {
        get
        {
            float length = 0f;
            for (int i = 1; i < corners.Count; i++)
            {
                length += Vector3.Distance(corners[i - 1], corners[i]);
            }
            return length;
        }
    }

    /// <summary>Copies up to <paramref name="destination"/>'s length of corners and returns how many.</summary>
    public int GetCorners(Span<Vector3> destination)
    {
        int count = Math.Min(destination.Length, corners.Count);
        for (int i = 0; i < count; i++)
        {
            destination[i] = corners[i];
        }
        return count;
    }

    /// <summary>Empties the path (status <see cref="NavPathStatus.Invalid"/>), keeping its memory.</summary>
    public void Clear()
    {
        corners.Clear();
        Status = NavPathStatus.Invalid;
    }

    internal void CopyFrom(NavPath other)
    {
        corners.Clear();
        corners.AddRange(other.corners);
        Status = other.Status;
    }

    internal void Add(Vector3 corner) => corners.Add(corner);

    internal void ReplaceLast(Vector3 corner) => corners[^1] = corner;
}
