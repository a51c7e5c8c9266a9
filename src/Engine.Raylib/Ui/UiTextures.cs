using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Ui;

/// <summary>Engine textures uploaded to the GPU on first use (with mipmaps, so scaled-down icons stay smooth) and again when changed.</summary>
internal sealed class UiTextures : IDisposable
{
    private readonly Dictionary<Rendering.Texture, (Texture2D Gpu, int Version)> uploaded = new(ReferenceEqualityComparer.Instance);
    private byte[]? mipmapScratch;

    public Texture2D Get(Rendering.Texture texture)
    {
        if (uploaded.TryGetValue(texture, out var entry))
        {
            if (entry.Version == texture.Version)
            {
                return entry.Gpu;
            }
            // Uploaded afresh with its levels built here rather than updated in place and mipmapped by the driver.
            RL.UnloadTexture(entry.Gpu);
        }
        var gpu = MipmapChain.UploadRgba(texture.Pixels, texture.Width, texture.Height, ref mipmapScratch);
        RL.SetTextureFilter(gpu, TextureFilter.Trilinear);
        RL.SetTextureWrap(gpu, TextureWrap.Clamp);
        uploaded[texture] = (gpu, texture.Version);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in uploaded.Values)
        {
            RL.UnloadTexture(gpu);
        }
        uploaded.Clear();
    }
}
