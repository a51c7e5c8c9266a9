/*
 * Builds square textures whose pixels come from arithmetic on coordinates and a seed. Each public
 * method returns at once with a Texture holding a painter, and the loops run when that texture's
 * pixels are first read. The painters use only captured arguments and the pure helpers below, so
 * the picture does not depend on when that happens. Patterned surfaces mix TileNoise, which
 * interpolates Hash values on a wrapping grid, while the dot and chevrons are shaped by distance
 * alone.
 */
namespace Engine.Rendering;

/// <summary>Pictures made in code: ground, wood, stone, mottled noise, particle and path sprites.</summary>
public static class TextureFactory
{
    /// <summary>Mown lawn: two octaves of soft green noise with a few bright blades.</summary>
    public static Texture Grass(int size = 256, int seed = 7)
    {
        return new Texture("Grass", size, size, t =>
        {
            var light = Color.FromHex("#8CCB5E");
            var dark = Color.FromHex("#6BAF48");
            for (int y = 0; y < size; y++)
            {
                for (int x = 0; x < size; x++)
                {
                    // The weights add up to 1, so n stays within 0..1 for the blend; the second
                    // octave takes another seed so the two grids do not line up.
                    float n = TileNoise(x, y, size, 32, seed) * 0.6f + (TileNoise(x, y, size, 8, seed + 1) * 0.4f);
                    var c = Color.Lerp(dark, light, n);
                    uint hash = Hash((uint)x, (uint)y, (uint)seed);
                    // True when the low six bits are zero, so about one pixel in 64 becomes a
                    // bright blade.
                    if ((hash & 63) == 0)
                    {
                        c = Color.Lerp(c, Color.FromHex("#B8E07A"), 0.6f);
                    }
                    t.SetPixel(x, y, c);
                }
            }
        });
    }

    /// <summary>Planks running along u, with grain and dark seams.</summary>
    public static Texture Wood(int size = 128, int planks = 4, int seed = 3, Color? tint = null)
    {
        return new Texture("Wood", size, size, t =>
        {
            var baseColor = tint ?? Color.FromHex("#8A5A36");
            // Must come out at least 1 because rows are divided by it, so planks may not exceed
            // size. The defaults give 128 / 4 = 32 rows each.
            int plankHeight = size / planks;
            for (int y = 0; y < size; y++)
            {
                int plank = y / plankHeight;
                // One brightness per plank, from 0.85 to just under 1.15, picked by hashing the
                // plank number.
                float shade = 0.85f + (0.3f * (Hash((uint)plank, 5u, (uint)seed) % 100 / 100f));
                for (int x = 0; x < size; x++)
                {
                    // Noise shifts the sine's phase by up to 6 radians, which bends the grain
                    // lines; adding the plank number to the seed gives each plank its own bends.
                    float grain = 0.5f + (0.5f * MathF.Sin((x * 0.15f) + (TileNoise(x, y, size, 16, seed + plank) * 6f) + (y * 0.9f)));
                    var c = Scale(baseColor, shade * (0.88f + (0.12f * grain)));
                    // The first and last row of a plank are both dark, so neighbouring planks meet
                    // in a seam two pixels wide.
                    if (y % plankHeight == 0 || y % plankHeight == plankHeight - 1)
                    {
                        c = Scale(baseColor, 0.55f);
                    }
                    t.SetPixel(x, y, c);
                }
            }
        });
    }

    /// <summary>Paving stones in a staggered pattern with light mortar.</summary>
    public static Texture Stone(int size = 128, int seed = 11)
    {
        return new Texture("Stone", size, size, t =>
        {
            var mortar = Color.FromHex("#CFC6B4");
            int rows = 3;
            int rowHeight = size / rows;
            for (int y = 0; y < size; y++)
            {
                // With size 128 a row is 42 pixels high, so y = 126 and 127 fall in a fourth row;
                // their ly is 0 or 1, which makes them all mortar.
                int row = y / rowHeight;
                int shift = row % 2 == 0 ? 0 : size / 4;
                for (int x = 0; x < size; x++)
                {
                    int sx = (x + shift) % size;
                    int col = sx / (size / 2);
                    int lx = sx % (size / 2);
                    int ly = y % rowHeight;
                    // Pixels to the nearest side of the stone, 0 on its border: 0 to 2 become
                    // mortar, 3 and 4 a lighter rim.
                    float edge = MathF.Min(MathF.Min(lx, (size / 2) - 1 - lx), MathF.Min(ly, rowHeight - 1 - ly));
                    float tone = 0.85f + (0.15f * (Hash((uint)col, (uint)row, (uint)seed) % 100 / 100f));
                    float n = TileNoise(x, y, size, 16, seed) * 0.12f;
                    // Taking away 0.06 centres the 0..0.12 noise, so it lightens as much as it
                    // darkens.
                    var stone = Scale(Color.FromHex("#A9A39A"), tone + n - 0.06f);
                    var c = edge < 2.5f ? mortar : edge < 5f ? Scale(stone, 1.08f) : stone;
                    t.SetPixel(x, y, c);
                }
            }
        });
    }

