using System.Reflection;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Ui;

/// <summary>
/// One shipped font's glyphs rasterised and packed into an atlas, with the atlas's mipmaps, all in memory: the part of
/// loading a font that needs no window, so it can run on a worker while the window opens.
/// </summary>
internal sealed unsafe class RasterisedFont : IDisposable
{
    // raylib's padding around each glyph of a TrueType atlas, kept so the glyph rectangles mean what they do there.
    private const int GlyphPadding = 4;

    private static readonly int[] ExtraCodepoints =
    [
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
        0x2605, 0x2665, 0x2713, 0x2714, 0x2716, 0x266A,
    ];

    private readonly int glyphCount;
    private readonly byte[] atlas;
    private readonly int width;
    private readonly int height;
    private GlyphInfo* glyphs;
    private Rectangle* rectangles;

    private RasterisedFont(GlyphInfo* glyphs, Rectangle* rectangles, int glyphCount, byte[] atlas, int width, int height)
    {
        this.glyphs = glyphs;
        this.rectangles = rectangles;
        this.glyphCount = glyphCount;
        this.atlas = atlas;
        this.width = width;
        this.height = height;
    }

    public int GlyphCount => glyphCount;

    public int Width => width;

    public int Height => height;

    /// <summary>Bytes of the atlas with all its levels.</summary>
    public int AtlasBytes => atlas.Length;

    /// <summary>Printable ASCII, Latin-1 and the punctuation and symbols the UI uses.</summary>
    public static int[] Codepoints()
    {
        var codepoints = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            codepoints.Add(c);
        }
        for (int c = 160; c < 256; c++)
        {
            codepoints.Add(c);
        }
        codepoints.AddRange(ExtraCodepoints);
        return [.. codepoints];
    }

    /// <summary>Rasterises the font shipped in this assembly as <paramref name="file"/>; safe on any thread.</summary>
    public static RasterisedFont Rasterise(string file) => Rasterise(ReadShipped(file), file);

    /// <summary>Rasterises a font file's bytes (a TTF or OTF the engine checked); <paramref name="name"/> names it in errors.</summary>
    /// <exception cref="InvalidOperationException">The bytes are not a font that can be read.</exception>
    public static RasterisedFont Rasterise(byte[] data, string name)
    {
        int[] codepoints = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = codepoints)
        {
            glyphs = RL.LoadFontData(d, data.Length, UiFonts.BaseSize, c, codepoints.Length, FontType.Default);
        }
        if (glyphs is null)
        {
            throw new InvalidOperationException($"The font {name} could not be read.");
        }
        Rectangle* rectangles;
        var image = RL.GenImageFontAtlas(glyphs, &rectangles, codepoints.Length, UiFonts.BaseSize, GlyphPadding, 0);
        try
        {
            int bytes = image.Width * image.Height * 2;
            byte[] chain = MipmapChain.Build(new ReadOnlySpan<byte>(image.Data, bytes), image.Width, image.Height, bytesPerPixel: 2);
            return new RasterisedFont(glyphs, rectangles, codepoints.Length, chain, image.Width, image.Height);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>Uploads the atlas and hands the glyph data over to the font returned (freed with it); needs the window.</summary>
    /// <exception cref="InvalidOperationException">The font has already been uploaded.</exception>
    public Font Upload()
    {
        if (glyphs is null)
        {
            throw new InvalidOperationException("This font has already been uploaded.");
        }
        var texture = MipmapChain.Upload(atlas, width, height, PixelFormat.UncompressedGrayAlpha);
        RL.SetTextureFilter(texture, TextureFilter.Trilinear);
        var font = new Font
        {
            BaseSize = UiFonts.BaseSize,
            GlyphCount = glyphCount,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = rectangles,
            Glyphs = glyphs,
        };
        glyphs = null;
        rectangles = null;
        return font;
    }

    /// <summary>Frees the glyph data if it was never uploaded.</summary>
    public void Dispose()
    {
        if (glyphs is not null)
        {
            RL.UnloadFontData(glyphs, glyphCount);
            RL.MemFree(rectangles);
            glyphs = null;
            rectangles = null;
        }
    }

    private static byte[] ReadShipped(string file)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream($"Engine.Raylib.Fonts.{file}")
            ?? throw new InvalidOperationException($"The font {file} is missing from the Engine.Raylib assembly.");
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return memory.ToArray();
    }
}
