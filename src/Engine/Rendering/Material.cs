using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// How a surface looks: a tint colour, named texture slots (the base colour map is "_BaseMap") each with its own
/// offset and scale, and whether it is lit. Renderers hold materials by reference, so a change shows on every
/// renderer that uses the material; <see cref="Clone"/> gives an object its own.
/// </summary>
public sealed class Material
{
    public const string BaseMap = "_BaseMap";

    private readonly Dictionary<string, TextureSlot> slots = new(StringComparer.Ordinal);
    private Color color = Color.White;
    private bool unlit;
    private bool drawnOverWorld;

    public Material(string name = "Material") => Name = name;

    public Material(string name, Color color, Texture? baseMap = null)
        : this(name)
    {
        Color = color;
        if (baseMap is not null)
        {
            SetTexture(BaseMap, baseMap);
        }
    }

    public string Name { get; set; }

    /// <summary>Multiplies the base map; alpha below 1 draws the surface see-through.</summary>
    public Color Color
    {
        get => color;
        set
        {
            color = value;
            Version++;
        }
    }

    /// <summary>Unlit surfaces show their colour as it is, without light or shade (icons, glows, paths).</summary>
    public bool Unlit
    {
        get => unlit;
        set
        {
            unlit = value;
            Version++;
        }
    }

    /// <summary>
    /// Drawn after the whole world and over it, the surfaces wearing it still hiding one another: a see-through
    /// look for something that must never be lost behind others. Such surfaces are never batched and cast no shadow.
    /// </summary>
    public bool DrawnOverWorld
    {
        get => drawnOverWorld;
        set
        {
            drawnOverWorld = value;
            Version++;
        }
    }

    /// <summary>Goes up by one on every change of colour, lighting or a texture slot, so renderers can keep what they made from it.</summary>
    public int Version { get; private set; }

    /// <summary>The "_BaseMap" texture.</summary>
    public Texture? MainTexture
    {
        get => GetTexture(BaseMap);
        set => SetTexture(BaseMap, value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(BaseMap);
        set => SetTextureOffset(BaseMap, value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale(BaseMap);
        set => SetTextureScale(BaseMap, value);
    }

    public bool HasTexture(string name) => slots.TryGetValue(name, out var s) && s.Texture is not null;

    public Texture? GetTexture(string name) => slots.TryGetValue(name, out var s) ? s.Texture : null;

    public void SetTexture(string name, Texture? texture)
    {
        Slot(name).Texture = texture;
        Version++;
    }

    /// <summary>Shift of the texture coordinates in texture widths; (0, 0) when never set.</summary>
    public Vector2 GetTextureOffset(string name) => slots.TryGetValue(name, out var s) ? s.Offset : Vector2.Zero;

    public void SetTextureOffset(string name, Vector2 offset)
    {
        Slot(name).Offset = offset;
        Version++;
    }

    /// <summary>Repeats of the texture across the surface; (1, 1) when never set.</summary>
    public Vector2 GetTextureScale(string name) => slots.TryGetValue(name, out var s) ? s.Scale : Vector2.One;

    public void SetTextureScale(string name, Vector2 scale)
    {
        Slot(name).Scale = scale;
        Version++;
    }

    public IEnumerable<string> TextureNames => slots.Keys;

    public Material Clone(string? name = null)
    {
        var m = new Material(name ?? Name) { Color = Color, Unlit = Unlit, DrawnOverWorld = DrawnOverWorld };
        foreach (var (key, slot) in slots)
        {
            m.slots[key] = new TextureSlot { Texture = slot.Texture, Offset = slot.Offset, Scale = slot.Scale };
        }
        return m;
    }

    private TextureSlot Slot(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!slots.TryGetValue(name, out var slot))
        {
            slot = new TextureSlot();
            slots[name] = slot;
        }
        return slot;
    }

    public override string ToString() => Name;

    private sealed class TextureSlot
    {
        public Texture? Texture;
        public Vector2 Offset;
        public Vector2 Scale = Vector2.One;
    }
}
