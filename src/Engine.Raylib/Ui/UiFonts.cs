using System.Reflection;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Ui;

/// <summary>
/// The shipped DejaVu Sans, regular and bold, rasterised once at a large size with mipmaps so that it stays
/// crisp when drawn smaller or larger at any window size.
/// </summary>
internal sealed class UiFonts : IDisposable
{
    public const int BaseSize = 96;

    private static readonly int[] ExtraCodepoints =
    [
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
        0x2605, 0x2665, 0x2713, 0x2714, 0x2716, 0x266A,
    ];

    public UiFonts()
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
        int[] list = [.. codepoints];
        Regular = Load("DejaVuSans.ttf", list);
        Bold = Load("DejaVuSans-Bold.ttf", list);
    }

    public Font Regular { get; }

    public Font Bold { get; }

    public Font Get(bool bold) => bold ? Bold : Regular;

    private static Font Load(string file, int[] codepoints)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream($"Engine.Raylib.Fonts.{file}")
            ?? throw new InvalidOperationException($"The font {file} is missing from the Engine.Raylib assembly.");
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        var font = RL.LoadFontFromMemory(".ttf", memory.ToArray(), BaseSize, codepoints, codepoints.Length);
        var texture = font.Texture;
        RL.GenTextureMipmaps(ref texture);
        font.Texture = texture;
        RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    public void Dispose()
    {
        RL.UnloadFont(Regular);
        RL.UnloadFont(Bold);
    }
}
