/*
 * Draws the props' surface and effect pictures from formulas, so no image files are read. Apart
 * from Dirt, which hands its colours and seed to TextureFactory, the methods pass the Texture
 * constructor a callback that walks the pixels and sets each from its x and y alone. Nothing is
 * random and no state is kept, so equal arguments give equal pictures. A call creates a new
 * texture, which is why PropPalette makes them in its constructor and shares them through its
 * materials.
 */
using Engine;
using Engine.Rendering;

/// <summary>Pictures the props need beyond the engine's ready ones, drawn in code: bank notes, grave earth, tears, stone, belts, roofs.</summary>
public static class PropTextures
{
    /// <summary>Speckled polished stone for headstones.</summary>
    public static Texture Granite(int size = 64)
    {
        return new Texture("Granite", size, size, t =>
        {
            var light = Color.FromHex("#B7BEC8");
            var dark = Color.FromHex("#8E97A3");
            for (int y = 0; y < size; y++)
            {
                for (int x = 0; x < size; x++)
                {
                    // Flecks are picked from the hash's low bits: a remainder of 0 by 16 gives a
                    // dark one, about 1 pixel in 16, and a remainder of 1 by 32 a light one, about
                    // 1 in 32. The two cases can't overlap.
                    uint h = Hash(x, y, 17);
                    // Broad diagonal waves under the flecks: the blend swings between 0.30 and
                    // 0.80, so neither base colour appears pure.
                    var c = Color.Lerp(dark, light, 0.55f + (0.25f * MathF.Sin((x * 0.21f) + (y * 0.13f))));
                    if ((h & 15) == 0)
                    {
                        c = Color.Lerp(c, Color.FromHex("#5E6672"), 0.6f);
                    }
                    else if ((h & 31) == 1)
                    {
                        c = Color.Lerp(c, Color.White, 0.5f);
                    }
                    t.SetPixel(x, y, c);
                }
            }
        });
    }

    /// <summary>Dark rubber with light ribs across it, so the belt's motion shows when its offset scrolls along v.</summary>
    public static Texture Belt(int size = 64)
    {
        return new Texture("Belt", size, size, t =>
        {
            var rubber = Color.FromHex("#3A3F47");
            var rib = Color.FromHex("#5A616C");
            for (int y = 0; y < size; y++)
            {
                // Four bands at sizes divisible by 4, so the picture repeats without a jump as it
                // scrolls. At 64 a band is 16 rows: 3 of rib, 2 of dark groove, 11 of rubber. A
                // size below 4 would divide by zero.
                int band = y % (size / 4);
                var c = band < 3 ? rib : band < 5 ? Color.FromHex("#2A2E34") : rubber;
                for (int x = 0; x < size; x++)
                {
                    t.SetPixel(x, y, x < 3 || x >= size - 3 ? Color.FromHex("#23262B") : c);
                }
            }
        });
    }

    /// <summary>Rows of rounded clay tiles.</summary>
    public static Texture RoofTiles(int size = 64)
    {
        return new Texture("RoofTiles", size, size, t =>
        {
            var clay = Color.FromHex("#C8553D");
            var shade = Color.FromHex("#963A2A");
            int rows = 4;
            int rowHeight = size / rows;
            for (int y = 0; y < size; y++)
            {
                int row = y / rowHeight;
                float inRow = (y % rowHeight) / (float)rowHeight;
                for (int x = 0; x < size; x++)
                {
                    // Odd rows move by half a tile (8 pixels of 16 at size 64) so the joints
                    // stagger. The row count must stay even for the stagger to carry on where the
                    // texture repeats.
                    int shift = row % 2 == 0 ? 0 : size / 8;
                    float across = ((x + shift) % (size / 4)) / (size / 4f);
                    float round = MathF.Sin(across * MathF.PI);
                    t.SetPixel(x, y, Color.Lerp(shade, clay, MathX.Clamp01((round * 0.7f) + (inRow * 0.5f))));
                }
            }
        });
    }

    /// <summary>Wide stripes along u for awnings.</summary>
    public static Texture Stripes(Color a, Color b, int size = 32)
    {
        return new Texture("Stripes", size, size, t =>
        {
            for (int y = 0; y < size; y++)
            {
                for (int x = 0; x < size; x++)
                {
                    // One pair of stripes only; the awning's material repeats it through its
                    // texture scale.
                    t.SetPixel(x, y, x < size / 2 ? a : b);
                }
            }
        });
    }

