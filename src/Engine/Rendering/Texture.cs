namespace Engine.Rendering;

/// <summary>
/// A picture made in code, kept as RGBA bytes (row 0 at the top). Drawing backends upload it when first used and again
/// whenever <see cref="Version"/> changes. A texture made with a painter makes its pixels on first read, so a run that
/// never draws (headless) never pays for them.
/// </summary>
public sealed class Texture
{
    private byte[]? pixels;
    private Action<Texture>? pending;

    /// <summary>A clear texture of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A size is 0 or less.</exception>
    public Texture(string name, int width, int height)
        : this(name, width, height, paint: null)
    {
        pixels = new byte[width * height * 4];
    }

    /// <summary>
    /// A texture whose pixels <paramref name="paint"/> makes (starting from clear) when they are first read. The
    /// painter must depend only on what it captured, so the picture is the same whenever that happens.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="width"/> or <paramref name="height"/> is not positive.</exception>
    public Texture(string name, int width, int height, Action<Texture>? paint)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{name}' needs a positive size, not {width}x{height}.");
        }
        Name = name;
        Width = width;
        Height = height;
        pending = paint;
        // Counts as painted once already, as a texture painted at once and marked changed does.
        Version = paint is null ? 0 : 1;
    }

    /// <summary>The texture's name, for log lines.</summary>
    public string Name { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; private set; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; private set; }

    /// <summary>How the pixels are meant: colours (the default) or data. Backends never convert data textures.</summary>
    public Assets.ColorSpace ColorSpace { get; internal set; } = Assets.ColorSpace.Srgb;

    /// <summary>Whether backends draw it through mipmap levels (the default) or from its full size only (pixel art, UI).</summary>
    public bool Mipmaps { get; internal set; } = true;

    /// <summary>Mipmap levels built beforehand (by a loader, on a worker) for <see cref="PrebuiltLevelsVersion"/>; null when none.</summary>
    internal byte[]? PrebuiltLevels { get; private set; }

    internal int PrebuiltLevelsVersion { get; private set; } = -1;

    /// <summary>Decoded from a file: the window budgets such uploads per frame.</summary>
    internal bool FromFile { get; private set; }

    /// <summary>RGBA, 4 bytes a pixel, rows top to bottom; reading it first runs any painting still waiting.</summary>
    public byte[] Pixels => pixels ?? MakePixels();

    /// <summary>Whether the pixels exist yet (false while painting waits for the first read).</summary>
    public bool HasPixels => pixels is not null;

    /// <summary>Goes up by one on every <see cref="MarkChanged"/>.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Runs <paramref name="painter"/> over the pixels: now (marking the texture changed) when they exist, otherwise
    /// after the painting already waiting, when they are first read.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="painter"/> is null.</exception>
    public void Paint(Action<Texture> painter)
    {
        ArgumentNullException.ThrowIfNull(painter);
        if (pixels is null)
        {
            pending += painter;
            return;
        }
        painter(this);
        MarkChanged();
    }

    /// <summary>Sets the pixel at (<paramref name="x"/>, <paramref name="y"/>), row 0 at the top; call <see cref="MarkChanged"/> when done.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        var p = Pixels;
        int i = ((y * Width) + x) * 4;
        p[i] = color.R8;
        p[i + 1] = color.G8;
        p[i + 2] = color.B8;
        p[i + 3] = color.A8;
    }

    /// <summary>The pixel at (<paramref name="x"/>, <paramref name="y"/>), row 0 at the top.</summary>
    public Color GetPixel(int x, int y)
    {
        var p = Pixels;
        int i = ((y * Width) + x) * 4;
        return Color.FromBytes(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    /// <summary>Sets every pixel to <paramref name="color"/>; call <see cref="MarkChanged"/> when done.</summary>
    public void Fill(Color color)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                SetPixel(x, y, color);
            }
        }
    }

    /// <summary>Call after changing pixels so backends upload them again.</summary>
    public void MarkChanged() => Version++;

    /// <summary>A texture over pixels decoded elsewhere (taken, not copied), with levels already built when given.</summary>
    internal Texture(string name, int width, int height, byte[] decoded, byte[]? levels)
        : this(name, width, height, paint: null)
    {
        pixels = decoded;
        Version = 0;
        FromFile = true;
        PrebuiltLevels = levels;
        PrebuiltLevelsVersion = levels is null ? -1 : Version;
    }

    /// <summary>Swaps in newly decoded pixels (a reloaded file) and marks the texture changed, so backends upload again.</summary>
    internal void Replace(int width, int height, byte[] decoded, byte[]? levels)
    {
        pending = null;
        pixels = decoded;
        FromFile = true;
        Width = width;
        Height = height;
        MarkChanged();
        PrebuiltLevels = levels;
        PrebuiltLevelsVersion = levels is null ? -1 : Version;
    }

    /// <summary>A 1 × 1 texture of <paramref name="color"/>.</summary>
    public static Texture Solid(string name, Color color)
    {
        var t = new Texture(name, 1, 1);
        t.Fill(color);
        return t;
    }

    /// <summary>The name and size.</summary>
    public override string ToString() => $"{Name} ({Width}x{Height})";

    private byte[] MakePixels()
    {
        // Set before painting: the painter writes through SetPixel, which reads Pixels.
        var made = new byte[Width * Height * 4];
        pixels = made;
        var paint = pending;
        pending = null;
        paint?.Invoke(this);
        return made;
    }
}