    /// <summary>
    /// Two octaves of value noise between <paramref name="dark"/> and <paramref name="light"/>, tiling at
    /// <paramref name="size"/>: coarse blotches of <paramref name="coarseCell"/> pixels carrying
    /// <paramref name="coarseWeight"/> of the shade, fine grain of <paramref name="fineCell"/> the rest (earth, gravel, bark).
    /// </summary>
    public static Texture Mottled(string name, Color dark, Color light, int size = 128, int seed = 5,
        int coarseCell = 16, int fineCell = 4, float coarseWeight = 0.7f)
    {
        return new Texture(name, size, size, t =>
        {
            for (int y = 0; y < size; y++)
            {
                for (int x = 0; x < size; x++)
                {
                    // The two weights sum to 1, which keeps n between the dark and light ends.
                    float n = (TileNoise(x, y, size, coarseCell, seed) * coarseWeight)
                        + (TileNoise(x, y, size, fineCell, seed + 3) * (1f - coarseWeight));
                    t.SetPixel(x, y, Color.Lerp(dark, light, n));
                }
            }
        });
    }

    /// <summary>A round dot fading to transparent at its edge (particles, blob shadows).</summary>
    public static Texture SoftDot(int size = 64)
    {
        return new Texture("SoftDot", size, size, t =>
        {
            for (int y = 0; y < size; y++)
            {
                for (int x = 0; x < size; x++)
                {
                    float dx = ((x + 0.5f) / size * 2f) - 1f;
                    float dy = ((y + 0.5f) / size * 2f) - 1f;
                    // 1 at the centre, 0 from the inscribed circle outwards, so corners are clear.
                    // The smoothstep below flattens both ends of the fade: 0.5 stays 0.5, 0.25
                    // drops to about 0.16.
                    float a = MathX.Clamp01(1f - MathF.Sqrt((dx * dx) + (dy * dy)));
                    t.SetPixel(x, y, Color.White.WithAlpha(a * a * (3f - (2f * a))));
                }
            }
        });
    }

    /// <summary>White chevrons pointing along +u on clear, for arrow paths that scroll.</summary>
    public static Texture Chevrons(int size = 64)
    {
        return new Texture("Chevrons", size, size, t =>
        {
            for (int y = 0; y < size; y++)
            {
                for (int x = 0; x < size; x++)
                {
                    float u = (x + 0.5f) / size;
                    float v = MathF.Abs(((y + 0.5f) / size) - 0.5f);
                    // Zero along u = 0.65 - v: the tip sits at u = 0.65 on the centre line and the
                    // arms trail back to u = 0.27 where v reaches 0.38.
                    float d = MathF.Abs(u - 0.65f + v);
                    // Solid up to d = 0.095, then fading out by 0.12. The band spans u from about
                    // 0.15 to 0.77, leaving a clear gap between repeats.
                    float a = MathX.Clamp01((0.12f - d) * 40f) * (v < 0.38f ? 1f : 0f);
                    t.SetPixel(x, y, Color.White.WithAlpha(a));
                }
            }
        });
    }

    /// <summary>
    /// Clamps because callers pass factors above 1, such as a bright plank or a stone's rim; alpha
    /// is kept.
    /// </summary>
    private static Color Scale(Color c, float k) => new(MathX.Clamp01(c.R * k), MathX.Clamp01(c.G * k), MathX.Clamp01(c.B * k), c.A);

    /// <summary>Smooth value noise that wraps at <paramref name="size"/>, 0..1.</summary>
    private static float TileNoise(int x, int y, int size, int cell, int seed)
    {
        // The wrap is seamless when cell divides size. For size 128 and cell 16 there are 8 cells,
        // and at x = 127 the right corner is 8 % 8 = 0, the one x = 0 starts from.
        int cells = Math.Max(1, size / cell);
        float fx = x / (float)cell;
        float fy = y / (float)cell;
        int x0 = (int)fx;
        int y0 = (int)fy;
        float tx = fx - x0;
        float ty = fy - y0;
        // Smoothstep makes the slope zero at grid lines, which hides the cell edges.
        tx = tx * tx * (3f - (2f * tx));
        ty = ty * ty * (3f - (2f * ty));
        float Corner(int cx, int cy) => Hash((uint)(cx % cells), (uint)(cy % cells), (uint)seed) % 1000 / 1000f;
        float a = Corner(x0, y0);
        float b = Corner(x0 + 1, y0);
        float c = Corner(x0, y0 + 1);
        float d = Corner(x0 + 1, y0 + 1);
        // Bilinear blend of the four corners, multiplied out.
        return a + ((b - a) * tx) + ((c - a) * ty) + ((a - b - c + d) * tx * ty);
    }

    /// <summary>
    /// Relies on uint arithmetic wrapping. The shifts fold high bits into the low ones, which
    /// callers pick out with masks and remainders.
    /// </summary>
    private static uint Hash(uint x, uint y, uint seed)
    {
        uint h = (x * 374761393u) + (y * 668265263u) + (seed * 2246822519u);
        h = (h ^ (h >> 13)) * 1274126177u;
        return h ^ (h >> 16);
    }
}
