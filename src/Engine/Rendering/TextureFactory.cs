namespace Engine.Rendering;

/// <summary>The colours of one character.</summary>
public readonly record struct CharacterColors(Color Skin, Color Shirt, Color Pants, Color Hair)
{
    public static readonly CharacterColors Worker = new(
        Color.FromHex("#F2C6A0"), Color.FromHex("#3E6FB0"), Color.FromHex("#3B3F4A"), Color.FromHex("#5A3A22"));

    public static readonly CharacterColors Mourner = new(
        Color.FromHex("#E8B48C"), Color.FromHex("#2E2E36"), Color.FromHex("#23232A"), Color.FromHex("#2A1E18"));
}

/// <summary>Where a character's parts read their colour in a character atlas (texture coordinates, v up).</summary>
public static class CharacterAtlas
{
    public const int Width = 512;
    public const int Height = 256;

    /// <summary>The head's face occupies the left half, wrapped once around the head.</summary>
    public static readonly (float U0, float U1) FaceColumns = (0f, 0.5f);

    public static readonly System.Numerics.Vector2 Skin = new(0.625f, 0.75f);
    public static readonly System.Numerics.Vector2 Shirt = new(0.875f, 0.75f);
    public static readonly System.Numerics.Vector2 Pants = new(0.625f, 0.25f);
    public static readonly System.Numerics.Vector2 Hair = new(0.875f, 0.25f);
}

