/*
 * Checks that hex text becomes colour bytes, that malformed text throws FormatException, and that
 * parsing allocates no memory.
 */
namespace Engine.Tests.Core;

public class ColorTests
{
    /// <summary>
    /// The hash is optional, and an eighth-digit form puts alpha last: 80 is 128. Six digits mean
    /// alpha 255.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("3e6fb0", 62, 111, 176, 255)]
    [InlineData("#00000080", 0, 0, 0, 128)]
    public void Hex_colours_read_as_bytes(string hex, int r, int g, int b, int a)
    {
        var c = Color.FromHex(hex);
        Assert.Equal((r, g, b, a), (c.R8, c.G8, c.B8, c.A8));
    }

    [Theory]
    [InlineData("#FF80")]
    [InlineData("#GG8000")]
    [InlineData("#+F8000")]
    [InlineData("")]
    public void Text_that_is_not_a_hex_colour_is_refused(string hex) =>
        Assert.Throws<FormatException>(() => Color.FromHex(hex));

    [Fact]
    public void Reading_a_hex_colour_allocates_nothing()
    {
        // A first call keeps one-time start-up allocations out of the measurement.
        _ = Color.FromHex("#A9A39A");
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            _ = Color.FromHex("#A9A39A");
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
