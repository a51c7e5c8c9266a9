using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// How a surface looks: a tint colour, named texture slots (the base colour map is "_BaseMap") each with its own
/// offset and scale, and whether it is lit. Renderers hold materials by reference, so a change shows on every
/// renderer that uses the material; <see cref="Clone"/> gives an object its own.
/// </summary>
public sealed class Material
{
    /// <summary>The name of the main texture slot.</summary>
    public const string BaseMap = "_BaseMap";

    private readonly Dictionary<string, TextureSlot> slots = new(StringComparer.Ordinal);
    private Color color = Color.White;
    private bool unlit;
    private bool drawnOverWorld;

    /// <summary>A white, lit material without textures.</summary>
    public Material(string name = "Material") => Name = name;

    /// <summary>A lit material of <paramref name="color"/> with <paramref name="baseMap"/> as its main texture, if given.</summary>
    public Material(string name, Color color, Texture? baseMap = null)
        : this(name)
    {
        Color = color;
        if (baseMap is not null)
        {
            SetTexture(BaseMap, baseMap);
        }
    }

    /// <summary>The material's name, for log lines.</summary>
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

    /// <summary>Shift of the main texture's coordinates, in texture widths.</summary>
    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(BaseMap);
        set => SetTextureOffset(BaseMap, value);
    }

    /// <summary>Repeats of the main texture across the surface (1, 1 once).</summary>
    public Vector2 MainTextureScale
    {
        get => GetTextureScale(BaseMap);
        set => SetTextureScale(BaseMap, value);
    }

    /// <summary>True when the slot <paramref name="name"/> holds a texture.</summary>
    public bool HasTexture(string name) => slots.TryGetValue(name, out var s) && s.Texture is not null;

    /// <summary>The texture in slot <paramref name="name"/>, or null.</summary>
    public Texture? GetTexture(string name) => slots.TryGetValue(name, out var s) ? s.Texture : null;

    /// <summary>Puts <paramref name="texture"/> in slot <paramref name="name"/> (null empties it).</summary>
    public void SetTexture(string name, Texture? texture)
    {
        Slot(name).Texture = texture;
        Version++;
    }

    /// <summary>Shift of the texture coordinates in texture widths; (0, 0) when never set.</summary>
    public Vector2 GetTextureOffset(string name) => slots.TryGetValue(name, out var s) ? s.Offset : Vector2.Zero;

    /// <summary>Sets the coordinate shift of slot <paramref name="name"/>, in texture widths.</summary>
    public void SetTextureOffset(string name, Vector2 offset)
    {
        Slot(name).Offset = offset;
        Version++;
    }

    /// <summary>Repeats of the texture across the surface; (1, 1) when never set.</summary>
    public Vector2 GetTextureScale(string name) => slots.TryGetValue(name, out var s) ? s.Scale : Vector2.One;

    /// <summary>Sets the repeats of slot <paramref name="name"/> across the surface.</summary>
    public void SetTextureScale(string name, Vector2 scale)
    {
        Slot(name).Scale = scale;
        Version++;
    }

    /// <summary>The names of the slots set so far.</summary>
    public IEnumerable<string> TextureNames => slots.Keys;

    /// <summary>A copy with the same colour, lighting and slots (the textures themselves are shared), named <paramref name="name"/> or like this one.</summary>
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

    /// <summary>The material's name.</summary>
    public override string ToString() => Name;

    private sealed class TextureSlot
    {
        public Texture? Texture;
        public Vector2 Offset;
        public Vector2 Scale = Vector2.One;
    }
}
