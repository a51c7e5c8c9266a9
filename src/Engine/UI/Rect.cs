using System.Numerics;

namespace Engine.UI;

/// <summary>An axis-aligned rectangle: lower-left corner and size, y up.</summary>
/// <param name="X">Left edge.</param>
/// <param name="Y">Bottom edge (y up).</param>
/// <param name="Width">Width.</param>
/// <param name="Height">Height.</param>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    /// <summary>The rectangle from corner <paramref name="min"/> to corner <paramref name="max"/>.</summary>
    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>The lower-left corner.</summary>
    public Vector2 Min => new(X, Y);

    /// <summary>The upper-right corner.</summary>
    public Vector2 Max => new(X + Width, Y + Height);

    /// <summary>Width and height.</summary>
    public Vector2 Size => new(Width, Height);

    /// <summary>The centre.</summary>
    public Vector2 Center => new(X + (Width / 2f), Y + (Height / 2f));

    /// <summary>True when <paramref name="point"/> lies in the rectangle, edges included (a negative size counts as flipped).</summary>
    public bool Contains(Vector2 point) =>
        point.X >= MathF.Min(X, X + Width) && point.X <= MathF.Max(X, X + Width)
        && point.Y >= MathF.Min(Y, Y + Height) && point.Y <= MathF.Max(Y, Y + Height);

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not meet.</summary>
    public Rect Intersect(Rect other)
    {
        var min = Vector2.Max(Min, other.Min);
        var max = Vector2.Max(min, Vector2.Min(Max, other.Max));
        return FromMinMax(min, max);
    }
}
