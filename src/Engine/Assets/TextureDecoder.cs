/*
 * Decodes an image in two passes: the header alone is parsed first to check its dimensions against
 * the limits, then the pixels are decoded and compared with what the header said. Library
 * exceptions other than running out of memory become AssetLoadException naming the file and the
 * detected format. The class keeps no state, so calls do not affect one another.
 */
using Engine.Rendering;
using StbImageSharp;

namespace Engine.Assets;

/// <summary>PNG and JPEG files into RGBA pixels (row 0 at the top) with their mipmap levels, on any thread.</summary>
internal static class TextureDecoder
{
    /// <summary>What a decoded file becomes: the pixels and, when mipmapped, every level.</summary>
    internal readonly record struct Decoded(int Width, int Height, byte[] Pixels, byte[]? Levels);

    public static bool IsPng(ReadOnlySpan<byte> b) => b.Length >= 8 && b[0] == 0x89 && b[1] == (byte)'P' && b[2] == (byte)'N' && b[3] == (byte)'G';

    public static bool IsJpeg(ReadOnlySpan<byte> b) => b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF;

    public static Decoded Decode(string file, byte[] bytes, bool mipmaps, AssetLimits limits)
    {
        // The format found here only labels error messages; the image library is handed the bytes
        // without it.
        string kind = IsPng(bytes) ? "PNG" : IsJpeg(bytes) ? "JPEG" : throw new AssetLoadException(file, "not a PNG or JPEG image");
        ImageInfo? info;
        try
        {
            using var header = new MemoryStream(bytes, writable: false);
            info = ImageInfo.FromStream(header);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new AssetLoadException(file, $"corrupt {kind} header ({e.Message})", e);
        }
        // The pattern also unwraps the nullable: a header the library does not recognise comes
        // back as null and fails here.
        if (info is not { } size || size.Width <= 0 || size.Height <= 0)
        {
            throw new AssetLoadException(file, $"corrupt {kind} header");
        }
        // Checked before decoding, so a header claiming a huge picture never allocates it.
        if (size.Width > limits.MaxTextureSize || size.Height > limits.MaxTextureSize)
        {
            throw new AssetLoadException(file, $"{size.Width}x{size.Height} is over the {limits.MaxTextureSize}-pixel texture size cap");
        }
        ImageResult image;
        try
        {
            // Asking for RGBA gives four bytes a pixel whatever the source holds, which the length
            // check and the mipmap builder rely on.
            image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new AssetLoadException(file, $"corrupt {kind} data ({e.Message})", e);
        }
        // The size cap was applied to the header's dimensions, so the decoded image must match
        // them. The length check guarantees width x height x 4 bytes, for example 64 for a 4x4
        // image.
        if (image is null || image.Data is null || image.Width != size.Width || image.Height != size.Height
            || image.Data.Length < image.Width * image.Height * 4)
        {
            throw new AssetLoadException(file, $"corrupt {kind} data");
        }
        // A 1x1 image has no smaller level to build, so its levels stay null even when mipmaps are
        // requested.
        byte[]? levels = mipmaps && (image.Width > 1 || image.Height > 1)
            ? MipmapLevels.Build(image.Data, image.Width, image.Height, 4)
            : null;
        return new Decoded(image.Width, image.Height, image.Data, levels);
    }

    /// <summary>The visible stand-in for a texture that failed: a magenta and black checker, plainly not art.</summary>
    public static Texture Checker(string name)
    {
        const int Size = 8;
        var pixels = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // Rows are packed with no padding: pixel (3, 1) starts at byte (8 + 3) * 4 = 44.
                int i = ((y * Size) + x) * 4;
                // Halving the coordinates makes squares of 2x2 pixels. Pixel (0, 0) sums to 0 and
                // is magenta, (2, 0) sums to 1 and is black, and (2, 2) sums to 2 and is magenta
                // again.
                bool on = ((x / 2) + (y / 2)) % 2 == 0;
                pixels[i] = on ? (byte)255 : (byte)0;
                pixels[i + 1] = 0;
                pixels[i + 2] = on ? (byte)255 : (byte)0;
                pixels[i + 3] = 255;
            }
        }
        return new Texture(name, Size, Size, pixels, levels: null) { Mipmaps = false };
    }
}