/// <summary>Pictures made in code: character atlases with faces, ground, wood, stone, paper money, particle sprites.</summary>
public static class TextureFactory
{
    /// <summary>
    /// A character's atlas: the face (smiling, or weeping with <paramref name="crying"/>) wrapped around the head on the
    /// left half, and solid blocks of skin, shirt, trousers and hair on the right. Both looks share one layout, so
    /// swapping one for the other changes only the face.
    /// </summary>
    public static Texture CharacterAtlas(CharacterColors colors, bool crying, string? name = null)
    {
        const int w = Rendering.CharacterAtlas.Width;
        const int h = Rendering.CharacterAtlas.Height;
        var t = new Texture(name ?? (crying ? "CharacterCrying" : "Character"), w, h);
        int half = w / 2;
        FillRect(t, half, 0, w / 4, h / 2, colors.Skin);
        FillRect(t, half + (w / 4), 0, w / 4, h / 2, colors.Shirt);
        FillRect(t, half, h / 2, w / 4, h / 2, colors.Pants);
        FillRect(t, half + (w / 4), h / 2, w / 4, h / 2, colors.Hair);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < half; x++)
            {
                // Pixel to longitude/latitude on the head, then to the head seen from the front (X right, Y up).
                float lon = ((x + 0.5f) / half - 0.5f) * MathF.Tau;
                float v = 1f - ((y + 0.5f) / h);
                float sy = (v * 2f) - 1f;
                float cl = MathF.Sqrt(MathF.Max(0f, 1f - (sy * sy)));
                float fx = MathF.Sin(lon) * cl;
                bool front = MathF.Cos(lon) > 0f;
                t.SetPixel(x, y, front ? FacePixel(colors.Skin, fx, sy, crying) : colors.Skin);
            }
        }
        t.MarkChanged();
        return t;
    }

    /// <summary>A flat face for icons, the same drawing as on a character's head.</summary>
    public static Texture Face(Color skin, bool crying, int size = 128)
    {
        var t = new Texture(crying ? "CryingFace" : "Face", size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float fx = ((x + 0.5f) / size * 2f) - 1f;
                float fy = 1f - ((y + 0.5f) / size * 2f);
                bool inside = (fx * fx) + (fy * fy) <= 1f;
                t.SetPixel(x, y, inside ? FacePixel(skin, fx * 0.9f, fy * 0.9f, crying) : Color.Clear);
            }
        }
        t.MarkChanged();
        return t;
    }

    /// <summary>Face features at a point of the front view (x to the viewer's right, y up, both -1..1).</summary>
    private static Color FacePixel(Color skin, float x, float y, bool crying)
    {
        var ink = Color.FromHex("#2B1D1A");
        var c = skin;
        // Rosy cheeks.
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            float d = Ellipse(x - (side * 0.44f), y + 0.1f, 0.14f, 0.08f);
            if (d < 1f)
            {
                c = Color.Lerp(c, Color.FromHex("#F08A8A"), 0.55f * (1f - d));
            }
        }
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            float ex = x - (side * 0.3f);
            float ey = y - 0.12f;
            if (crying)
            {
                // Squeezed-shut eyes: thick arcs, brows tilted up in the middle, tears running down.
                float arc = MathF.Abs(MathF.Sqrt((ex * ex) + ((ey + 0.1f) * (ey + 0.1f))) - 0.12f);
                if (arc < 0.035f && ey > -0.02f)
                {
                    return ink;
                }
                float browY = 0.36f + (side * ex * 0.6f) - (MathF.Abs(ex) * 0.1f);
                if (MathF.Abs(ex) < 0.13f && MathF.Abs(y - browY - (side * -0.05f)) < 0.022f)
                {
                    return ink;
                }
                float tearX = x - (side * 0.3f);
                if (MathF.Abs(tearX) < 0.045f + (0.02f * MathF.Sin(y * 20f)) && y < 0.05f && y > -0.5f)
                {
                    return Color.Lerp(Color.FromHex("#63B7F5"), Color.White, MathF.Max(0f, 0.3f - MathF.Abs(tearX) * 5f));
                }
            }
            else
            {
                float d = Ellipse(ex, ey, 0.1f, 0.15f);
                if (d < 1f)
                {
                    return Ellipse(ex + 0.03f, ey - 0.05f, 0.035f, 0.045f) < 1f ? Color.White : ink;
                }
                if (MathF.Abs(ex) < 0.1f && MathF.Abs(y - 0.36f + (ex * ex * 2f)) < 0.022f)
                {
                    return ink;
                }
            }
        }
        // Mouth: a smile, or a wide-open wail.
        if (crying)
        {
            float d = Ellipse(x, y + 0.28f, 0.16f, 0.11f);
            if (d < 1f)
            {
                return Ellipse(x, y + 0.34f, 0.09f, 0.045f) < 1f ? Color.FromHex("#E5646B") : Color.FromHex("#5B1A1E");
            }
        }
        else
        {
            float r = MathF.Sqrt((x * x) + ((y + 0.04f) * (y + 0.04f)));
            if (MathF.Abs(r - 0.26f) < 0.035f && y < -0.14f)
            {
                return ink;
            }
        }
        return c;
    }

    public static Texture Grass(int size = 256, int seed = 7)
    {
        var t = new Texture("Grass", size, size);
        var light = Color.FromHex("#8CCB5E");
        var dark = Color.FromHex("#6BAF48");
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float n = TileNoise(x, y, size, 32, seed) * 0.6f + (TileNoise(x, y, size, 8, seed + 1) * 0.4f);
                var c = Color.Lerp(dark, light, n);
                uint hash = Hash((uint)x, (uint)y, (uint)seed);
                if ((hash & 63) == 0)
                {
                    c = Color.Lerp(c, Color.FromHex("#B8E07A"), 0.6f);
                }
                t.SetPixel(x, y, c);
            }
        }
        t.MarkChanged();
        return t;
    }

    /// <summary>Planks running along u, with grain and dark seams.</summary>
    public static Texture Wood(int size = 128, int planks = 4, int seed = 3, Color? tint = null)
    {
        var t = new Texture("Wood", size, size);
        var baseColor = tint ?? Color.FromHex("#8A5A36");
        int plankHeight = size / planks;
        for (int y = 0; y < size; y++)
        {
            int plank = y / plankHeight;
            float shade = 0.85f + (0.3f * (Hash((uint)plank, 5u, (uint)seed) % 100 / 100f));
            for (int x = 0; x < size; x++)
            {
                float grain = 0.5f + (0.5f * MathF.Sin((x * 0.15f) + (TileNoise(x, y, size, 16, seed + plank) * 6f) + (y * 0.9f)));
                var c = Scale(baseColor, shade * (0.88f + (0.12f * grain)));
                if (y % plankHeight == 0 || y % plankHeight == plankHeight - 1)
                {
                    c = Scale(baseColor, 0.55f);
                }
                t.SetPixel(x, y, c);
            }
        }
        t.MarkChanged();
        return t;
    }

    /// <summary>Paving stones in a staggered pattern with light mortar.</summary>
    public static Texture Stone(int size = 128, int seed = 11)
    {
        var t = new Texture("Stone", size, size);
        var mortar = Color.FromHex("#CFC6B4");
        int rows = 3;
        int rowHeight = size / rows;
        for (int y = 0; y < size; y++)
        {
            int row = y / rowHeight;
            int shift = row % 2 == 0 ? 0 : size / 4;
            for (int x = 0; x < size; x++)
            {
                int sx = (x + shift) % size;
                int col = sx / (size / 2);
                int lx = sx % (size / 2);
                int ly = y % rowHeight;
                float edge = MathF.Min(MathF.Min(lx, (size / 2) - 1 - lx), MathF.Min(ly, rowHeight - 1 - ly));
                float tone = 0.85f + (0.15f * (Hash((uint)col, (uint)row, (uint)seed) % 100 / 100f));
                float n = TileNoise(x, y, size, 16, seed) * 0.12f;
                var stone = Scale(Color.FromHex("#A9A39A"), tone + n - 0.06f);
                var c = edge < 2.5f ? mortar : edge < 5f ? Scale(stone, 1.08f) : stone;
                t.SetPixel(x, y, c);
            }
        }
        t.MarkChanged();
        return t;
    }

    /// <summary>A green bank note with a border and a round emblem.</summary>
    public static Texture PaperMoney(int width = 128, int height = 64)
    {
        var t = new Texture("PaperMoney", width, height);
        var paper = Color.FromHex("#7FCB6A");
        var ink = Color.FromHex("#2F7A3A");
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int edge = Math.Min(Math.Min(x, width - 1 - x), Math.Min(y, height - 1 - y));
                float cx = (x - (width / 2f)) / (height * 0.32f);
                float cy = (y - (height / 2f)) / (height * 0.32f);
                float r = MathF.Sqrt((cx * cx) + (cy * cy));
                Color c = edge < 3 ? ink : edge < 6 ? Color.FromHex("#A8E08F") : paper;
                if (r < 1f)
                {
                    c = r > 0.8f ? ink : Color.FromHex("#A8E08F");
                    // A dollar-like S stroke in the emblem.
                    if (MathF.Abs(cx) < 0.08f || (MathF.Abs(MathF.Abs(cy) - 0.35f) < 0.1f && MathF.Abs(cx) < 0.4f))
                    {
                        c = ink;
                    }
                }
                t.SetPixel(x, y, c);
            }
        }
        t.MarkChanged();
        return t;
    }

    /// <summary>Loose earth for grave mounds and holes.</summary>
    public static Texture Dirt(int size = 128, int seed = 5)
    {
        var t = new Texture("Dirt", size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float n = (TileNoise(x, y, size, 16, seed) * 0.7f) + (TileNoise(x, y, size, 4, seed + 3) * 0.3f);
                t.SetPixel(x, y, Color.Lerp(Color.FromHex("#5E3F27"), Color.FromHex("#8B6241"), n));
            }
        }
        t.MarkChanged();
        return t;
    }

    /// <summary>A round dot fading to transparent at its edge (particles, blob shadows).</summary>
    public static Texture SoftDot(int size = 64)
    {
        var t = new Texture("SoftDot", size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = ((x + 0.5f) / size * 2f) - 1f;
                float dy = ((y + 0.5f) / size * 2f) - 1f;
                float a = MathX.Clamp01(1f - MathF.Sqrt((dx * dx) + (dy * dy)));
                t.SetPixel(x, y, Color.White.WithAlpha(a * a * (3f - (2f * a))));
            }
        }
        t.MarkChanged();
        return t;
    }

    /// <summary>A tear drop, point up.</summary>
    public static Texture Teardrop(int size = 64)
    {
        var t = new Texture("Teardrop", size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = ((x + 0.5f) / size * 2f) - 1f;
                float dy = ((y + 0.5f) / size * 2f) - 1f;
                float radius = dy < 0.2f ? 0.02f + ((dy + 1f) * 0.5f) : 0.6f;
                float r = dy < 0.2f ? MathF.Abs(dx) / MathF.Max(0.01f, radius) : MathF.Sqrt((dx * dx) + ((dy - 0.2f) * (dy - 0.2f))) / 0.6f;
                float a = MathX.Clamp01((1f - r) * 4f);
                var c = Color.Lerp(Color.FromHex("#4FA8F0"), Color.FromHex("#D8F0FF"), MathX.Clamp01(-dx - (dy * 0.3f)));
                t.SetPixel(x, y, c.WithAlpha(a));
            }
        }
        t.MarkChanged();
        return t;
    }

    /// <summary>White chevrons pointing along +u on clear, for arrow paths that scroll.</summary>
    public static Texture Chevrons(int size = 64)
    {
        var t = new Texture("Chevrons", size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size;
                float v = MathF.Abs(((y + 0.5f) / size) - 0.5f);
                float d = MathF.Abs(u - 0.65f + v);
                float a = MathX.Clamp01((0.12f - d) * 40f) * (v < 0.38f ? 1f : 0f);
                t.SetPixel(x, y, Color.White.WithAlpha(a));
            }
        }
        t.MarkChanged();
        return t;
    }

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

    private static float Ellipse(float x, float y, float rx, float ry) => ((x / rx) * (x / rx)) + ((y / ry) * (y / ry));

    private static Color Scale(Color c, float k) => new(MathX.Clamp01(c.R * k), MathX.Clamp01(c.G * k), MathX.Clamp01(c.B * k), c.A);

    /// <summary>Smooth value noise that wraps at <paramref name="size"/>, 0..1.</summary>
    private static float TileNoise(int x, int y, int size, int cell, int seed)
    {
        int cells = Math.Max(1, size / cell);
        float fx = x / (float)cell;
        float fy = y / (float)cell;
        int x0 = (int)fx;
        int y0 = (int)fy;
        float tx = fx - x0;
        float ty = fy - y0;
        tx = tx * tx * (3f - (2f * tx));
        ty = ty * ty * (3f - (2f * ty));
        float Corner(int cx, int cy) => Hash((uint)(cx % cells), (uint)(cy % cells), (uint)seed) % 1000 / 1000f;
        float a = Corner(x0, y0);
        float b = Corner(x0 + 1, y0);
        float c = Corner(x0, y0 + 1);
        float d = Corner(x0 + 1, y0 + 1);
        return a + ((b - a) * tx) + ((c - a) * ty) + ((a - b - c + d) * tx * ty);
    }

    private static uint Hash(uint x, uint y, uint seed)
    {
        uint h = (x * 374761393u) + (y * 668265263u) + (seed * 2246822519u);
        h = (h ^ (h >> 13)) * 1274126177u;
        return h ^ (h >> 16);
    }
}
