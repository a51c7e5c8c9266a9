/*
 * Checks the bytes that MipmapChain.Build produces, with levels packed one after another from the
 * full image down to one pixel, and how many levels MipmapChain.Levels counts. The font test ties
 * RasterisedFont to the same chain by comparing its atlas size.
 */
using Engine.Raylib;
using Engine.Raylib.Ui;

namespace Engine.Raylib.Tests;

/// <summary>Mipmap levels built on the CPU for the window's textures, and the font atlases rasterised before the window opens.</summary>
public class TextureLevelsTests
{
    /// <summary>
    /// The count follows the longer side, halved and rounded down until it is 1: 3 by 5 goes 5, 2,
    /// 1, which is 3 levels.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 1, 2)]
    [InlineData(256, 256, 9)]
    [InlineData(2048, 1024, 12)]
    [InlineData(3, 5, 3)]
    public void Levels_run_down_to_one_pixel_as_the_GL_counts_them(int width, int height, int levels) =>
        Assert.Equal(levels, MipmapChain.Levels(width, height));

    [Fact]
    public void Each_level_is_the_mean_of_the_two_by_two_block_above_it()
    {
        // 4×2 gray-alpha: the left half dark, the right half light, alpha full.
        byte[] level0 =
        [
            0, 255, 10, 255, 200, 255, 201, 255,
            2, 255, 12, 255, 202, 255, 203, 255,
        ];

        byte[] chain = MipmapChain.Build(level0, 4, 2, bytesPerPixel: 2);

        Assert.Equal((4 * 2 + 2 * 1 + 1) * 2, chain.Length);
        Assert.Equal(level0, chain[..16]);
        // (200 + 201 + 202 + 203) / 4 is 201.5 and is stored as 202, so the mean is rounded, not
        // cut off.
        Assert.Equal(new byte[] { 6, 255, 202, 255 }, chain[16..20]);
        Assert.Equal(new byte[] { 104, 255 }, chain[20..22]);
    }

    [Fact]
    public void An_odd_edge_repeats_instead_of_reading_past_the_level()
    {
        byte[] level0 = [10, 20, 30, 40, 50, 60, 70, 80, 90];

        byte[] chain = MipmapChain.Build(level0, 3, 3, bytesPerPixel: 1);

        Assert.Equal(10, chain.Length);
        // 3 by 3 halves to a single pixel, made from the top-left block: (120 + 2) / 4 = 30, the 2
        // being there for rounding.
        Assert.Equal((10 + 20 + 40 + 50 + 2) / 4, chain[9]);
    }

    [Fact]
    public void A_font_rasterises_into_an_atlas_without_a_window()
    {
        using var font = RasterisedFont.Rasterise(UiFonts.BoldFile);
        int codepoints = RasterisedFont.Codepoints().Length;

        Assert.Equal(codepoints, font.GlyphCount);
        Assert.True(font.Width >= 512 && font.Height >= 512, $"{font.Width}×{font.Height}");
        // Build runs on a blank image for its length alone: two bytes a pixel, smaller levels
        // included.
        Assert.Equal(MipmapChain.Build(new byte[font.Width * font.Height * 2], font.Width, font.Height, 2).Length, font.AtlasBytes);
    }
}
