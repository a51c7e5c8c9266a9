using System.Numerics;
using Engine.Rendering;
using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Raylib.World;

/// <summary>
/// The GPU side of <see cref="BlobShadows"/>: one mesh in dynamic buffers, sized to the most quads seen so far, whose
/// corners and colours are rewritten each frame; its triangles never change, so only the used part is drawn.
/// </summary>
internal sealed unsafe class ShadowMesh : IDisposable
{
    private RlMesh mesh;
    private int capacity;

    /// <summary>Uploads this frame's quads and returns the mesh with its counts set to them.</summary>
    public RlMesh Upload(BlobShadows shadows)
    {
        int quads = shadows.Count;
        if (quads > capacity)
        {
            Allocate(shadows.Capacity);
        }
        // Written to the CPU copies first (a recorder copies those), then sent to the buffers. Corners go up as they
        // are: the model matrix mirrors Z, as for the batches.
        int vertices = quads * 4;
        CopyInto(shadows.Positions, mesh.Vertices);
        CopyInto(shadows.Uv, mesh.TexCoords);
        shadows.Colors.CopyTo(new Span<byte>(mesh.Colors, vertices * 4));
        RL.UpdateMeshBuffer(mesh, 0, mesh.Vertices, vertices * 3 * sizeof(float), 0);
        RL.UpdateMeshBuffer(mesh, 1, mesh.TexCoords, vertices * 2 * sizeof(float), 0);
        RL.UpdateMeshBuffer(mesh, 3, mesh.Colors, vertices * 4, 0);
        var drawn = mesh;
        drawn.VertexCount = quads * 4;
        drawn.TriangleCount = quads * 2;
        return drawn;
    }

    private static void CopyInto<T>(ReadOnlySpan<T> source, float* into)
        where T : unmanaged => System.Runtime.InteropServices.MemoryMarshal.AsBytes(source).CopyTo(new Span<byte>(into, source.Length * sizeof(T)));

    private void Allocate(int quads)
    {
        Release();
        int vertices = quads * 4;
        mesh = new RlMesh { VertexCount = vertices, TriangleCount = quads * 2 };
        mesh.Vertices = (float*)RL.MemAlloc((uint)(vertices * 3 * sizeof(float)));
        mesh.TexCoords = (float*)RL.MemAlloc((uint)(vertices * 2 * sizeof(float)));
        mesh.Normals = (float*)RL.MemAlloc((uint)(vertices * 3 * sizeof(float)));
        mesh.Colors = (byte*)RL.MemAlloc((uint)(vertices * 4));
        mesh.Indices = (ushort*)RL.MemAlloc((uint)(quads * 6 * sizeof(ushort)));
        Span<int> six = stackalloc int[6];
        for (int q = 0; q < quads; q++)
        {
            BlobShadows.QuadTriangles(q, six);
            // Wound the other way, as every mesh is: the mirror in the model matrix flips winding back.
            mesh.Indices[(q * 6) + 0] = (ushort)six[0];
            mesh.Indices[(q * 6) + 1] = (ushort)six[2];
            mesh.Indices[(q * 6) + 2] = (ushort)six[1];
            mesh.Indices[(q * 6) + 3] = (ushort)six[3];
            mesh.Indices[(q * 6) + 4] = (ushort)six[5];
            mesh.Indices[(q * 6) + 5] = (ushort)six[4];
        }
        for (int i = 0; i < vertices; i++)
        {
            mesh.Normals[(i * 3) + 1] = 1f;
        }
        fixed (RlMesh* m = &mesh)
        {
            RL.UploadMesh(m, true);
        }
        capacity = quads;
    }

    private void Release()
    {
        if (capacity > 0)
        {
            RL.UnloadMesh(mesh);
            mesh = default;
            capacity = 0;
        }
    }

    public void Dispose() => Release();
}
