using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Textures uploaded with every mipmap level already built on the CPU. A software GL builds mipmaps with a shader it
/// compiles the first time it meets each pixel format, which costs tens of milliseconds at start-up, far more than
/// the whole chain costs here.
/// </summary>
internal static unsafe class MipmapChain
{
    /// <summary>Levels down to 1×1, each half the size of the one above (rounded down), as GL counts them.</summary>
    public static int Levels(int width, int height)
    {
        int levels = 1;
        for (int size = Math.Max(width, height); size > 1; size >>= 1)
        {
            levels++;
        }
        return levels;
    }

    /// <summary>
    /// <paramref name="pixels"/> (one level, <paramref name="bytesPerPixel"/> bytes a pixel) followed by every smaller
    /// level, in the layout raylib uploads from. Each texel is the mean of the 2×2 block above it, as GL's own
    /// generation gives; an odd last row or column repeats its edge.
    /// </summary>
    public static byte[] Build(ReadOnlySpan<byte> pixels, int width, int height, int bytesPerPixel)
    {
        var chain = new byte[Length(width, height, bytesPerPixel)];
        BuildInto(pixels, width, height, bytesPerPixel, chain);
        return chain;
    }

    /// <summary>Bytes of the whole chain.</summary>
    public static int Length(int width, int height, int bytesPerPixel)
    {
        int total = 0;
        for (int w = width, h = height, i = 0; i < Levels(width, height); i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += w * h * bytesPerPixel;
        }
        return total;
    }

    /// <summary>As <see cref="Build"/>, into the front of <paramref name="chain"/> (at least <see cref="Length"/> bytes).</summary>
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

    /// <summary>Uploads a chain made by <see cref="Build"/>; the texture counts its levels, so trilinear and mipmapped filters apply.</summary>
    public static Texture2D Upload(ReadOnlySpan<byte> chain, int width, int height, PixelFormat format)
    {
        fixed (byte* data = chain)
        {
            var image = new Image
            {
                Data = data,
                Width = width,
                Height = height,
                Mipmaps = Levels(width, height),
                Format = format,
            };
            return RL.LoadTextureFromImage(image);
        }
    }

    /// <summary>
    /// An RGBA texture (4 bytes a pixel) with all its levels, built in <paramref name="scratch"/> (grown when too small),
    /// so textures uploaded while the game runs (a newcomer's face, one shown again after eviction) allocate nothing.
    /// </summary>
    public static Texture2D UploadRgba(ReadOnlySpan<byte> pixels, int width, int height, ref byte[]? scratch)
    {
        int length = Length(width, height, 4);
        if (scratch is null || scratch.Length < length)
        {
            scratch = new byte[length];
        }
        var chain = scratch.AsSpan(0, length);
        BuildInto(pixels, width, height, 4, chain);
        return Upload(chain, width, height, PixelFormat.UncompressedR8G8B8A8);
    }
}
