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

    public void Dispose()
    {
        RL.UnloadFont(Regular);
        RL.UnloadFont(Bold);
    }
}
