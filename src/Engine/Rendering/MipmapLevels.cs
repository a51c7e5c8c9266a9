namespace Engine.Rendering;

/// <summary>
/// A texture's mipmap levels built on the CPU, in the layout GL uploads from: level 0 followed by every smaller level
/// down to 1×1, each half the size of the one above (rounded down). Built here so a loader can make them on a worker
/// and the window only uploads.
/// </summary>
internal static class MipmapLevels
{
    /// <summary>Levels down to 1×1, as GL counts them.</summary>
    public static int Count(int width, int height)
    {
        int levels = 1;
        for (int size = Math.Max(width, height); size > 1; size >>= 1)
        {
            levels++;
        }
        return levels;
    }

    /// <summary>Bytes of the whole chain.</summary>
    public static int Length(int width, int height, int bytesPerPixel)
    {
        int total = 0;
        int levels = Count(width, height);
        for (int w = width, h = height, i = 0; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += w * h * bytesPerPixel;
        }
        return total;
    }

    /// <summary>The whole chain in a new array.</summary>
    public static byte[] Build(ReadOnlySpan<byte> pixels, int width, int height, int bytesPerPixel)
    {
        var chain = new byte[Length(width, height, bytesPerPixel)];
        BuildInto(pixels, width, height, bytesPerPixel, chain);
        return chain;
    }

    /// <summary>
    /// The chain into the front of <paramref name="chain"/> (at least <see cref="Length"/> bytes). Each texel is the
    /// mean of the 2×2 block above it, as GL's own generation gives; an odd last row or column repeats its edge.
    /// </summary>
    public static void BuildInto(ReadOnlySpan<byte> pixels, int width, int height, int bytesPerPixel, Span<byte> chain)
    {
        pixels[..(width * height * bytesPerPixel)].CopyTo(chain);
        int source = 0;
        int sw = width;
        int sh = height;
        int target = width * height * bytesPerPixel;
        while (sw > 1 || sh > 1)
        {
            int dw = Math.Max(1, sw / 2);
            int dh = Math.Max(1, sh / 2);
            Halve(chain.Slice(source, sw * sh * bytesPerPixel), sw, sh, chain.Slice(target, dw * dh * bytesPerPixel), dw, dh, bytesPerPixel);
            source = target;
            target += dw * dh * bytesPerPixel;
            sw = dw;
            sh = dh;
        }
    }

    private static void Halve(ReadOnlySpan<byte> from, int sw, int sh, Span<byte> to, int dw, int dh, int bpp)
    {
        int row = sw * bpp;
        for (int y = 0; y < dh; y++)
        {
            int y0 = Math.Min(2 * y, sh - 1) * row;
            int y1 = Math.Min((2 * y) + 1, sh - 1) * row;
            int o = y * dw * bpp;
            for (int x = 0; x < dw; x++)
            {
                int x0 = Math.Min(2 * x, sw - 1) * bpp;
                int x1 = Math.Min((2 * x) + 1, sw - 1) * bpp;
                for (int c = 0; c < bpp; c++)
                {
                    to[o++] = (byte)((from[y0 + x0 + c] + from[y0 + x1 + c] + from[y1 + x0 + c] + from[y1 + x1 + c] + 2) >> 2);
                }
            }
        }
    }
}
