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
    private readonly List<StaticBatches.Member> members = [];
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uv = [];
    private readonly List<uint> colors = [];
    private readonly List<ushort> indices = [];

    internal StaticBatch(Texture? texture, bool unlit)
    {
        Texture = texture;
        Unlit = unlit;
    }

    public Texture? Texture { get; }

    public bool Unlit { get; }

    public int Version { get; private set; }

    /// <summary>World bounds of every member.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Vertices once rebuilt; members count from the moment they join.</summary>
    public int VertexCount { get; private set; }

    public int TriangleCount => indices.Count / 3;

    public int MemberCount => members.Count;

    public ReadOnlySpan<Vector3> Positions => CollectionsMarshal.AsSpan(positions);

    public ReadOnlySpan<Vector3> Normals => CollectionsMarshal.AsSpan(normals);

    public ReadOnlySpan<Vector2> Uv => CollectionsMarshal.AsSpan(uv);

    /// <summary>Red, green, blue and alpha bytes per vertex.</summary>
    public ReadOnlySpan<byte> Colors => MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(colors));

    /// <summary>Three per triangle, clockwise seen from the front.</summary>
    public ReadOnlySpan<ushort> Indices => CollectionsMarshal.AsSpan(indices);

    internal List<StaticBatches.Member> Members => members;

    internal bool Dirty { get; private set; }

    internal void Add(StaticBatches.Member member)
    {
        member.Batch = this;
        member.Index = members.Count;
        members.Add(member);
        VertexCount += member.Mesh!.VertexCount;
        Dirty = true;
    }

    internal void Remove(StaticBatches.Member member)
    {
        int last = members.Count - 1;
        var moved = members[last];
        members[member.Index] = moved;
        moved.Index = member.Index;
        members.RemoveAt(last);
        member.Batch = null;
        VertexCount -= member.Mesh!.VertexCount;
        Dirty = true;
    }

    internal void Rebuild()
    {
        positions.Clear();
        normals.Clear();
        uv.Clear();
        colors.Clear();
        indices.Clear();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var member in members)
        {
            Append(member);
            min = Vector3.Min(min, member.Bounds.Min);
            max = Vector3.Max(max, member.Bounds.Max);
        }
        Bounds = members.Count == 0 ? default : Bounds.FromMinMax(min, max);
        VertexCount = positions.Count;
        Dirty = false;
        Version++;
    }

    private void Append(StaticBatches.Member member)
    {
        var mesh = member.Mesh!;
        var world = member.World;
        // Normals go through the inverse transpose, which keeps them square to surfaces under uneven scale.
        var normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;
        int first = positions.Count;
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.Uv;
        var c = member.Color;
        uint rgba = c.R8 | ((uint)c.G8 << 8) | ((uint)c.B8 << 16) | ((uint)c.A8 << 24);
        for (int i = 0; i < v.Length; i++)
        {
            positions.Add(Vector3.Transform(v[i], world));
            var normal = Vector3.TransformNormal(i < n.Length ? n[i] : Vector3.UnitY, normalMatrix);
            normals.Add(normal.LengthSquared() > 1e-20f ? Vector3.Normalize(normal) : Vector3.UnitY);
            uv.Add(((i < t.Length ? t[i] : Vector2.Zero) * member.Scale) + member.Offset);
            colors.Add(rgba);
        }
        var triangles = mesh.Triangles;
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            indices.Add((ushort)(first + triangles[i]));
            indices.Add((ushort)(first + triangles[i + 1]));
            indices.Add((ushort)(first + triangles[i + 2]));
        }
    }
}
