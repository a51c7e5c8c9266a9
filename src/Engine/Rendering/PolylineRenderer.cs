using System.Numerics;

namespace Engine.Rendering;

/// <summary>How a polyline strip is turned.</summary>
public enum LineAlignment
{
    /// <summary>Lies flat, facing up (paths on the ground).</summary>
    Flat,

    /// <summary>Turns to face the camera along its length.</summary>
    View,
}

/// <summary>
/// Draws a strip through a list of points, in the object's local space or in world space, open or closed. Its
/// material's "_BaseMap" repeats once per strip width along the line, shifted by the material's texture offset, so
/// scrolling the offset makes the texture run along it.
/// </summary>
public sealed class PolylineRenderer : Component
{
    internal override void LiveChanged() => Scene.DrawList.LiveChanged(this);

    /// <summary>The points, of which the first <see cref="positionCount"/> are drawn.</summary>
    [Designer]
    public Vector3[] positions = [];

    /// <summary>How many of the points are drawn.</summary>
    [Designer]
    public int positionCount;

    /// <summary>Whether the points are in world space instead of the object's local space.</summary>
    [Designer]
    public bool useWorldSpace;

    /// <summary>Joins the last point back to the first.</summary>
    [Designer]
    public bool loop;

    /// <summary>Strip width in metres (default 0.3).</summary>
    [Designer]
    public float width = 0.3f;

    /// <summary>Strip colour, multiplied with the material's (default white).</summary>
    [Designer]
    public Color color = Color.White;

    /// <summary>The material whose main texture runs along the strip, or null for plain colour.</summary>
    [Designer]
    public Material? material;

    /// <summary>Whether the strip lies flat or faces the camera (default <see cref="LineAlignment.Flat"/>).</summary>
    [Designer]
    public LineAlignment alignment = LineAlignment.Flat;

    /// <summary>With true the texture repeats every strip width; with false it stretches once over the line (default true).</summary>
    [Designer]
    public bool tileTexture = true;

    /// <summary>How many points are drawn; setting it grows the array if needed.</summary>
    public int PositionCount
    {
        get => positionCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > positions.Length)
            {
                Array.Resize(ref positions, Math.Max(value, positions.Length * 2));
            }
            positionCount = value;
        }
    }

    /// <summary>Whether the points are in world space.</summary>
    public bool UseWorldSpace
    {
        get => useWorldSpace;
        set => useWorldSpace = value;
    }

    /// <summary>Whether the last point is joined back to the first.</summary>
    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    /// <summary>The material of the strip, or null.</summary>
    public Material? Material
    {
        get => material;
        set => material = value;
    }

    /// <summary>The point at <paramref name="index"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is outside <see cref="PositionCount"/>.</exception>
    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return positions[index];
    }

    /// <summary>Sets the point at <paramref name="index"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is outside <see cref="PositionCount"/>.</exception>
    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        positions[index] = position;
    }

    /// <summary>Replaces the points with <paramref name="points"/>.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        PositionCount = points.Length;
        points.CopyTo(positions);
    }

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return useWorldSpace ? p : Transform.TransformPoint(p);
    }

    /// <summary>Length of the line in world metres, the closing piece included for a loop.</summary>
    public float WorldLength
    {
        get
        {
            float total = 0f;
            for (int i = 1; i < positionCount; i++)
            {
                total += Vector3.Distance(GetWorldPosition(i - 1), GetWorldPosition(i));
            }
            if (loop && positionCount > 2)
            {
                total += Vector3.Distance(GetWorldPosition(positionCount - 1), GetWorldPosition(0));
            }
            return total;
        }
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)positionCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The polyline on '{Name}' has {positionCount} points.");
        }
    }
}
