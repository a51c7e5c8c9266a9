using System.Numerics;
using Engine;
using Engine.Debugging;

/// <summary>A designer-drawn polyline: ordered points in this object's local space (a route, a patrol, a profile).</summary>
public class PolyPath : Component
{
    /// <summary>The path's points, in the object's local space.</summary>
    [Designer]
    public List<Point> points = [new Point(Vector3.Zero), new Point(Vector3.UnitZ)];

    /// <summary>A new list of the points in world space, in path order.</summary>
    public List<Vector3> GetWorldPosition()
    {
        var result = new List<Vector3>(points.Count);
        GetWorldPosition(result);
        return result;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the points in world space, without allocating.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="into"/> is null.</exception>
    public void GetWorldPosition(List<Vector3> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        var toWorld = Transform.LocalToWorld;
        foreach (var point in points)
        {
            into.Add(Vector3.Transform(point.position, toWorld));
        }
    }

    private static readonly Color LineColor = new(0.1f, 0.8f, 0.2f);
    private static readonly Color ClosingColor = new(0.8f, 0.1f, 0.2f);

    /// <summary>A line from each point to the next; with three points or more, the last back to the first in red.</summary>
    protected override void OnGizmos(Gizmos gizmos)
    {
        int n = points.Count;
        if (n < 2)
        {
            return;
        }
        var toWorld = Transform.LocalToWorld;
        var previous = Vector3.Transform(points[0].position, toWorld);
        var first = previous;
        for (int i = 1; i < n; i++)
        {
            var next = Vector3.Transform(points[i].position, toWorld);
            gizmos.DrawLine(previous, next, LineColor);
            previous = next;
        }
        if (n >= 3)
        {
            gizmos.DrawLine(previous, first, ClosingColor);
        }
    }

    /// <summary>One point of the path; <see cref="rotation"/> is kept with it for tools but not used by movement.</summary>
    public struct Point(Vector3 position, Vector3 rotation = default)
    {
        /// <summary>The point's position in the path's local space.</summary>
        public Vector3 position = position;

        /// <summary>The point's rotation as Euler angles in degrees.</summary>
        public Vector3 rotation = rotation;
    }
}
