using Engine.Tests.UI;

namespace Engine.Tests.Assets;

/// <summary>A headless scene whose content folder is the test's copy of the asset files, or a scratch folder of its own.</summary>
internal sealed class AssetFixture : IDisposable
{
    public static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "AssetFiles");

    private readonly string? scratch;

    public AssetFixture(bool scratchFolder = false)
    {
        Scene = new Scene(new SceneOptions { LogSinks = [Log] });
        if (scratchFolder)
        {
            scratch = Path.Combine(Path.GetTempPath(), "quorvel-assets-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(scratch);
        }
        Scene.Assets.ContentRoot = scratch ?? Shipped;
    }

    public Scene Scene { get; }

    public RecordingLog Log { get; } = new();

    public string Root => Scene.Assets.ContentRoot;

    public IEnumerable<string> Errors => Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    /// <summary>Writes <paramref name="bytes"/> as <paramref name="path"/> in the scratch folder.</summary>
    public void Put(string path, byte[] bytes)
    {
        string full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    public static byte[] ShippedBytes(string path) => File.ReadAllBytes(Path.Combine(Shipped, path));

    /// <summary>Steps frames until <paramref name="done"/> holds, for background work; fails after a generous bound.</summary>
    public void StepUntil(Func<bool> done)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(wall.Elapsed < TimeSpan.FromSeconds(30), "background loading never finished");
            Thread.Sleep(5);
            Scene.Step(1f / 60f);
        }
    }

    public void Dispose()
    {
        Scene.Dispose();
        if (scratch is not null)
        {
            try
            {
                Directory.Delete(scratch, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
