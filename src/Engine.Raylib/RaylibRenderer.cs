using System.Diagnostics;
using Engine.Raylib.Ui;
using Engine.Raylib.World;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>Draws a scene into the window: the 3D world, the UI on top, an FPS readout, and any screen captures asked for.</summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly RawCalls raw = new();
    private readonly WorldRenderer world;
    private readonly UiRenderer ui;
    private readonly MultisampleTarget? target = MultisampleTarget.TryCreate();
    private int shownFps = -1;
    private string fpsText = "";

    /// <summary>Makes the renderer; the window must be open, because the multisampled target is made here.</summary>
    public RaylibRenderer()
    {
        world = new WorldRenderer(raw);
        ui = new UiRenderer(raw);
    }

    /// <summary>A renderer whose UI draws with <paramref name="fonts"/>, uploaded here (the window must be open).</summary>
    public RaylibRenderer(FontAtlases fonts)
    {
        world = new WorldRenderer(raw);
        ui = new UiRenderer(raw, fonts.Upload());
    }

    /// <summary>The FPS readout in the top-left corner; off until F3 turns it on.</summary>
    public bool ShowFrameRate { get; set; }

    /// <summary>What the last frame of the world drew.</summary>
    public FrameDrawCounts LastDrawCounts => world.LastCounts;

    internal WorldRenderer World => world;

    /// <summary>The debug view whose overlays are drawn over each frame, once opened.</summary>
    internal Debug.DebugView? DebugView { get; private set; }

    /// <summary>
    /// Draws the debug overlays of <paramref name="scene"/> over every frame from now on, starting with
    /// <paramref name="shown"/> on (F1, F2, F4 and F5 switch them in a window the desktop host runs). The desktop
    /// host opens it for every scene it runs; a loop of one's own (a bench, a capture) may too.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="scene"/> is null.</exception>
    public void OpenDebugView(Scene scene, DebugOverlays shown)
    {
        ArgumentNullException.ThrowIfNull(scene);
        CloseDebugView();
        DebugView = new Debug.DebugView(scene, this, shown);
    }

    /// <summary>Stops drawing the debug overlays, leaving the scene's tools as they are.</summary>
    public void CloseDebugView()
    {
        if (DebugView is { } view)
        {
            // Its panels are gone: the window's presses are the game's again.
            view.Window = null;
        }
        DebugView = null;
    }

    /// <summary>Keeps the Raylib calls of the next frame (world and UI) in <paramref name="into"/>.</summary>
    internal void RecordNextFrame(FrameRecording into) => raw.Record(into);

    internal void StopRecording() => raw.StopRecording();

    /// <summary>Samples per pixel: 0, 2 or 4, 4 by default (other values are taken down to the nearest of those).</summary>
    public int Multisampling { get; set; } = 4;

    /// <summary>Samples the last frame was drawn with: 0 where the GL offers no multisampled target.</summary>
    public int ActiveMultisampling => target?.Samples ?? 0;

    /// <summary>
    /// Makes the multisampled target for <paramref name="samples"/> at the window's size and resolves it once, so
    /// the first frame finds both ready: a software GL compiles its resolve the first time, which is long.
    /// </summary>
    public void PrepareTarget(int samples)
    {
        if (target is null || Engine.Rendering.Multisampling.Normalise(samples) == 0)
        {
            return;
        }
        target.Begin(Engine.Rendering.Multisampling.Normalise(samples), RL.GetRenderWidth(), RL.GetRenderHeight());
        RL.ClearBackground(WorldRenderer.Sky);
        target.Resolve();
    }

    /// <summary>Sends the coming drawing into the multisampled target, if any (between BeginDrawing and EndDrawing).</summary>
    internal void BeginTarget() => target?.Begin(Engine.Rendering.Multisampling.Normalise(Multisampling), RL.GetRenderWidth(), RL.GetRenderHeight());

    /// <summary>Resolves the target onto the window.</summary>
    internal void ResolveTarget() => target?.Resolve();

    /// <summary>Wall time the last frame spent presenting (swap and frame pacing), which is not the engine's own work.</summary>
    public TimeSpan LastPresentTime { get; private set; }

    /// <summary>
    /// Asked by <see cref="Render"/> before it draws (the host sets it): false keeps the picture already on screen, and
    /// the frame only reads the window's events. Null draws every frame.
    /// </summary>
    internal Func<Scene, bool>? NeedsPicture { get; set; }

    /// <summary>True when the last <see cref="Render"/> kept the picture on screen instead of drawing; its host paces it.</summary>
    public bool LastFrameHeld { get; private set; }

    /// <summary>Pictures drawn so far (frames that were not held).</summary>
    public long PicturesDrawn { get; private set; }

    /// <summary>Draws one frame of <paramref name="scene"/> into the window (world, UI, readout, captures asked for), or keeps the last picture when nothing changed; the host calls it once a frame.</summary>
    public void Render(Scene scene)
    {
        if (NeedsPicture is { } needs && !scene.Screen.HasCaptureRequest && !needs(scene))
        {
            // Nothing is swapped, so the window goes on showing the last picture; events still arrive.
            RL.PollInputEvents();
            LastFrameHeld = true;
            LastPresentTime = TimeSpan.Zero;
            return;
        }
        LastFrameHeld = false;
        PicturesDrawn++;
        RL.BeginDrawing();
        BeginTarget();
        RL.ClearBackground(WorldRenderer.Sky);
        world.Draw(scene);
        ui.Draw(scene);
        ResolveTarget();
        // Designer captures hold the game's picture only, before any readout or overlay is drawn over it.
        while (scene.Screen.TryTakeSizedCaptureRequest(out var shotPath, out int shotWidth, out int shotHeight))
        {
            Capture(scene, shotPath, shotWidth, shotHeight);
        }
        if (ShowFrameRate)
        {
            int fps = RL.GetFPS();
            if (fps != shownFps)
            {
                // Formatted only when the number changes, so a steady frame allocates nothing.
                shownFps = fps;
                fpsText = $"{fps} FPS";
            }
            // Sized with the UI: the canvas is laid out for a 960-pixel-high portrait screen.
            float scale = MathF.Max(1f, RL.GetScreenHeight() / 960f);
            RL.DrawText(fpsText, (int)(8 * scale), (int)(8 * scale), (int)(22 * scale), new RlColor(20, 40, 30, 220));
        }
        if (DebugView is { } debug && debug.Scene == scene)
        {
            scene.Debug.Statistics.BeginOverlay();
            debug.Draw();
            scene.Debug.Statistics.EndOverlay();
        }
        while (scene.Screen.TryTakeCaptureRequest(out var path))
        {
            Capture(scene, path, 0, 0);
        }
        long presentStart = Stopwatch.GetTimestamp();
        RL.EndDrawing();
        LastPresentTime = Stopwatch.GetElapsedTime(presentStart);
    }

    private static void Capture(Scene scene, string path, int width, int height)
    {
        try
        {
            string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
            Directory.CreateDirectory(folder);
            // Drawing is batched: push the batch out so the capture holds the whole frame.
            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            if (width > 0 && height > 0 && (width != image.Width || height != image.Height))
            {
                RL.ImageResize(ref image, width, height);
            }
            bool written = RL.ExportImage(image, path);
            RL.UnloadImage(image);
            if (written)
            {
                scene.Log.Info($"Screenshot written to '{path}'.");
            }
            else
            {
                scene.Log.Warning($"Screenshot could not be written to '{path}'.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            scene.Log.Warning($"Screenshot could not be written to '{path}': {e.Message}");
        }
    }

    /// <summary>Frees the render target and every GPU resource the renderer uploaded; the window stays open.</summary>
    public void Dispose()
    {
        target?.Dispose();
        world.Dispose();
        ui.Dispose();
    }
}
