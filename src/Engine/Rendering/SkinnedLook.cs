using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A character's look: chunky primitive parts hung on a small skeleton of bones (hips, spine, head, arms, legs, hands)
/// that the animation controller poses. The parts read their colours from one atlas texture in the "_BaseMap" slot of
/// two materials, body (0) and head (1), so swapping that texture on both changes the face while every colour stays.
/// A live look owns its materials (copied on first use), so one character's face change does not reach its twins.
/// </summary>
public sealed class SkinnedLook : Component
{
    internal override void LiveChanged() => Scene.DrawList.LiveChanged(this);

    /// <summary>The body (0) and head (1) materials the parts wear.</summary>
    [Designer]
    public Material[] materials = [];

    /// <summary>The drawn parts and, in <see cref="partMaterials"/>, which material each one wears.</summary>
    [Designer]
    public MeshRenderer[] parts = [];

    /// <summary>Which of <see cref="materials"/> each part wears, by index.</summary>
    [Designer]
    public int[] partMaterials = [];

    /// <summary>Whether a soft shadow disc lies under the character (default true).</summary>
    [Designer]
    public bool castBlobShadow = true;

    /// <summary>Diameter of the shadow disc in metres (default 0.9).</summary>
    [Designer]
    public float blobShadowSize = 0.9f;

    private bool ownsMaterials;
    private CharacterRig? rig;

    /// <summary>
    /// The look's own materials (body, head). Read, change and assign back; assigning also re-dresses the parts.
    /// </summary>
    public Material[] Materials
    {
        get
        {
            EnsureOwnMaterials();
            return materials;
        }
        set
        {
            materials = value ?? [];
            ownsMaterials = true;
            ApplyMaterials();
        }
    }

    /// <summary>The materials without making them this look's own (they may be shared with its template).</summary>
    public Material[] SharedMaterials => materials;

    /// <summary>The bones, found by name under the look.</summary>
    public CharacterRig Rig => rig ??= CharacterRig.Find(Transform);

    /// <summary>Finds the rig's bones and hands the parts their materials.</summary>
    protected override void OnCreate()
    {
        rig = CharacterRig.Find(Transform);
        EnsureOwnMaterials();
    }

    private void EnsureOwnMaterials()
    {
        if (ownsMaterials || SceneObject is null || !SceneObject.ActiveInHierarchy)
        {
            return;
        }
        ownsMaterials = true;
        var own = new Material[materials.Length];
        for (int i = 0; i < own.Length; i++)
        {
            own[i] = materials[i].Clone();
        }
        materials = own;
        ApplyMaterials();
    }

    private void ApplyMaterials()
    {
        for (int i = 0; i < parts.Length; i++)
        {
            int index = i < partMaterials.Length ? partMaterials[i] : 0;
            if (parts[i] is { } part && index < materials.Length)
            {
                part.Materials = [materials[index]];
            }
        }
    }

