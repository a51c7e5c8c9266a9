using System.Numerics;

namespace Engine.Rendering;

/// <summary>The colours of one character.</summary>
/// <param name="Skin">The skin.</param>
/// <param name="Shirt">The shirt.</param>
/// <param name="Pants">The trousers.</param>
/// <param name="Hair">The hair.</param>
public readonly record struct CharacterColors(Color Skin, Color Shirt, Color Pants, Color Hair);

/// <summary>
/// Paints a face: the colour at a point of the face seen from the front (x to the viewer's right, y up, both -1..1)
/// on skin of <c>skin</c>.
/// </summary>
public delegate Color FacePainter(Color skin, float x, float y);

/// <summary>
/// The texture a <see cref="SkinnedLook"/> reads: the face wrapped once around the head on the left half, solid blocks
/// of skin, shirt, trousers and hair on the right (texture coordinates, v up). Every atlas shares this layout, so
/// swapping one for another on a look changes only what is painted.
/// </summary>
public static class CharacterAtlas
{
    /// <summary>Atlas width in pixels (512).</summary>
    public const int Width = 512;
    /// <summary>Atlas height in pixels (256).</summary>
    public const int Height = 256;

    /// <summary>The head's face occupies the left half, wrapped once around the head.</summary>
    public static readonly (float U0, float U1) FaceColumns = (0f, 0.5f);

    /// <summary>Texture coordinate of the skin block.</summary>
    public static readonly Vector2 Skin = new(0.625f, 0.75f);
    /// <summary>Texture coordinate of the shirt block.</summary>
    public static readonly Vector2 Shirt = new(0.875f, 0.75f);
    /// <summary>Texture coordinate of the trousers block.</summary>
    public static readonly Vector2 Pants = new(0.625f, 0.25f);
    /// <summary>Texture coordinate of the hair block.</summary>
    public static readonly Vector2 Hair = new(0.875f, 0.25f);

    /// <summary>The ink of drawn features.</summary>
    public static readonly Color Ink = Color.FromHex("#2B1D1A");

    /// <summary>An atlas in <paramref name="colors"/> with <paramref name="face"/> (a smile when null) on the head.</summary>
    public static Texture Create(CharacterColors colors, FacePainter? face = null, string name = "Character")
    {
        face ??= SmilingFace;
        return new Texture(name, Width, Height, t =>
        {
            int half = Width / 2;
            FillRect(t, half, 0, Width / 4, Height / 2, colors.Skin);
            FillRect(t, half + (Width / 4), 0, Width / 4, Height / 2, colors.Shirt);
            FillRect(t, half, Height / 2, Width / 4, Height / 2, colors.Pants);
            FillRect(t, half + (Width / 4), Height / 2, Width / 4, Height / 2, colors.Hair);
            for (int y = 0; y < Height; y++)
            {
                for (int x = 0; x < half; x++)
                {
                    // Pixel to longitude/latitude on the head, then to the head seen from the front (X right, Y up).
                    float lon = ((x + 0.5f) / half - 0.5f) * MathF.Tau;
                    float v = 1f - ((y + 0.5f) / Height);
                    float sy = (v * 2f) - 1f;
                    float cl = MathF.Sqrt(MathF.Max(0f, 1f - (sy * sy)));
                    float fx = MathF.Sin(lon) * cl;
                    bool front = MathF.Cos(lon) > 0f;
                    t.SetPixel(x, y, front ? face(colors.Skin, fx, sy) : colors.Skin);
                }
            }
        });
    }

    /// <summary>A flat round face for icons, the same drawing as on a character's head.</summary>
    public static Texture FaceIcon(Color skin, FacePainter? face = null, int size = 128, string name = "Face")
    {
        face ??= SmilingFace;
        return new Texture(name, size, size, t =>
        {
            for (int y = 0; y < size; y++)
            {
                for (int x = 0; x < size; x++)
                {
                    float fx = ((x + 0.5f) / size * 2f) - 1f;
                    float fy = 1f - ((y + 0.5f) / size * 2f);
                    bool inside = (fx * fx) + (fy * fy) <= 1f;
                    t.SetPixel(x, y, inside ? face(skin, fx * 0.9f, fy * 0.9f) : Color.Clear);
                }
            }
        });
    }

    /// <summary>Round eyes with a highlight, arched brows, a smile and rosy cheeks.</summary>
    public static Color SmilingFace(Color skin, float x, float y)
    {
        var c = RosyCheeks(skin, x, y);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            float ex = x - (side * 0.3f);
            float ey = y - 0.12f;
            float d = Ellipse(ex, ey, 0.1f, 0.15f);
            if (d < 1f)
            {
                return Ellipse(ex + 0.03f, ey - 0.05f, 0.035f, 0.045f) < 1f ? Color.White : Ink;
            }
            if (MathF.Abs(ex) < 0.1f && MathF.Abs(y - 0.36f + (ex * ex * 2f)) < 0.022f)
            {
                return Ink;
            }
        }
        float r = MathF.Sqrt((x * x) + ((y + 0.04f) * (y + 0.04f)));
        return MathF.Abs(r - 0.26f) < 0.035f && y < -0.14f ? Ink : c;
    }

    /// <summary><paramref name="skin"/> blushed on the two cheeks, the base other faces paint their features on.</summary>
    public static Color RosyCheeks(Color skin, float x, float y)
    {
        var c = skin;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            float d = Ellipse(x - (side * 0.44f), y + 0.1f, 0.14f, 0.08f);
            if (d < 1f)
            {
                c = Color.Lerp(c, Color.FromHex("#F08A8A"), 0.55f * (1f - d));
            }
        }
        return c;
    }

    /// <summary>Below 1 inside the ellipse of radii <paramref name="rx"/>, <paramref name="ry"/> around the origin.</summary>
    public static float Ellipse(float x, float y, float rx, float ry) => ((x / rx) * (x / rx)) + ((y / ry) * (y / ry));

    private static void FillRect(Texture t, int x0, int y0, int w, int h, Color c)
    {
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                t.SetPixel(x, y, c);
            }
        }
    }
}