    /// <summary>A four-pointed twinkle star fading to clear.</summary>
    public static Texture Sparkle(int size = 64)
    {
        return new Texture("Sparkle", size, size, t =>
        {
            for (int y = 0; y < size; y++)
            {
                for (int x = 0; x < size; x++)
                {
                    // Half a pixel is added to sample pixel centres, which keeps the star
                    // symmetric about the middle.
                    float dx = MathF.Abs(((x + 0.5f) / size * 2f) - 1f);
                    float dy = MathF.Abs(((y + 0.5f) / size * 2f) - 1f);
                    // The product dx * dy vanishes on the axes and grows quickly off them, which
                    // leaves four thin arms. Halfway along an arm (0.5, 0) star is 0.725, while at
                    // (0.25, 0.25) it is already clamped to 0 and only the round core shows.
                    float star = MathX.Clamp01(1f - ((dx * dy * 14f) + ((dx + dy) * 0.55f)));
                    float core = MathX.Clamp01(1f - (MathF.Sqrt((dx * dx) + (dy * dy)) * 2.2f));
                    float a = MathX.Clamp01(star + core);
                    t.SetPixel(x, y, Color.White.WithAlpha(a * a));
                }
            }
        });
    }

    /// <summary>A lumpy cloud of dust.</summary>
    public static Texture Puff(int size = 64)
    {
        return new Texture("Puff", size, size, t =>
        {
            for (int y = 0; y < size; y++)
            {
                for (int x = 0; x < size; x++)
                {
                    float dx = ((x + 0.5f) / size * 2f) - 1f;
                    float dy = ((y + 0.5f) / size * 2f) - 1f;
                    float angle = MathF.Atan2(dy, dx);
                    // The outline radius stays between 0.61 and 0.95, inside the picture's edge.
                    // Whole-number multiples of the angle make the lumps meet where Atan2 jumps
                    // from pi to -pi; a fraction would leave a notch.
                    float edge = 0.78f + (0.12f * MathF.Sin(angle * 5f)) + (0.05f * MathF.Sin(angle * 11f));
                    float r = MathF.Sqrt((dx * dx) + (dy * dy)) / edge;
                    // Solid up to two thirds of the outline radius, then fading to clear at the
                    // outline.
                    float a = MathX.Clamp01((1f - r) * 3f);
                    float light = MathX.Clamp01(0.75f + (0.25f * (-dy - dx) * 0.5f));
                    t.SetPixel(x, y, new Color(light, light, light, a));
                }
            }
        });
    }

    /// <summary>A green bank note with a border and a round emblem.</summary>
    public static Texture PaperMoney(int width = 128, int height = 64)
    {
        return new Texture("PaperMoney", width, height, t =>
        {
            var paper = Color.FromHex("#7FCB6A");
            var ink = Color.FromHex("#2F7A3A");
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    int edge = Math.Min(Math.Min(x, width - 1 - x), Math.Min(y, height - 1 - y));
                    // Both axes are divided by a share of the height, so the emblem is a circle in
                    // pixels on a wide note, about 20 pixels in radius at height 64.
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
        });
    }

    /// <summary>A tear drop, point up.</summary>
    public static Texture Teardrop(int size = 64)
    {
        return new Texture("Teardrop", size, size, t =>
        {
            for (int y = 0; y < size; y++)
            {
                for (int x = 0; x < size; x++)
                {
                    float dx = ((x + 0.5f) / size * 2f) - 1f;
                    float dy = ((y + 0.5f) / size * 2f) - 1f;
                    // Below dy = 0.2 the half-width widens evenly from 0.02 at the point, for
                    // example 0.32 at dy = -0.4. From there on a circle of radius 0.6 takes over,
                    // and the two widths nearly match at the join (0.62 and 0.6).
                    float radius = dy < 0.2f ? 0.02f + ((dy + 1f) * 0.5f) : 0.6f;
                    float r = dy < 0.2f ? MathF.Abs(dx) / MathF.Max(0.01f, radius) : MathF.Sqrt((dx * dx) + ((dy - 0.2f) * (dy - 0.2f))) / 0.6f;
                    float a = MathX.Clamp01((1f - r) * 4f);
                    var c = Color.Lerp(Color.FromHex("#4FA8F0"), Color.FromHex("#D8F0FF"), MathX.Clamp01(-dx - (dy * 0.3f)));
                    t.SetPixel(x, y, c.WithAlpha(a));
                }
            }
        });
    }

    /// <summary>Loose earth for grave mounds and holes.</summary>
    public static Texture Dirt(int size = 128, int seed = 5) =>
        TextureFactory.Mottled("Dirt", Color.FromHex("#5E3F27"), Color.FromHex("#8B6241"), size, seed);

    /// <summary>
    /// Repeatable noise from a pixel and a seed. It relies on uint arithmetic wrapping on overflow,
    /// so it must not run in a checked context.
    /// </summary>
    private static uint Hash(int x, int y, int seed)
    {
        uint h = ((uint)x * 374761393u) + ((uint)y * 668265263u) + ((uint)seed * 2246822519u);
        h = (h ^ (h >> 13)) * 1274126177u;
        // Folds high bits into the low ones, which Granite tests. The low bits of a plain product
        // depend only on the low bits of its inputs, so without the folds the flecks would repeat
        // every few pixels.
        return h ^ (h >> 16);
    }
}
