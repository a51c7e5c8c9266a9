using System.Numerics;

namespace Engine.Rendering;

/// <summary>Draws a mesh with its object's transform. Material i colours the whole mesh when it has one part; extra materials are ignored.</summary>
public sealed class MeshRenderer : Component
{
    /// <summary>The mesh drawn; nothing is drawn while null.</summary>
    [Designer]
    public Mesh? mesh;

    /// <summary>The materials: the first colours the mesh.</summary>
    [Designer]
    public Material[] materials = [];

    /// <summary>Draws a soft dark disc on the ground under the object.</summary>
    [Designer]
    public bool castBlobShadow;

    /// <summary>Diameter of the blob shadow in metres; 0 takes it from the mesh's bounds.</summary>
    [Designer]
    public float blobShadowSize;

    private DrawEntry? drawEntry;

    /// <summary>The mesh drawn, or null.</summary>
    public Mesh? Mesh
    {
        get => mesh;
        set => mesh = value;
    }

    /// <summary>The materials by reference: changing one changes every renderer sharing it.</summary>
    public Material[] Materials
    {
        get => materials;
        set => materials = value ?? [];
    }

    /// <summary>The first material, or null.</summary>
    public Material? Material
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (value is null)
            {
                materials = [];
            }
            else if (materials.Length == 0)
            {
                materials = [value];
            }
            else
            {
                materials[0] = value;
            }
        }
    }

    /// <summary>How the scene's draw list keeps this renderer.</summary>
    internal DrawEntry DrawEntry => drawEntry ??= new DrawEntry(this);

    internal override void LiveChanged() => Scene.DrawList.LiveChanged(this);

    /// <summary>World-space bounds of the mesh (approximate under rotation: the box of the transformed corners).</summary>
    public Bounds WorldBounds => mesh is null ? new Bounds(Transform.Position, Vector3.Zero) : mesh.Bounds.TransformedBy(Transform.LocalToWorld);

    /// <summary>Makes a scene object that shows a primitive in one material.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="scene"/> is null.</exception>
    public static MeshRenderer CreatePrimitive(Scene scene, string name, PrimitiveShape shape, Material material, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var o = scene.CreateObject(name, parent);
        return o.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = PrimitiveMeshes.Get(shape);
            r.materials = [material];
        });
    }
}
