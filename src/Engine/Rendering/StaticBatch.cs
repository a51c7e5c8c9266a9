using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// One merged mesh of <see cref="StaticBatches"/>: world-space positions and normals, texture coordinates with each
/// member's offset and scale applied, and each member's colour per vertex. Triangles wind as in <see cref="Mesh"/>.
/// Backends upload it again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class StaticBatch
{
    private readonly List<DrawEntry> members = [];
    // Buffers only grow, straight to the next power of two a rebuild needs, so members that come and go reuse them
    // and a batch reallocates a handful of times in its life.
    private Vector3[] positions = [];
    private Vector3[] normals = [];
    private Vector2[] uv = [];
    private uint[] colors = [];
    private ushort[] indices = [];
    private int indexCount;
    private int builtVertices;

    internal StaticBatch(Texture? texture, bool unlit)
    {
        Texture = texture;
        Unlit = unlit;
    }

    /// <summary>The texture every member shares, or null.</summary>
    public Texture? Texture { get; }

    /// <summary>Whether the members ignore lighting.</summary>
    public bool Unlit { get; }

    /// <summary>Goes up by one at every rebuild, so a backend knows to upload it again.</summary>
    public int Version { get; private set; }

    /// <summary>World bounds of every member.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Vertices once rebuilt; members count from the moment they join.</summary>
    public int VertexCount { get; private set; }

    /// <summary>Triangles in the batch.</summary>
    public int TriangleCount => indexCount / 3;

    /// <summary>Renderers in the batch.</summary>
    public int MemberCount => members.Count;

    /// <summary>World positions of the vertices.</summary>
    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, builtVertices);

    /// <summary>World normals of the vertices.</summary>
    public ReadOnlySpan<Vector3> Normals => normals.AsSpan(0, builtVertices);

    /// <summary>Texture coordinates of the vertices.</summary>
    public ReadOnlySpan<Vector2> Uv => uv.AsSpan(0, builtVertices);

    /// <summary>Red, green, blue and alpha bytes per vertex.</summary>
    public ReadOnlySpan<byte> Colors => MemoryMarshal.AsBytes(colors.AsSpan(0, builtVertices));

    /// <summary>Three per triangle, clockwise seen from the front.</summary>
    public ReadOnlySpan<ushort> Indices => indices.AsSpan(0, indexCount);

    internal List<DrawEntry> Members => members;

    internal bool Dirty { get; private set; }

    internal void Add(DrawEntry member)
    {
        member.Batch = this;
        member.BatchIndex = members.Count;
        members.Add(member);
        VertexCount += member.Mesh!.VertexCount;
        Dirty = true;
    }

    internal void Remove(DrawEntry member)
    {
        int last = members.Count - 1;
        var moved = members[last];
        members[member.BatchIndex] = moved;
        moved.BatchIndex = member.BatchIndex;
        members.RemoveAt(last);
        member.Batch = null;
        VertexCount -= member.Mesh!.VertexCount;
        Dirty = true;
    }

    internal void Rebuild()
    {
        Reserve();
        int vertexCount = 0;
        indexCount = 0;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var member in members)
        {
            vertexCount = Append(member, vertexCount);
            min = Vector3.Min(min, member.Bounds.Min);
            max = Vector3.Max(max, member.Bounds.Max);
        }
        Bounds = members.Count == 0 ? default : Bounds.FromMinMax(min, max);
        VertexCount = builtVertices = vertexCount;
        Dirty = false;
        Version++;
    }

    private void Reserve()
    {
        int vertices = 0;
        int triangleIndices = 0;
        foreach (var member in members)
        {
            vertices += member.Mesh!.VertexCount;
            triangleIndices += member.Mesh.Triangles.Length / 3 * 3;
        }
        if (vertices > positions.Length)
        {
            int size = Math.Min(StaticBatches.MaxVertices, (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(vertices, 256)));
            positions = new Vector3[size];
            normals = new Vector3[size];
            uv = new Vector2[size];
            colors = new uint[size];
        }
        if (triangleIndices > indices.Length)
        {
            indices = new ushort[BitOperations.RoundUpToPowerOf2((uint)Math.Max(triangleIndices, 768))];
        }
    }

    private int Append(DrawEntry member, int first)
    {
        var mesh = member.Mesh!;
        var world = member.World;
        // Normals go through the inverse transpose, which keeps them square to surfaces under uneven scale.
        var normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.Uv;
        var c = member.Color;
        uint rgba = c.R8 | ((uint)c.G8 << 8) | ((uint)c.B8 << 16) | ((uint)c.A8 << 24);
        var vertexColors = mesh.Colors;
        bool tinted = vertexColors.Length >= v.Length;
        for (int i = 0; i < v.Length; i++)
        {
            int at = first + i;
            positions[at] = Vector3.Transform(v[i], world);
            var normal = Vector3.TransformNormal(i < n.Length ? n[i] : Vector3.UnitY, normalMatrix);
            normals[at] = normal.LengthSquared() > 1e-20f ? Vector3.Normalize(normal) : Vector3.UnitY;
            uv[at] = ((i < t.Length ? t[i] : Vector2.Zero) * member.Scale) + member.Offset;
            if (tinted)
            {
                var k = c * vertexColors[i];
                colors[at] = k.R8 | ((uint)k.G8 << 8) | ((uint)k.B8 << 16) | ((uint)k.A8 << 24);
            }
            else
            {
                colors[at] = rgba;
            }
        }
        var triangles = mesh.Triangles;
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            indices[indexCount++] = (ushort)(first + triangles[i]);
            indices[indexCount++] = (ushort)(first + triangles[i + 1]);
            indices[indexCount++] = (ushort)(first + triangles[i + 2]);
        }
        return first + v.Length;
    }
}