    /// <summary>
    /// Builds a character look under <paramref name="parent"/>: feet at the parent's origin, facing its forward.
    /// <paramref name="atlas"/> defaults to a smiling atlas in <paramref name="colors"/>.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="scene"/> is null.</exception>
    public static SkinnedLook Build(Scene scene, Transform parent, CharacterColors colors, Texture? atlas = null, string name = "Look")
    {
        ArgumentNullException.ThrowIfNull(scene);
        atlas ??= CharacterAtlas.Create(colors);
        var body = new Material("Body", Color.White, atlas);
        var head = new Material("Head", Color.White, atlas);
        var root = scene.CreateObject(name, parent).Transform;
        var renderers = new List<MeshRenderer>();
        var indices = new List<int>();

        Transform Bone(string boneName, Transform under, Vector3 at)
        {
            var t = scene.CreateObject(boneName, under).Transform;
            t.LocalPosition = at;
            return t;
        }

        void Part(string partName, Transform under, Mesh mesh, Vector3 at, Vector3 scale, int material)
        {
            var o = scene.CreateObject(partName, under);
            o.Transform.LocalPosition = at;
            o.Transform.LocalScale = scale;
            var r = o.AddComponent<MeshRenderer>(m =>
            {
                m.mesh = mesh;
                m.materials = [material == 0 ? body : head];
            });
            renderers.Add(r);
            indices.Add(material);
        }

        var hips = Bone(CharacterRig.HipsName, root, new Vector3(0f, CharacterRig.HipHeight, 0f));
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            string s = side < 0f ? "L" : "R";
            var leg = Bone("Leg" + s, hips, new Vector3(side * 0.12f, 0f, 0f));
            Part("Leg" + s + "Mesh", leg, CharacterMeshes.Pants, new Vector3(0f, -0.31f, 0f), new Vector3(0.22f, 0.31f, 0.24f), 0);
            Part("Shoe" + s, leg, CharacterMeshes.Shoe, new Vector3(0f, -0.58f, 0.05f), new Vector3(0.2f, 0.12f, 0.3f), 0);
        }
        var spine = Bone(CharacterRig.SpineName, hips, new Vector3(0f, 0.02f, 0f));
        Part("Torso", spine, CharacterMeshes.Shirt, new Vector3(0f, 0.3f, 0f), new Vector3(0.5f, 0.34f, 0.38f), 0);
        var headBone = Bone(CharacterRig.HeadName, spine, new Vector3(0f, 0.64f, 0f));
        Part("HeadMesh", headBone, CharacterMeshes.Head, new Vector3(0f, 0.27f, 0f), new Vector3(0.56f), 1);
        Part("HairMesh", headBone, CharacterMeshes.Hair, new Vector3(0f, 0.43f, -0.03f), new Vector3(0.6f, 0.36f, 0.6f), 0);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            string s = side < 0f ? "L" : "R";
            var arm = Bone("Arm" + s, spine, new Vector3(side * 0.3f, 0.52f, 0f));
            Part("Arm" + s + "Mesh", arm, CharacterMeshes.Shirt, new Vector3(0f, -0.24f, 0f), new Vector3(0.16f, 0.26f, 0.16f), 0);
            var hand = Bone("Hand" + s, arm, new Vector3(0f, -0.54f, 0f));
            Part("Hand" + s + "Mesh", hand, CharacterMeshes.Skin, Vector3.Zero, new Vector3(0.16f), 0);
        }

        return root.SceneObject.AddComponent<SkinnedLook>(look =>
        {
            look.materials = [body, head];
            look.parts = [.. renderers];
            look.partMaterials = [.. indices];
        });
    }
}

/// <summary>Shared, read-only part meshes whose texture coordinates point into a character atlas.</summary>
internal static class CharacterMeshes
{
    // Coarse enough for the picture's size, fine enough that no facet shows: the head keeps the most (the face is
    // mapped on it), the shoes the least.
    private static readonly Lazy<Mesh> HeadMesh = new(() => Head_());
    private static readonly Lazy<Mesh> SkinMesh = new(() => Solid(PrimitiveMeshes.CreateSphere(0.5f, 10, 6), CharacterAtlas.Skin, "Skin"));
    private static readonly Lazy<Mesh> ShirtMesh = new(() => Solid(PrimitiveMeshes.CreateCapsule(0.5f, 2f, 12, 8), CharacterAtlas.Shirt, "Shirt"));
    private static readonly Lazy<Mesh> PantsMesh = new(() => Solid(PrimitiveMeshes.CreateCapsule(0.5f, 2f, 12, 8), CharacterAtlas.Pants, "Pants"));
    private static readonly Lazy<Mesh> HairMesh = new(() => Solid(PrimitiveMeshes.CreateSphere(0.5f, 14, 10), CharacterAtlas.Hair, "Hair"));
    private static readonly Lazy<Mesh> ShoeMesh = new(() => Solid(PrimitiveMeshes.CreateSphere(0.5f, 10, 6), CharacterAtlas.Hair, "Shoe"));

    public static Mesh Head => HeadMesh.Value;

    public static Mesh Skin => SkinMesh.Value;

    public static Mesh Shirt => ShirtMesh.Value;

    public static Mesh Pants => PantsMesh.Value;

    public static Mesh Hair => HairMesh.Value;

    public static Mesh Shoe => ShoeMesh.Value;

    private static Mesh Solid(Mesh m, Vector2 uv, string name)
    {
        var uvs = m.Uv;
        for (int i = 0; i < uvs.Length; i++)
        {
            uvs[i] = uv;
        }
        m.Name = name;
        m.MarkChanged();
        return m.Freeze();
    }

    private static Mesh Head_()
    {
        var m = PrimitiveMeshes.CreateSphere(0.5f, 20, 14);
        var uvs = m.Uv;
        var (u0, u1) = CharacterAtlas.FaceColumns;
        for (int i = 0; i < uvs.Length; i++)
        {
            uvs[i] = new Vector2(u0 + (uvs[i].X * (u1 - u0)), uvs[i].Y);
        }
        m.Name = "Head";
        m.MarkChanged();
        return m.Freeze();
    }
}
