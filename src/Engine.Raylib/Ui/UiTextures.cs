using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Ui;

/// <summary>Engine textures uploaded to the GPU on first use (with mipmaps, so scaled-down icons stay smooth) and again when changed.</summary>
internal sealed class UiTextures : IDisposable
{
    private readonly Dictionary<Rendering.Texture, (Texture2D Gpu, int Version)> uploaded = new(ReferenceEqualityComparer.Instance);

    public unsafe Texture2D Get(Rendering.Texture texture)
    {
        if (uploaded.TryGetValue(texture, out var entry))
        {
            if (entry.Version == texture.Version)
            {
                return entry.Gpu;
            }
            fixed (byte* pixels = texture.Pixels)
            {
                RL.UpdateTexture(entry.Gpu, pixels);
            }
            var refreshed = entry.Gpu;
            RL.GenTextureMipmaps(ref refreshed);
            uploaded[texture] = (refreshed, texture.Version);
            return refreshed;
        }
        Texture2D gpu;
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = RL.LoadTextureFromImage(image);
        }
        RL.GenTextureMipmaps(ref gpu);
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
