/*
 * Checks that saving a content file changes what a running window draws. Each test writes a first
 * version of a texture or model, builds a scene around it and hands both to RunSaving, which
 * captures a picture, overwrites the file mid-run, waits for the asset's version to rise and
 * closes the window. The test then loads the two captures and compares pixels, and reads the log
 * for the reload message and the absence of warnings. Content and captures share one temporary
 * folder, so the pictures must be read before Dispose removes it.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Rendering;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib.Tests.Pictures;

/// <summary>
/// The designer's loop in the real window host: a content file saved while the window runs is taken up and shown
/// without a restart, and what the window showed before and after is read back from its captures.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ContentReloadPictureTests(WindowFixture window) : IDisposable
{
    /// <summary>
    /// Red and blue lie 190 apart in both their red and blue channels, far beyond the tolerance of
    /// 12 used below, so one cannot pass for the other.
    /// </summary>
    private static readonly Color Red = Color.FromBytes(220, 40, 30);
    private static readonly Color Blue = Color.FromBytes(30, 60, 220);
    private static readonly Color Backdrop = Color.FromBytes(10, 10, 10);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "reload-picture-" + Guid.NewGuid().ToString("N"));

    [WindowFact]
    public void A_texture_saved_while_the_window_runs_is_shown_without_a_restart()
    {
        WritePng("textures/board.png", Red);
        var log = new MemoryLogSink();
        using var scene = new Scene(new SceneOptions { LogSinks = [log] });
        scene.Assets.ContentRoot = folder;
        var camera = scene.CreateObject("Camera");
        camera.Transform.Position = new Vector3(0f, 0f, -5f);
        camera.AddComponent<Camera>(c => c.fieldOfView = 40f);
        scene.CreateObject("Look").AddComponent<RenderSettings>(r => { r.fogStart = 0f; r.fogEnd = 0f; });
        var board = scene.Assets.LoadTexture("textures/board.png");
        var quad = scene.CreateObject("Board");
        // At 5 units and a 40 degree field the view is about 2 * 5 * tan(20°) = 3.6 units across,
        // so a board 3 units wide surely covers the centre pixel that is sampled.
        quad.Transform.LocalScale = new Vector3(3f, 3f, 0.01f);
        quad.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = PrimitiveMeshes.Box;
            // White and unlit, so the file's own colour reaches the screen without shading and can
            // be compared directly.
            r.materials = [new Material("Board", Color.White, board.Value) { Unlit = true }];
        });
        string before = Path.Combine(folder, "before.png");
        string after = Path.Combine(folder, "after.png");

        RunSaving(scene, board, before, after, () => WritePng("textures/board.png", Blue), "textures/board.png");

        var shownBefore = Picture.Load(before);
        var shownAfter = Picture.Load(after);
        shownBefore.AssertNear(shownBefore.Width / 2, shownBefore.Height / 2, Red, 12, "the board before the save");
        shownAfter.AssertNear(shownAfter.Width / 2, shownAfter.Height / 2, Blue, 12, "the board after the save");
        Assert.Contains(log.Lines, l => l.Message.Contains("Reloading texture \"textures/board.png\"", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [WindowFact]
    public void A_model_saved_while_the_window_runs_is_drawn_from_the_new_file_where_it_was_built()
    {
        // One box, then the same model saved with two: same node and part, so what was built is refilled in place.
        WriteFile("models/boxes.glb", ContentMaker.SampleArt.ManyBoxes(12));
        var log = new MemoryLogSink();
        using var scene = new Scene(new SceneOptions { LogSinks = [log] });
        scene.Assets.ContentRoot = folder;
        var camera = scene.CreateObject("Camera");
        camera.Transform.Position = new Vector3(0.5f, 2.5f, -6f);
        camera.Transform.Rotation = MathX.Euler(20f, 0f, 0f);
        camera.AddComponent<Camera>(c => c.fieldOfView = 40f);
        scene.CreateObject("Look").AddComponent<RenderSettings>(r => { r.fogStart = 0f; r.fogEnd = 0f; });
        var wall = scene.CreateObject("Backdrop");
        wall.Transform.Position = new Vector3(0f, 0f, 20f);
        // Large enough to fill the view behind the boxes, so a pixel that differs from its colour
        // can be counted as part of the model.
        wall.Transform.LocalScale = new Vector3(100f, 100f, 0.1f);
        wall.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = PrimitiveMeshes.Box;
            r.materials = [new Material("Backdrop", Backdrop) { Unlit = true }];
        });
        var boxes = scene.Assets.LoadModel("models/boxes.glb");
        // Instantiated once, before the save; the second box has to appear through the objects
        // built here, since nothing instantiates the model again.
        boxes.Value.Instantiate(scene);
        string before = Path.Combine(folder, "before.png");
        string after = Path.Combine(folder, "after.png");

        RunSaving(scene, boxes, before, after, () => WriteFile("models/boxes.glb", ContentMaker.SampleArt.ManyBoxes(24)), "models/boxes.glb");

        static bool Art(RlColor p) => !Picture.Near(p, Backdrop, 20);
        var shownBefore = Picture.Load(before);
        var shownAfter = Picture.Load(after);
        int one = shownBefore.Count(0, 0, shownBefore.Width, shownBefore.Height, Art);
        int two = shownAfter.Count(0, 0, shownAfter.Width, shownAfter.Height, Art);
        // A floor for the first picture, because with no box drawn at all the ratio below would
        // pass on a single pixel.
        Assert.True(one > 500, $"the first box covers only {one} pixels");
        // Two boxes need not cover twice the pixels, as perspective and overlap change their
        // share, so half as many again is enough: 1000 pixels before call for more than 1500
        // after.
        Assert.True(two > one * 1.5, $"{one} pixels of art before the save, {two} after");
        Assert.Contains(log.Lines, l => l.Message.Contains("Reloading model \"models/boxes.glb\"", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
    }

    public void Dispose()
    {
        // A file still held open makes the delete throw; leftovers in the temporary folder should
        // not fail a test that has passed.
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Runs <paramref name="scene"/> in the window host as a game would: captures <paramref name="before"/> early on,
    /// saves over the file with <paramref name="save"/>, and once the store has taken it up lets a few frames draw and
    /// closes, the host capturing <paramref name="after"/>.
    /// </summary>
    private void RunSaving(Scene scene, Engine.Assets.Asset asset, string before, string after, Action save, string path)
    {
        int frames = 0;
        // Stays at -1 until the new version is seen, then holds that frame's number. The callback
        // uses it to time the closing, and the last assertion to tell whether the reload happened.
        int reloadedAt = -1;
        window.EnsureOpen();
        using var renderer = new RaylibRenderer();
        // MaxFrames bounds the wait: if the save is never taken up, the run still ends after 900
        // frames and the assertion at the end reports it.
        DesktopHost.Run(scene, new DesktopHostOptions
        {
            Title = "picture tests",
            Width = WindowFixture.Width,
            Height = WindowFixture.Height,
            Multisampling = 0,
            IdleFrameRate = 0,
            MaxFrames = 900,
            ScreenshotPath = after,
            EachFrame = () =>
            {
                frames++;
                // One branch at most runs per frame. The capture is requested at frame 3, well
                // ahead of the save at frame 10, so it shows the old content. If the new version
                // is seen at frame 14, quitting is requested at frame 18, the first one past 14 +
                // 3.
                if (frames == 3)
                {
                    scene.Screen.RequestCapture(before);
                }
                else if (frames == 10)
                {
                    // The designer saves over the file; its time moves on as a save's does.
                    save();
                    // Sets the time a minute ahead, so it differs from the first version's even
                    // where both writes fall within the file system's time resolution.
                    File.SetLastWriteTimeUtc(Path.Combine(folder, path), DateTime.UtcNow.AddMinutes(1));
                }
                else if (reloadedAt < 0 && asset.Version > 1)
                {
                    // The first load counts as version 1, so anything higher means the saved file
                    // has replaced it.
                    reloadedAt = frames;
                }
                else if (reloadedAt > 0 && frames > reloadedAt + 3)
                {
                    scene.RequestQuit();
                }
            },
        }, renderer);
        // Copies the captures out when the variable names a folder. This comes before the final
        // assertion, so a run that never reloaded leaves its pictures too, and before Dispose
        // deletes the originals.
        if (Environment.GetEnvironmentVariable("PICTURE_TESTS_KEEP") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            foreach (string shot in (string[])[before, after])
            {
                if (File.Exists(shot))
                {
                    // The content file's name is part of the copy's name, as in
                    // reload-board-before.png, which keeps the two tests from overwriting each
                    // other's pictures.
                    File.Copy(shot, Path.Combine(keep, $"reload-{Path.GetFileNameWithoutExtension(path)}-{Path.GetFileName(shot)}"), overwrite: true);
                }
            }
        }
        Assert.True(reloadedAt > 0, $"the saved {path} was never taken up");
    }

    private void WriteFile(string path, byte[] bytes)
    {
        string full = Path.Combine(folder, path);
        // Paths such as models/boxes.glb include a subfolder, which has to exist before the file
        // can be written.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    /// <summary>A 64 x 64 PNG of one colour at <paramref name="path"/> in the content folder.</summary>
    private void WritePng(string path, Color color)
    {
        string full = Path.Combine(folder, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = RL.GenImageColor(64, 64, new RlColor(color.R8, color.G8, color.B8, color.A8));
        try
        {
            // ExportImage reports failure through its return value, so it is asserted here;
            // otherwise a missing file would only show up later as a failed load.
            Assert.True(RL.ExportImage(image, full), "the PNG was not written");
        }
        finally
        {
            // The image lives in native memory that the garbage collector does not free, so it is
            // released even when the assertion throws.
            RL.UnloadImage(image);
        }
    }
}
