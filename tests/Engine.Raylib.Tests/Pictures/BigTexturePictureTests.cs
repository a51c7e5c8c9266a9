using System.Numerics;
using Engine.Cameras;
using Engine.Raylib.World;
using Engine.Rendering;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib.Tests.Pictures;

/// <summary>
/// A loaded texture too big for one frame's upload share reaches the GPU in strips over several frames: without
/// mipmaps (one level sent in many strips) and with them, drawn small (a level far down the chain), it shows the
/// file's picture, and a new save of the file replaces it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BigTexturePictureTests(WindowFixture window) : IDisposable
{
    private static readonly Color[] Quarters =
        [Color.FromBytes(230, 30, 30), Color.FromBytes(30, 200, 40), Color.FromBytes(40, 60, 230), Color.FromBytes(240, 220, 40)];

    private readonly string folder = Path.Combine(Path.GetTempPath(), "big-texture-" + Guid.NewGuid().ToString("N"));

    [WindowFact]
    public void A_big_loaded_texture_arrives_in_strips_with_every_level_right_and_a_new_save_replaces_it()
    {
        WriteQuarters("field.png", 1024, Quarters);
        using var scene = new Scene(new SceneOptions { LogSinks = [new MemoryLogSink()] });
        scene.Assets.ContentRoot = folder;
        var camera = scene.CreateObject("Camera");
        camera.Transform.Position = new Vector3(0f, 0f, -5f);
        camera.AddComponent<Camera>(c => c.fieldOfView = 40f);
        scene.CreateObject("Look").AddComponent<RenderSettings>(r => { r.fogStart = 0f; r.fogEnd = 0f; });
        var plain = scene.Assets.LoadTexture("field.png", mipmaps: false);
        var field = scene.Assets.LoadTexture("field.png");
        // Large: the one level of 4 MB, sixteen strips; small (about 40 pixels for 1024): a level far down the chain.
        Quad(scene, new Vector3(0f, -0.6f, 0f), 2f, new Material("Plain", Color.White, plain.Value) { Unlit = true });
        Quad(scene, new Vector3(0f, 1.3f, 0f), 0.3f, new Material("Field", Color.White, field.Value) { Unlit = true });

        window.EnsureOpen();
        using var renderer = new RaylibRenderer { Multisampling = 0 };
        renderer.PrepareTarget(0);
        var first = Picture.Take(scene, renderer, frames: 30);

        Assert.True(PiecewiseUpload.Available, "this GL offers no way to send a texture in strips");
        var large = QuartersOf(first, first.Width / 2, 319, 60);
        var small = QuartersOf(first, first.Width / 2, 68, 9);
        Assert.All(large, p => Assert.Contains(Quarters, c => Picture.Near(p, c, 14)));
        Assert.Equal(4, large.Select(Nearest).Distinct().Count());
        Assert.Equal(large.Select(Nearest), small.Select(Nearest));

        // Saved again with the colours turned a quarter: the new picture arrives the same way.
        Color[] turned = [Quarters[1], Quarters[3], Quarters[0], Quarters[2]];
        WriteQuarters("field.png", 1024, turned);
        File.SetLastWriteTimeUtc(Path.Combine(folder, "field.png"), DateTime.UtcNow.AddMinutes(1));
        Assert.Equal(2, scene.Assets.CheckForChanges());
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while ((field.Version < 2 || plain.Version < 2) && wall.Elapsed < TimeSpan.FromSeconds(30))
        {
            Thread.Sleep(5);
            scene.Step(1f / 60f);
        }
        var second = Picture.Take(scene, renderer, frames: 30);

        var largeAfter = QuartersOf(second, second.Width / 2, 319, 60);
        var smallAfter = QuartersOf(second, second.Width / 2, 68, 9);
        Assert.NotEqual(large.Select(Nearest), largeAfter.Select(Nearest));
        Assert.Equal(4, largeAfter.Select(Nearest).Distinct().Count());
        Assert.Equal(largeAfter.Select(Nearest), smallAfter.Select(Nearest));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static RlColor[] QuartersOf(Picture p, int cx, int cy, int d) => [p[cx - d, cy - d], p[cx + d, cy - d], p[cx - d, cy + d], p[cx + d, cy + d]];

    private static int Nearest(RlColor p) =>
        Array.FindIndex(Quarters, c => Picture.Near(p, c, 30)) is int i and >= 0 ? i : throw new Xunit.Sdk.XunitException($"{p.R},{p.G},{p.B} is none of the painted colours");

    private static void Quad(Scene scene, Vector3 at, float size, Material material)
    {
        var o = scene.CreateObject("Quad");
        o.Transform.Position = at;
        o.Transform.LocalScale = new Vector3(size, size, 0.01f);
        o.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = PrimitiveMeshes.Box;
            r.materials = [material];
        });
    }

    /// <summary>A square PNG of four coloured quarters (top left, top right, bottom left, bottom right).</summary>
    private void WriteQuarters(string path, int size, Color[] colours)
    {
        string full = Path.Combine(folder, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = RL.GenImageColor(size, size, Rl(colours[0]));
        try
        {
            int half = size / 2;
            RL.ImageDrawRectangle(ref image, half, 0, half, half, Rl(colours[1]));
            RL.ImageDrawRectangle(ref image, 0, half, half, half, Rl(colours[2]));
            RL.ImageDrawRectangle(ref image, half, half, half, half, Rl(colours[3]));
            Assert.True(RL.ExportImage(image, full), "the PNG was not written");
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    private static RlColor Rl(Color c) => new(c.R8, c.G8, c.B8, c.A8);
}
