using Engine.Rendering;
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
    public static int Levels(int width, int height) => MipmapLevels.Count(width, height);

    /// <summary><paramref name="pixels"/> followed by every smaller level, in the layout raylib uploads from.</summary>
    public static byte[] Build(ReadOnlySpan<byte> pixels, int width, int height, int bytesPerPixel) =>
        MipmapLevels.Build(pixels, width, height, bytesPerPixel);

    /// <summary>Bytes of the whole chain.</summary>
    public static int Length(int width, int height, int bytesPerPixel) => MipmapLevels.Length(width, height, bytesPerPixel);

    /// <summary>As <see cref="Build"/>, into the front of <paramref name="chain"/> (at least <see cref="Length"/> bytes).</summary>
    public static void BuildInto(ReadOnlySpan<byte> pixels, int width, int height, int bytesPerPixel, Span<byte> chain) =>
        MipmapLevels.BuildInto(pixels, width, height, bytesPerPixel, chain);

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
