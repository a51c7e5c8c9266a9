using Engine.Raylib.Ui;

namespace Engine.Raylib;

/// <summary>
/// The UI's font atlases, rasterised on workers from the moment this is started, so that work overlaps opening the
/// window and building the scene instead of delaying the first frame. Make the renderer with it once the window is
/// open (<see cref="RaylibRenderer(FontAtlases)"/>), which uploads the atlases: the GPU part stays on the window's
/// thread. Dispose it when done: atlases never uploaded are freed then.
/// </summary>
public sealed class FontAtlases : IDisposable
{
    private readonly Task<RasterisedFont> regular;
    private readonly Task<RasterisedFont> bold;
    private bool taken;

    private FontAtlases()
    {
        regular = Task.Run(() => RasterisedFont.Rasterise(UiFonts.RegularFile));
        bold = Task.Run(() => RasterisedFont.Rasterise(UiFonts.BoldFile));
    }

    /// <summary>Starts rasterising; no window is needed yet.</summary>
    public static FontAtlases Start() => new();

    /// <summary>Waits for the atlases and uploads them; once only, on the window's thread.</summary>
    internal UiFonts Upload()
    {
        if (taken)
        {
            throw new InvalidOperationException("These font atlases have already been uploaded.");
        }
        taken = true;
        // Nothing can be drawn before the fonts exist; the wait is the start-up's, not a frame's.
#pragma warning disable RS0030
        using var r = regular.GetAwaiter().GetResult();
        using var b = bold.GetAwaiter().GetResult();
#pragma warning restore RS0030
        return new UiFonts(r, b);
    }

    /// <summary>Frees the atlases' glyph pictures if they were never taken by the upload; after an upload the uploaded fonts own them.</summary>
    public void Dispose()
    {
        if (taken)
        {
            return;
        }
        taken = true;
        Free(regular);
        Free(bold);
    }

    private static void Free(Task<RasterisedFont> work)
    {
        try
        {
#pragma warning disable RS0030
            work.GetAwaiter().GetResult().Dispose();
#pragma warning restore RS0030
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException or EntryPointNotFoundException)
        {
            // It failed to rasterise: nothing was made, nothing to free; whoever uploads them hears of it.
        }
    }
}
