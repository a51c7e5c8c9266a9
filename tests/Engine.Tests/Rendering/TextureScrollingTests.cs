using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class TextureScrollingTests
{
    [Theory]
    [InlineData(0.9f, 0.3f, 0.2f)]
    [InlineData(-0.9f, -0.3f, -0.2f)]
    [InlineData(0.25f, -0.5f, -0.25f)]
    [InlineData(0f, -1f, 0f)]
    public void A_scrolled_axis_wraps_within_one_repeat(float from, float by, float expected)
    {
        var material = new Material("Belt") { MainTextureOffset = new Vector2(from, 2.5f) };

        material.ScrollMainTexture(new Vector2(by, 0f));

        Assert.Equal(expected, material.MainTextureOffset.X, 5);
        // The axis that does not move keeps its offset as it was, whatever it is.
        Assert.Equal(2.5f, material.MainTextureOffset.Y);
    }
}
