using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Raylib.World;

/// <summary>
/// A loaded file's texture too big to send inside one frame's upload share: its storage is made at once and its
/// pixels follow in strips of rows, level by level, over as many frames as the share needs. It is drawn only once
/// complete; until then the picture it replaces (or white) shows.
/// </summary>
internal sealed unsafe class PiecewiseUpload : IDisposable
{
    /// <summary>Bytes sent at a time: small enough that a strip costs a fraction of the frame's share on a software GL.</summary>
    public const int StripBytes = 256 * 1024;

    private const int GlTexture2D = 0x0DE1;
    private const int GlRgba = 0x1908;
    private const int GlUnsignedByte = 0x1401;

    private static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> texSubImage;
    private static bool looked;

    private readonly byte[] chain;
    private readonly int width;
    private readonly int height;
    private readonly int levels;
    private int level;
    private int row;
    private int levelStart;
    private bool handedOver;

    private PiecewiseUpload(Engine.Rendering.Texture source, byte[] chain, int levels)
    {
        Version = source.Version;
        this.chain = chain;
        width = source.Width;
        height = source.Height;
        this.levels = levels;
        uint id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, levels);
        Gpu = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>Whether strips can be sent on this platform (looked up once, with the window open).</summary>
    public static bool Available
    {
        get
        {
            if (!looked)
            {
                looked = true;
                texSubImage = FindTexSubImage();
            }
            return texSubImage != null;
        }
    }

    /// <summary>The version of the texture being sent; a newer one starts again.</summary>
    public int Version { get; }

    /// <summary>The GPU texture, complete once <see cref="Done"/>.</summary>
    public Texture2D Gpu { get; }

    public bool Done => level >= levels;

    /// <summary>The renderer's frame count when the texture was last asked for, so an abandoned upload can be dropped.</summary>
    public int LastAsked { get; set; }

    /// <summary>
    /// Makes the storage for <paramref name="texture"/> (with <paramref name="chain"/>: every level, as raylib lays
    /// them out, or the pixels alone) and sends nothing yet.
    /// </summary>
    public static PiecewiseUpload Start(Engine.Rendering.Texture texture, byte[] chain, int levels) => new(texture, chain, levels);

    /// <summary>Sends the next strip of rows; call while the frame's share lasts.</summary>
    public void SendStrip()
    {
        if (Done)
        {
            return;
        }
        int w = Math.Max(1, width >> level);
        int h = Math.Max(1, height >> level);
        int rowBytes = w * 4;
        int rows = Math.Clamp(StripBytes / rowBytes, 1, h - row);
        Rlgl.EnableTexture(Gpu.Id);
        fixed (byte* p = chain)
        {
            texSubImage(GlTexture2D, level, 0, row, w, rows, GlRgba, GlUnsignedByte, p + levelStart + (row * rowBytes));
        }
        Rlgl.DisableTexture();
        row += rows;
        if (row >= h)
        {
            levelStart += rowBytes * h;
            row = 0;
            level++;
        }
    }

    /// <summary>The finished texture is the caller's from now on; disposing no longer frees it.</summary>
    public Texture2D HandOver()
    {
        handedOver = true;
        return Gpu;
    }

    /// <summary>Frees the texture unless it was handed over (an upload overtaken by a newer version, or the renderer closing).</summary>
    public void Dispose()
    {
        if (!handedOver)
        {
            handedOver = true;
            Rlgl.UnloadTexture(Gpu.Id);
        }
    }

    /// <summary>
    /// The GL's sub-image call: the window library's own loaded pointer where it exports it, else the system GL's
    /// entry point (every desktop GL exports this one by name); null where neither is found.
    /// </summary>
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> FindTexSubImage()
    {
        if (NativeLibrary.TryLoad("raylib", typeof(Rlgl).Assembly, null, out nint raylib)
            && NativeLibrary.TryGetExport(raylib, "glad_glTexSubImage2D", out nint slot) && *(nint*)slot != 0)
        {
            return (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)*(nint*)slot;
        }
        string system = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (NativeLibrary.TryLoad(system, out nint gl) && NativeLibrary.TryGetExport(gl, "glTexSubImage2D", out nint call))
        {
            return (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)call;
        }
        return null;
    }
}
