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

    public const string RegularFile = "DejaVuSans.ttf";

    public const string BoldFile = "DejaVuSans-Bold.ttf";

    // Loaded faces by file, null for one that could not be rasterised (so it is tried, and reported, once).
    private readonly Dictionary<Engine.Assets.FontFile, Font?> loaded = new(ReferenceEqualityComparer.Instance);

    /// <summary>Uploads atlases rasterised beforehand (on any thread); needs the window.</summary>
    public UiFonts(RasterisedFont regular, RasterisedFont bold)
    {
        Regular = regular.Upload();
        Bold = bold.Upload();
    }

    public Font Regular { get; }

    public Font Bold { get; }

    /// <summary>Rasterises and uploads both fonts here and now.</summary>
    public static UiFonts Load()
    {
        using var regular = RasterisedFont.Rasterise(RegularFile);
        using var bold = RasterisedFont.Rasterise(BoldFile);
        return new UiFonts(regular, bold);
    }

    public Font Get(bool bold) => bold ? Bold : Regular;

    /// <summary>
    /// The face for <paramref name="file"/> (rasterised and uploaded the first time it is drawn), or the shipped one
    /// when there is none, it is the stand-in of a font that failed, or it cannot be rasterised (said once in the log).
    /// </summary>
    public Font Get(bool bold, Engine.Assets.FontFile? file, EngineLog? log)
    {
        if (file is null || file.IsBuiltIn)
        {
            return Get(bold);
        }
        if (!loaded.TryGetValue(file, out var font))
        {
            try
            {
                using var raster = RasterisedFont.Rasterise(file.Bytes.ToArray(), file.Name);
                font = raster.Upload();
            }
            catch (InvalidOperationException e)
            {
                log?.Error($"The font {QuotedText.Escape(file.Name)} could not be rasterised ({e.Message}); text shows in the shipped font.");
                font = null;
            }
            loaded[file] = font;
        }
        return font ?? Get(bold);
    }

    public void Dispose()
    {
        RL.UnloadFont(Regular);
        RL.UnloadFont(Bold);
        foreach (var font in loaded.Values)
        {
            if (font is { } f)
            {
                RL.UnloadFont(f);
            }
        }
        loaded.Clear();
    }
}
