namespace Engine.Assets;

/// <summary>How a texture's numbers are meant: colours a person sees (sRGB), or data such as normals and masks (linear).</summary>
public enum ColorSpace
{
    /// <summary>Colour pictures: base colour maps, UI images.</summary>
    Srgb,

    /// <summary>Data read as numbers: normal, roughness and mask maps. Never converted.</summary>
    Linear,
}
