using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>
/// Bakes many placed copies of small meshes into one mesh, so a fence, a row of trees or a path costs one draw call
/// instead of one per piece.
/// </summary>
public sealed class MeshCombiner
{
    private readonly List<Vector3> vertices = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<int> triangles = [];

    public int VertexCount => vertices.Count;

    /// <summary>Adds <paramref name="source"/> moved by <paramref name="transform"/>; its texture coordinates are scaled then shifted.</summary>
    public void Add(Mesh source, Matrix4x4 transform, Vector2? uvScale = null, Vector2? uvOffset = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        var scale = uvScale ?? Vector2.One;
        var offset = uvOffset ?? Vector2.Zero;
        // Normals follow the inverse transpose so they stay perpendicular under uneven scale.
        var normalMatrix = Matrix4x4.Invert(transform, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
        bool mirrored = transform.GetDeterminant() < 0f;
        int first = vertices.Count;
        var v = source.Vertices;
        var n = source.Normals;
        var t = source.Uv;
        for (int i = 0; i < v.Length; i++)
        {
            vertices.Add(Vector3.Transform(v[i], transform));
            var normal = i < n.Length ? Vector3.TransformNormal(n[i], normalMatrix) : Vector3.UnitY;
            normals.Add(normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY);
            uvs.Add(i < t.Length ? (t[i] * scale) + offset : Vector2.Zero);
        }
        var tri = source.Triangles;
        for (int i = 0; i + 2 < tri.Length; i += 3)
        {
            triangles.Add(first + tri[i]);
            triangles.Add(first + (mirrored ? tri[i + 2] : tri[i + 1]));
            triangles.Add(first + (mirrored ? tri[i + 1] : tri[i + 2]));
        }
    }

    /// <summary>Adds a shape placed by position, rotation and scale.</summary>
    public void Add(Mesh source, Vector3 position, Vector3 scale, Quaternion? rotation = null, Vector2? uvScale = null) =>
        Add(source, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity)
            * Matrix4x4.CreateTranslation(position), uvScale);

    /// <summary>Adds one quad whose corners run clockwise seen from the side <paramref name="normal"/> points to.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD)
    {
        int first = vertices.Count;
        vertices.AddRange([a, b, c, d]);
        var nn = Vector3.Normalize(normal);
        normals.AddRange([nn, nn, nn, nn]);
        uvs.AddRange([uvA, uvB, uvC, uvD]);
        bool flip = Vector3.Dot(Mesh.FaceNormal(a, b, c) + Mesh.FaceNormal(a, c, d), nn) < 0f;
        if (flip)
        {
            triangles.AddRange([first, first + 2, first + 1, first, first + 3, first + 2]);
        }
        else
        {
            triangles.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        }
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = [.. vertices],
            Normals = [.. normals],
            Uv = [.. uvs],
            Triangles = [.. triangles],
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Builds the mesh and shows it on a new object under <paramref name="parent"/>; null when nothing was added.</summary>
    public MeshRenderer? BuildRenderer(Scene scene, Transform parent, string name, Material material)
    {
        if (vertices.Count == 0)
        {
            return null;
        }
        var mesh = Build(name);
        return PropKit.Part(scene, parent, name, mesh, material, Vector3.Zero, Vector3.One);
    }
}
