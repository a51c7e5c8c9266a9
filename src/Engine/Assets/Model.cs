using System.Numerics;
using Engine.Animation;
using Engine.Rendering;

namespace Engine.Assets;

/// <summary>One drawn piece of a model node: a mesh in one material, bent by the node's skin when it has weights.</summary>
public sealed class ModelPart(Mesh mesh, int material, SkinWeights? weights)
{
    /// <summary>The part's mesh, owned by the model.</summary>
    public Mesh Mesh { get; } = mesh;

    /// <summary>Index into <see cref="Model.Materials"/>.</summary>
    public int Material { get; } = material;

    /// <summary>Bone weights per vertex, for a skinned node; null for a rigid one.</summary>
    public SkinWeights? Weights { get; } = weights;
}

/// <summary>A skeleton: the nodes that are its bones and, for each, the inverse of its rest pose.</summary>
public sealed class ModelSkin(int[] joints, Matrix4x4[] inverseBindMatrices)
{
    /// <summary>Node indices, in the order skin weights name them.</summary>
    public IReadOnlyList<int> Joints { get; } = joints;

    /// <summary>For each joint, the inverse of its rest pose in model space.</summary>
    public IReadOnlyList<Matrix4x4> InverseBindMatrices { get; } = inverseBindMatrices;
}

/// <summary>One node of a model's hierarchy, with its rest transform (engine frame) and what it draws.</summary>
public sealed class ModelNode
{
    internal ModelNode(string name, int parent, Vector3 position, Quaternion rotation, Vector3 scale, ModelPart[] parts, int skin)
    {
        Name = name;
        Parent = parent;
        Position = position;
        Rotation = rotation;
        Scale = scale;
        Parts = parts;
        Skin = skin;
    }

    /// <summary>Unique among its siblings, with no '/', so a path of names finds it.</summary>
    public string Name { get; }

    /// <summary>Index of the parent node, or -1 for a root.</summary>
    public int Parent { get; }

    /// <summary>The node's rest position relative to its parent.</summary>
    public Vector3 Position { get; }

    /// <summary>The node's rest rotation relative to its parent.</summary>
    public Quaternion Rotation { get; }

    /// <summary>The node's rest scale relative to its parent.</summary>
    public Vector3 Scale { get; }

    /// <summary>What the node draws; empty for a node that only carries children or is a bone.</summary>
    public IReadOnlyList<ModelPart> Parts { get; }

    /// <summary>Index into <see cref="Model.Skins"/>, or -1.</summary>
    public int Skin { get; }

    /// <summary>Slash-separated names from the model's root object down to this node.</summary>
    public string Path { get; internal set; } = "";
}

/// <summary>
/// A model loaded from a glTF or GLB file: its node hierarchy, meshes (normals, texture coordinates, vertex colours),
/// materials (base colour and texture), skins and animation clips, converted to the engine's left-handed frame.
/// <see cref="Instantiate"/> builds it as scene objects; an <see cref="AnimationController"/> plays its
/// <see cref="Clips"/> on what was built.
/// </summary>
public sealed class Model
{
    internal Model(string name, ModelNode[] nodes, Material[] materials, Texture[] textures, ModelSkin[] skins, TransformClip[] clips)
    {
        Name = name;
        Nodes = nodes;
        Materials = materials;
        Textures = textures;
        Skins = skins;
        Clips = clips;
        foreach (var node in nodes)
        {
            foreach (var part in node.Parts)
            {
                VertexCount += part.Mesh.VertexCount;
                TriangleCount += part.Mesh.TriangleCount;
            }
        }
    }

    /// <summary>The model's name (its file's name).</summary>
    public string Name { get; }

    /// <summary>Every node; a parent always comes before its children.</summary>
    public IReadOnlyList<ModelNode> Nodes { get; }

    /// <summary>The materials the parts wear, owned by the model.</summary>
    public IReadOnlyList<Material> Materials { get; }

    /// <summary>The textures the materials use, owned by the model.</summary>
    public IReadOnlyList<Texture> Textures { get; }

    /// <summary>The skeletons of the skinned nodes.</summary>
    public IReadOnlyList<ModelSkin> Skins { get; }

    /// <summary>The animation clips in the file.</summary>
    public IReadOnlyList<TransformClip> Clips { get; }

    /// <summary>Vertices of every part.</summary>
    public int VertexCount { get; }

    /// <summary>Triangles of every part.</summary>
    public int TriangleCount { get; }

    /// <summary>True for the stand-in of a file that failed: nothing to draw.</summary>
    public bool IsEmpty => Nodes.Count == 0;

    /// <summary>The clip named <paramref name="name"/>, or null.</summary>
    public TransformClip? FindClip(string name)
    {
        foreach (var clip in Clips)
        {
            if (clip.Name == name)
            {
                return clip;
            }
        }
        return null;
    }

    /// <summary>
    /// Builds the model under <paramref name="parent"/>: a root object named <paramref name="name"/> (the model's
    /// name by default) with an object per node, a <see cref="MeshRenderer"/> per part and, for skinned parts, a
    /// <see cref="SkinnedMeshRenderer"/> bound to the built bones. Materials and meshes are shared with the model.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="scene"/> is null.</exception>
    public SceneObject Instantiate(Scene scene, Transform? parent = null, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = scene.CreateObject(name ?? Name, parent);
        var built = new Transform[Nodes.Count];
        for (int i = 0; i < Nodes.Count; i++)
        {
            var node = Nodes[i];
            var o = scene.CreateObject(node.Name, node.Parent < 0 ? root.Transform : built[node.Parent]);
            o.Transform.LocalPosition = node.Position;
            o.Transform.LocalRotation = node.Rotation;
            o.Transform.LocalScale = node.Scale;
            built[i] = o.Transform;
        }
        for (int i = 0; i < Nodes.Count; i++)
        {
            var node = Nodes[i];
            for (int p = 0; p < node.Parts.Count; p++)
            {
                var part = node.Parts[p];
                var holder = node.Parts.Count == 1 ? built[i].SceneObject : scene.CreateObject($"{node.Name}.{p}", built[i]);
                var material = part.Material >= 0 && part.Material < Materials.Count ? Materials[part.Material] : null;
                holder.AddComponent<MeshRenderer>(r =>
                {
                    r.mesh = part.Mesh;
                    r.materials = material is null ? [] : [material];
                });
                if (part.Weights is { } weights && node.Skin >= 0)
                {
                    var skin = Skins[node.Skin];
                    var bones = new Transform[skin.Joints.Count];
                    for (int b = 0; b < bones.Length; b++)
                    {
                        bones[b] = built[skin.Joints[b]];
                    }
                    holder.AddComponent<SkinnedMeshRenderer>(s =>
                    {
                        s.sourceMesh = part.Mesh;
                        s.bones = bones;
                        s.bindPoses = [.. skin.InverseBindMatrices];
                        s.weights = weights;
                    });
                }
            }
        }
        return root;
    }

    /// <summary>The stand-in for a model that failed: no nodes, nothing drawn.</summary>
    internal static Model Empty(string name) => new(name, [], [], [], [], []);

    /// <summary>The name with its node, triangle and clip counts.</summary>
    public override string ToString() => $"{Name} ({Nodes.Count} nodes, {TriangleCount} triangles, {Clips.Count} clips)";
}
