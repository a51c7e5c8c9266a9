using System.Numerics;

namespace Engine.Rendering;

/// <summary>Where the scene's draw list keeps a renderer.</summary>
internal enum DrawState
{
    /// <summary>Not live: not drawn.</summary>
    Off,

    /// <summary>Looked at every frame.</summary>
    Active,

    /// <summary>Drawn by a static batch; looked at again only when something it was made from changes.</summary>
    Merged,

    /// <summary>Flattened by a zero scale, so it draws nothing; looked at again only when its pose changes.</summary>
    Hidden,
}

/// <summary>
/// One renderer as the scene's draw list knows it: where it is kept, what it looked like when last captured (pose,
/// mesh, material values) and, once merged, its batch and blob shadow.
/// </summary>
internal sealed class DrawEntry(MeshRenderer renderer)
{
    public readonly MeshRenderer Renderer = renderer;
    public DrawState State;

    /// <summary>Index in the list of its state (active or merged) (default -1).</summary>
    public int ListIndex = -1;

    /// <summary>Queued because its transform reported a change while parked.</summary>
    public bool Suspect;

    /// <summary>Captured at least once (a newcomer settles for the shorter spell).</summary>
    public bool Known;

    public bool Animated;
    public bool Moved;
    public int ChangedAt;

    public Mesh? Mesh;
    public int MeshVersion;
    public Material? Material;
    public int MaterialVersion;
    public Color Color;
    public Texture? Texture;
    public Vector2 Offset;
    public Vector2 Scale;
    public bool Unlit;
    public bool OverWorld;
    public Matrix4x4 World;
    public Bounds Bounds;
    public bool CastsShadow;
    public float ShadowSize;

    public StaticBatch? Batch;
    public int BatchIndex;

    /// <summary>Index of its shadow among the merged renderers' shadows, or -1 (default -1).</summary>
    public int ShadowIndex = -1;

    public bool CanMerge =>
        !Animated && Mesh is { IsDynamic: false, VertexCount: > 0 and <= StaticBatches.MaxVertices } && Color.A >= 0.999f && !OverWorld;

    public void Capture(in Matrix4x4 world, int frame)
    {
        var r = Renderer;
        Mesh = r.mesh;
        MeshVersion = Mesh?.Version ?? 0;
        World = world;
        Bounds = Mesh is null ? default : Mesh.Bounds.TransformedBy(world);
        Material = r.materials.Length > 0 ? r.materials[0] : null;
        CaptureMaterial();
        CaptureShadow();
        ChangedAt = frame;
    }

    /// <summary>True when nothing that shows has changed; version bumps that set the same values again still match.</summary>
    public bool Matches(in Matrix4x4 world) => LooksTheSame() && world == World;

    /// <summary>Mesh, material and shadow settings as captured (the pose is watched through the transform).</summary>
    public bool LooksTheSame()
    {
        var r = Renderer;
        var materials = r.materials;
        var material = materials.Length > 0 ? materials[0] : null;
        if (!ReferenceEquals(r.mesh, Mesh) || !ReferenceEquals(material, Material) || r.castBlobShadow != CastsShadow
            || r.blobShadowSize != ShadowSize || (Mesh is not null && Mesh.Version != MeshVersion))
        {
            return false;
        }
        if (material is not null && material.Version != MaterialVersion)
        {
            if (material.Color != Color || !ReferenceEquals(material.MainTexture, Texture) || material.MainTextureOffset != Offset
                || material.MainTextureScale != Scale || material.Unlit != Unlit || material.DrawnOverWorld != OverWorld)
            {
                return false;
            }
            MaterialVersion = material.Version;
        }
        return true;
    }

    /// <summary>The soft disc a merged renderer leaves on the ground, from its captured bounds.</summary>
    public BlobShadow MergedShadow()
    {
        float size = ShadowSize > 0f ? ShadowSize : MathF.Max(Bounds.Size.X, Bounds.Size.Z) * 1.15f;
        return new BlobShadow(new Vector3(Bounds.Center.X, Bounds.Min.Y, Bounds.Center.Z), size);
    }

    private void CaptureShadow()
    {
        CastsShadow = Renderer.castBlobShadow;
        ShadowSize = Renderer.blobShadowSize;
    }

    private void CaptureMaterial()
    {
        if (Material is null)
        {
            (MaterialVersion, Color, Texture, Offset, Scale, Unlit, OverWorld) = (0, Color.White, null, Vector2.Zero, Vector2.One, false, false);
            return;
        }
        MaterialVersion = Material.Version;
        Color = Material.Color;
        Texture = Material.MainTexture;
        Offset = Material.MainTextureOffset;
        Scale = Material.MainTextureScale;
        Unlit = Material.Unlit;
        OverWorld = Material.DrawnOverWorld;
    }
}
