using System.Numerics;

namespace Engine.Rendering;

/// <summary>Texture that runs along a surface (a belt, an arrow path) by moving its base map's offset every frame.</summary>
public static class TextureScrolling
{
    /// <summary>
    /// Moves the base map's offset by <paramref name="by"/> texture widths. Each axis that moves is wrapped into (-1, 1):
    /// a whole repeat looks the same, and an offset that grew without end would lose precision.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="material"/> is null.</exception>
    public static void ScrollMainTexture(this Material material, Vector2 by)
    {
        ArgumentNullException.ThrowIfNull(material);
        var offset = material.MainTextureOffset;
        material.MainTextureOffset = new Vector2(
            by.X == 0f ? offset.X : (offset.X + by.X) % 1f,
            by.Y == 0f ? offset.Y : (offset.Y + by.Y) % 1f);
    }
}
