/*
 * Turns an image's shape and fill amount into a polygon ready to draw as a triangle fan. Build
 * first writes the full outline, starting at the top centre. It then copies it whole, clips it
 * against one vertical or horizontal line, or cuts it along a ray from the centre. The result
 * lands in Points, Count and Centre, which the next Build overwrites, so a caller has to draw one
 * shape before building another.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Raylib.Ui;

/// <summary>
/// Builds the outline of an image's shape in its local space (clockwise from twelve o'clock, y up) and cuts it
/// down to the filled part. Buffers are reused, so building allocates nothing.
/// </summary>
internal sealed class UiShapes
{
    /// <summary>
    /// The longest outline is an ellipse's 256 points (a rounded rectangle has at most 101), and a
    /// cut adds only a few, so the buffers are not bounds-checked elsewhere.
    /// </summary>
    private const int Capacity = 1024;

    private readonly Vector2[] outline = new Vector2[Capacity];
    /// <summary>
    /// Holds the outline in sweep order for radial fills, mirrored when reversed, so that outline
    /// itself stays unchanged while it is read.
    /// </summary>
    private readonly Vector2[] scratch = new Vector2[Capacity];

    /// <summary>The filled polygon; draw it as a fan around <see cref="Centre"/> (radial) or its first point.</summary>
    public Vector2[] Points { get; private set; } = new Vector2[Capacity];

    /// <summary>
    /// Only the first Count points belong to the current shape; later slots keep values from
    /// earlier builds.
    /// </summary>
    public int Count { get; private set; }

    /// <summary>For radial fills the fan's hub; otherwise null (the polygon is convex, fan from point 0).</summary>
    public Vector2? Centre { get; private set; }

    /// <summary>Builds the shape of <paramref name="image"/> over <paramref name="r"/>; <paramref name="pixelsPerUnit"/> picks the smoothness.</summary>
    public void Build(Engine.UI.Image image, Rect r, float pixelsPerUnit)
    {
        int n = BuildOutline(image.Shape, image.CornerRadius, r, pixelsPerUnit);
        float fill = image.FillAmount;
        Centre = null;
        if (fill >= 1f)
        {
            Copy(outline, n);
            return;
        }
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
                // With X 10, width 200 and fill 0.25 the line is at 60 and the left part stays;
                // reversed, it is at 160 and the right part stays.
                float x = image.FillReversed ? r.X + (r.Width * (1f - fill)) : r.X + (r.Width * fill);
                Count = ClipHalfPlane(outline, n, Points, axis: 0, x, keepBelow: !image.FillReversed);
                break;
            case FillMethod.Vertical:
                float y = image.FillReversed ? r.Y + (r.Height * (1f - fill)) : r.Y + (r.Height * fill);
                Count = ClipHalfPlane(outline, n, Points, axis: 1, y, keepBelow: !image.FillReversed);
                break;
            default:
                // Fill is below 1 here, so the sweep does not exceed 360 degrees and the closing
                // step in BuildRadial always ends the walk.
                BuildRadial(n, r.Center, fill * 360f, image.FillReversed);
                break;
        }
    }

    private int BuildOutline(ImageShape shape, float cornerRadius, Rect r, float pixelsPerUnit)
    {
        var c = r.Center;
        float hw = r.Width / 2f, hh = r.Height / 2f;
        int n = 0;
        // The first point lies on the vertical axis through the centre for each shape. BuildRadial
        // relies on this: it is angle 0, and mirroring leaves it in place.
        outline[n++] = new Vector2(c.X, r.Y + r.Height);
        switch (shape)
        {
            case ImageShape.Ellipse:
                {
                    float perimeterPx = MathF.PI * (hw + hh) * pixelsPerUnit;
                    // Aims at about five pixels per segment: a 100 by 100 ellipse at one pixel per
                    // unit has a perimeter near 314, giving 62 segments.
                    int segments = Math.Clamp((int)(perimeterPx / 5f), 24, 256);
                    for (int i = 1; i < segments; i++)
                    {
                        float a = i * MathF.Tau / segments;
                        outline[n++] = new Vector2(c.X + (hw * MathF.Sin(a)), c.Y + (hh * MathF.Cos(a)));
                    }
                    break;
                }
            // A radius of zero or less falls through to the plain rectangle below.
            case ImageShape.RoundedRectangle when cornerRadius > 0f:
                {
                    // Limiting the radius to half the shorter side keeps the corner arcs from
                    // overlapping.
                    float radius = MathF.Min(cornerRadius, MathF.Min(hw, hh));
                    int perCorner = Math.Clamp((int)(radius * pixelsPerUnit / 3f), 3, 24);
                    // Corner centres clockwise from the upper right; each arc turns a quarter clockwise.
                    Span<Vector2> centres =
                    [
                        new(r.X + r.Width - radius, r.Y + r.Height - radius),
                    new(r.X + r.Width - radius, r.Y + radius),
                    new(r.X + radius, r.Y + radius),
                    new(r.X + radius, r.Y + r.Height - radius),
                ];
                    for (int corner = 0; corner < 4; corner++)
                    {
                        for (int i = 0; i <= perCorner; i++)
                        {
                            // Both ends of each arc are included, so the straight sides appear as
                            // the edges between one arc's last point and the next one's first.
                            float a = (corner * MathF.PI / 2f) + (i * (MathF.PI / 2f) / perCorner);
                            outline[n++] = centres[corner] + new Vector2(radius * MathF.Sin(a), radius * MathF.Cos(a));
                        }
                    }
                    break;
                }
            default:
                outline[n++] = new Vector2(r.X + r.Width, r.Y + r.Height);
                outline[n++] = new Vector2(r.X + r.Width, r.Y);
                outline[n++] = new Vector2(r.X, r.Y);
                outline[n++] = new Vector2(r.X, r.Y + r.Height);
                break;
        }
        return n;
    }

    /// <summary>The part of the outline swept clockwise (anticlockwise when reversed) from twelve o'clock by <paramref name="sweep"/> degrees.</summary>
    private void BuildRadial(int n, Vector2 centre, float sweep, bool reversed)
    {
        Centre = centre;
        Count = 0;
        // Leaves Count at 0 with Centre set, so an empty radial fill has no points to draw.
        if (sweep <= 0f)
        {
            return;
        }
        // Reversed fills mirror the (symmetric) outline, sweep clockwise, then mirror the result back.
        if (reversed)
        {
            // Mirroring reverses the winding, so the points are read backwards to stay clockwise;
            // the modulo keeps point 0 first.
            for (int i = 0; i < n; i++)
            {
                scratch[i] = new Vector2((2f * centre.X) - outline[(n - i) % n].X, outline[(n - i) % n].Y);
            }
        }
        else
        {
            Array.Copy(outline, scratch, n);
        }
        var pts = Points;
        int count = 0;
        pts[count++] = scratch[0];
        float previousAngle = 0f;
        for (int i = 1; i <= n; i++)
        {
            var p = scratch[i % n];
            // The last step returns to point 0, whose own angle would read 0, so it is taken as
            // 360 to close the turn.
            float angle = i == n ? 360f : ClockwiseAngle(p - centre);
            if (angle >= sweep)
            {
                var q = scratch[i - 1];
                // For a 2 by 2 square around the origin and a sweep of 90, the corner (1, 1) at 45
                // degrees is kept. The next, (1, -1) at 135, is past the sweep, so the edge is cut
                // at (1, 0).
                pts[count++] = RayHit(centre, sweep, q, p, previousAngle, angle);
                break;
            }
            pts[count++] = p;
            previousAngle = angle;
        }
        if (reversed)
        {
            for (int i = 0; i < count; i++)
            {
                pts[i] = new Vector2((2f * centre.X) - pts[i].X, pts[i].Y);
            }
        }
        Count = count;
    }

    /// <summary>
    /// Solves centre + u * dir = a + s * edge for s by crossing both sides with dir, which removes
    /// u.
    /// </summary>
    private static Vector2 RayHit(Vector2 centre, float angleDegrees, Vector2 a, Vector2 b, float angleA, float angleB)
    {
        float rad = angleDegrees * MathX.Deg2Rad;
        var dir = new Vector2(MathF.Sin(rad), MathF.Cos(rad));
        var edge = b - a;
        float denominator = Cross(dir, edge);
        // An edge parallel to the ray, or of no length, has no single crossing, so the cut is
        // placed by the share of the angle covered.
        if (MathF.Abs(denominator) < 1e-9f)
        {
            float t = angleB > angleA ? (angleDegrees - angleA) / (angleB - angleA) : 0f;
            return Vector2.Lerp(a, b, t);
        }
        float s = Cross(a - centre, dir) / denominator;
        return a + (edge * Math.Clamp(s, 0f, 1f));
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    private static float ClockwiseAngle(Vector2 d)
    {
        // Passing X before Y measures from twelve o'clock, clockwise: (1, 0) gives 90, and (-1, 0)
        // gives -90, which becomes 270.
        float a = MathF.Atan2(d.X, d.Y) * (180f / MathF.PI);
        return a < 0f ? a + 360f : a;
    }

    /// <summary>Sutherland–Hodgman against one axis-aligned line.</summary>
    private static int ClipHalfPlane(Vector2[] input, int n, Vector2[] output, int axis, float limit, bool keepBelow)
    {
        // Output must be a different array from input, since an edge can emit two points and
        // overtake the reading position. Points on the line count as inside.
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            var a = input[i];
            var b = input[(i + 1) % n];
            float va = axis == 0 ? a.X : a.Y;
            float vb = axis == 0 ? b.X : b.Y;
            bool ina = keepBelow ? va <= limit : va >= limit;
            bool inb = keepBelow ? vb <= limit : vb >= limit;
            if (ina)
            {
                output[count++] = a;
            }
            if (ina != inb)
            {
                // The ends lie on different sides, so va and vb differ and the division is
                // defined. From 50 to 100 with the limit at 60, t is 0.2.
                float t = (limit - va) / (vb - va);
                output[count++] = Vector2.Lerp(a, b, t);
            }
        }
        return count;
    }

    private void Copy(Vector2[] source, int n)
    {
        Array.Copy(source, Points, n);
        Count = n;
    }
}
