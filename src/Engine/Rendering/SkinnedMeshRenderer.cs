using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Bends a mesh with its bones each frame (linear blend skinning on the CPU): every vertex follows up to four bones
/// by weight. It writes into its own copy of the mesh, which the <see cref="MeshRenderer"/> on the same object draws,
/// so the source mesh stays shared and untouched. Steady frames allocate nothing.
/// </summary>
public sealed class SkinnedMeshRenderer : Component
{
    /// <summary>The mesh at rest, in the skeleton's space.</summary>
    [Designer]
    public Mesh? sourceMesh;

    /// <summary>The bones, in the order the weights name them.</summary>
    [Designer]
    public Transform[] bones = [];

    /// <summary>For each bone, from the skeleton's space into the bone's at rest (the inverse of its rest pose).</summary>
    [Designer]
    public Matrix4x4[] bindPoses = [];

    /// <summary>Four bone indices and four weights for each vertex of the source mesh.</summary>
    [Designer]
    public SkinWeights? weights;

    private Mesh? skinned;
    private Matrix4x4[] palette = [];
    private int sourceVersion = -1;

    /// <summary>The bent copy drawn in the mesh's place.</summary>
    public Mesh? SkinnedMesh => skinned;

    /// <summary>Bends the mesh to the bones' first pose.</summary>
    protected override void OnStart() => Skin();

    /// <summary>Bends the mesh to the bones' current pose, when the frame is drawn.</summary>
    protected override void OnLateFrameUpdate()
    {
        if (Scene.IsPresenting)
        {
            Skin();
        }
    }

    /// <summary>Bends the copy to the bones' present pose now (it happens on its own after each frame's animation).</summary>
    public void Skin()
    {
        if (sourceMesh is not { } source || weights is not { } w || w.VertexCount != source.VertexCount)
        {
            return;
        }
        if (skinned is null || sourceVersion != source.Version)
        {
            skinned = source.Clone(source.Name + " (skinned)");
            skinned.MarkDynamic();
            sourceVersion = source.Version;
            if (SceneObject.GetComponent<MeshRenderer>() is { } renderer)
            {
                renderer.mesh = skinned;
            }
        }
        if (palette.Length != bones.Length)
        {
            palette = new Matrix4x4[bones.Length];
        }
        // Into this object's space: the drawn mesh is placed by this object's transform.
        var toLocal = Transform.WorldToLocal;
        for (int b = 0; b < bones.Length; b++)
        {
            var bind = b < bindPoses.Length ? bindPoses[b] : Matrix4x4.Identity;
            palette[b] = bones[b] is { } bone ? bind * bone.LocalToWorld * toLocal : Matrix4x4.Identity;
        }
        var rest = source.Vertices;
        var restNormals = source.Normals;
        var outVertices = skinned.Vertices;
        var outNormals = skinned.Normals;
        var joints = w.Joints;
        var amounts = w.Weights;
        for (int i = 0; i < rest.Length; i++)
        {
            var m = Blend(joints, amounts, i * 4);
            outVertices[i] = Vector3.Transform(rest[i], m);
            if (i < restNormals.Length && i < outNormals.Length)
            {
                var n = Vector3.TransformNormal(restNormals[i], m);
                outNormals[i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : restNormals[i];
            }
        }
        skinned.MarkChanged();
        skinned.RecalculateBounds();
    }

    private Matrix4x4 Blend(ushort[] joints, float[] amounts, int at)
    {
        var m = default(Matrix4x4);
        float total = 0f;
        for (int k = 0; k < 4; k++)
        {
            float a = amounts[at + k];
            int j = joints[at + k];
            if (a <= 0f || j >= palette.Length)
            {
                continue;
            }
            m += palette[j] * a;
            total += a;
        }
        return total > 0f ? m * (1f / total) : Matrix4x4.Identity;
    }
}

/// <summary>Per vertex, four bone indices and their weights (a weight of 0 leaves that slot unused).</summary>
public sealed class SkinWeights
{
    /// <summary>Weights over <paramref name="joints"/> and <paramref name="weights"/>, four of each per vertex.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="joints"/> or <paramref name="weights"/> is null.</exception>
    /// <exception cref="ArgumentException">The arrays differ in length or do not hold four entries per vertex.</exception>
    public SkinWeights(ushort[] joints, float[] weights)
    {
        ArgumentNullException.ThrowIfNull(joints);
        ArgumentNullException.ThrowIfNull(weights);
        if (joints.Length != weights.Length || joints.Length % 4 != 0)
        {
            throw new ArgumentException($"Skin weights come four per vertex, as many joints as weights ({joints.Length} joints, {weights.Length} weights).");
        }
        Joints = joints;
        Weights = weights;
    }

    /// <summary>Four bone indices per vertex.</summary>
    public ushort[] Joints { get; }

    /// <summary>Four weights per vertex, matching <see cref="Joints"/>.</summary>
    public float[] Weights { get; }

    /// <summary>How many vertices the weights cover.</summary>
    public int VertexCount => Joints.Length / 4;

    /// <summary>The highest bone index used, or -1.</summary>
    public int MaxJoint()
    {
        int max = -1;
        for (int i = 0; i < Joints.Length; i++)
        {
            if (Weights[i] > 0f && Joints[i] > max)
            {
                max = Joints[i];
            }
        }
        return max;
    }
}
