using BenchmarkDotNet.Attributes;
using ContentMaker;
using Engine;
using Engine.Assets;
using Engine.Audio;
using Engine.Rendering;

namespace Bench;

/// <summary>
/// Loading content files, each timed from the file on disk to a handle that is ready: a 50,000-triangle GLB, a
/// 2048×2048 PNG (decoded, with every mipmap level built), and three minutes of Ogg Vorbis music (opened and checked,
/// ready to stream), plus decoding all of that music as its voice would. Each load uses a fresh scene, so nothing is
/// served from the store's sharing.
/// </summary>
[MemoryDiagnoser]
public class AssetBenchmarks
{
    private string folder = "";

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "asset-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "boxes.glb"), SampleArt.ManyBoxes(50_000));
        File.WriteAllBytes(Path.Combine(folder, "field.png"), SampleArt.Field(2048));
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Content", "three-minutes.ogg"), Path.Combine(folder, "three-minutes.ogg"));
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark]
    public Model Glb50kTriangles() => Ready(s => s.Assets.LoadModel("boxes.glb"));

    [Benchmark]
    public Texture Png2048() => Ready(s => s.Assets.LoadTexture("field.png"));

    [Benchmark]
    public AudioClip Ogg3MinutesOpened() => Ready(s => s.Assets.LoadMusic("three-minutes.ogg"));

    [Benchmark]
    public long Ogg3MinutesStreamedThrough()
    {
        var clip = Ready(s => s.Assets.LoadMusic("three-minutes.ogg"));
        using var stream = clip.OpenStream();
        var buffer = new float[4096];
        long total = 0;
        int got;
        while ((got = stream.Read(buffer)) > 0)
        {
            total += got;
        }
        return total;
    }

    private T Ready<T>(Func<Scene, Asset<T>> load) where T : class
    {
        using var scene = new Scene(new SceneOptions { LogSinks = [] });
        scene.Assets.ContentRoot = folder;
        var asset = load(scene);
        if (!asset.IsReady)
        {
            throw new InvalidOperationException(asset.Error?.Message ?? "not ready");
        }
        return asset.Value;
    }
}
