using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Triangle geometry kept on the CPU: vertices, triangle indices (three per triangle, clockwise seen from the front in
/// this left-handed world), texture coordinates and normals. Backends upload it when first drawn and again whenever
/// <see cref="Version"/> changes. Shared primitives are read-only.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uv = [];
    private Color[] colors = [];
    private int[] triangles = [];

    /// <summary>An empty mesh named <paramref name="name"/>.</summary>
    public Mesh(string name = "Mesh") => Name = name;

    /// <summary>The mesh's name, for log lines.</summary>
    public string Name { get; set; }

    /// <summary>Goes up by one on every change, so backends know to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Shared primitives refuse changes: edit a <see cref="Clone"/> instead.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>A hint that the mesh is rebuilt often (backends may keep it in dynamic buffers).</summary>
    public bool IsDynamic { get; private set; }

    /// <summary>Local bounds of the vertices, as of the last <see cref="RecalculateBounds"/> (or vertex change).</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>How many vertices the mesh has.</summary>
    public int VertexCount => vertices.Length;

    /// <summary>How many triangles the mesh has.</summary>
    public int TriangleCount => triangles.Length / 3;

    /// <summary>Vertex positions in local space. The mesh keeps the array given; after editing it in place call <see cref="MarkChanged"/>.</summary>
    /// <exception cref="InvalidOperationException">The mesh is shared and read-only (a primitive).</exception>
    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            ThrowIfReadOnly();
            vertices = value ?? [];
            Changed();
        }
    }

    /// <summary>One normal per vertex; empty to let drawing work them out.</summary>
    /// <exception cref="InvalidOperationException">The mesh is read-only.</exception>
    public Vector3[] Normals
    {
        get => normals;
        set
        {
            ThrowIfReadOnly();
            normals = value ?? [];
            Changed();
        }
    }

    /// <summary>Texture coordinates, (0, 0) at the lower-left of a texture.</summary>
    public Vector2[] Uv
    {
        get => uv;
        set
        {
            ThrowIfReadOnly();
            uv = value ?? [];
            Changed();
        }
    }

    /// <summary>A colour per vertex multiplying the material (loaded models carry them); empty means white.</summary>
    public Color[] Colors
    {
        get => colors;
        set
        {
            ThrowIfReadOnly();
            colors = value ?? [];
            Changed();
        }
    }

    /// <summary>Vertex indices, three per triangle, winding clockwise seen from the front.</summary>
    /// <exception cref="ArgumentException">The count is not a multiple of three, or an index is outside the vertices.</exception>
    /// <exception cref="InvalidOperationException">The mesh is read-only.</exception>
    public int[] Triangles
    {
        get => triangles;
        set
        {
            ThrowIfReadOnly();
            var t = value ?? [];
            if (t.Length % 3 != 0)
            {
                throw new ArgumentException($"Mesh '{Name}': triangle indices come in threes, got {t.Length}.", nameof(value));
            }
            foreach (int index in t)
            {
                if ((uint)index >= (uint)vertices.Length)
                {
                    throw new ArgumentException(
                        $"Mesh '{Name}': triangle index {index} is outside the {vertices.Length} vertices; set the vertices first.",
                        nameof(value));
                }
            }
            triangles = t;
            Changed();
        }
    }

    /// <summary>Marks the mesh as changing often, so drawing backends update it in place instead of treating it as static.</summary>
    public void MarkDynamic() => IsDynamic = true;

    /// <summary>Loaded from a file: the window budgets such uploads per frame.</summary>
    internal bool FromFile { get; set; }

    /// <summary>Removes all geometry.</summary>
    /// <exception cref="InvalidOperationException">The mesh is read-only (a shared primitive).</exception>
    public void Clear()
    {
        ThrowIfReadOnly();
        vertices = [];
        normals = [];
        uv = [];
        colors = [];
        triangles = [];
        Bounds = default;
        Changed();
    }

    /// <summary>Call after editing the arrays in place.</summary>
    /// <exception cref="InvalidOperationException">The mesh is read-only (a shared primitive).</exception>
    public void MarkChanged()
    {
        ThrowIfReadOnly();
        Changed();
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of the faces that use it.</summary>
    /// <exception cref="InvalidOperationException">The mesh is read-only (a shared primitive).</exception>
    public void RecalculateNormals()
    {
        ThrowIfReadOnly();
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var face = FaceNormal(vertices[a], vertices[b], vertices[c]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        }
        normals = n;
        Changed();
    }

    /// <summary>Works the bounds out again from the vertices.</summary>
    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>The normal of a front face: triangles wind clockwise seen from the side they face (left-handed).</summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);

    /// <summary>A writable copy of the geometry named <paramref name="name"/> or like this one.</summary>
    public Mesh Clone(string? name = null)
    {
        var m = new Mesh(name ?? Name)
        {
            vertices = [.. vertices],
            normals = [.. normals],
            uv = [.. uv],
            colors = [.. colors],
            triangles = [.. triangles],
            Bounds = Bounds,
        };
        return m;
    }

    internal Mesh Freeze()
    {
        RecalculateBounds();
        IsReadOnly = true;
        return this;
    }

    internal void SetAll(Vector3[] v, Vector3[] n, Vector2[] t, int[] tri)
    {
        vertices = v;
        normals = n;
        uv = t;
        triangles = tri;
        RecalculateBounds();
        Changed();
    }

    private void Changed() => Version++;

    private void ThrowIfReadOnly()
    {
        if (IsReadOnly)
        {
            throw new InvalidOperationException($"Mesh '{Name}' is a shared primitive and cannot be changed; edit a Clone() of it.");
        }
    }

    /// <summary>The mesh's name with its vertex and triangle counts.</summary>
    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
