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

    [Designer]
    public Vector3[] positions = [];

    [Designer]
    public int positionCount;

    [Designer]
    public bool useWorldSpace;

    /// <summary>Joins the last point back to the first.</summary>
    [Designer]
    public bool loop;

    [Designer]
    public float width = 0.3f;

    [Designer]
    public Color color = Color.White;

    [Designer]
    public Material? material;

    [Designer]
    public LineAlignment alignment = LineAlignment.Flat;

    /// <summary>With true the texture repeats every strip width; with false it stretches once over the line.</summary>
    [Designer]
    public bool tileTexture = true;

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

    public bool UseWorldSpace
    {
        get => useWorldSpace;
        set => useWorldSpace = value;
    }

    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    public Material? Material
    {
        get => material;
        set => material = value;
    }

    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return positions[index];
    }

    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        positions[index] = position;
    }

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
