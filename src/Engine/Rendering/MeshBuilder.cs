/*
 * Gathers geometry for the primitive shapes: Add returns the index that Triangle and Quad take, so
 * vertices must be added before their faces, and Build copies the lists into a new Mesh.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>Collects vertices and triangles, then turns every triangle so its front faces along its vertex normals.</summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<int> triangles = [];

    public int Count => positions.Count;

    public int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        positions.Add(position);
        normals.Add(Vector3.Normalize(normal));
        uvs.Add(uv);
        return positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        var face = Mesh.FaceNormal(positions[a], positions[b], positions[c]);
        // The cross product's length is twice the area, so this drops triangles under about 5e-8
        // square units.
        if (face.LengthSquared() < 1e-14f)
        {
            return; // Degenerate (a pole of a sphere): nothing to draw.
        }
        // Only the sign matters, so the normals are summed without averaging.
        if (Vector3.Dot(face, normals[a] + normals[b] + normals[c]) < 0f)
        {
            (b, c) = (c, b);
        }
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }

    /// <summary>
    /// Corners must follow the outline, in either direction, because the split runs from a to c.
    /// </summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    public Mesh Build(string name)
    {
        var m = new Mesh(name);
        m.SetAll([.. positions], [.. normals], [.. uvs], [.. triangles]);
        return m;
    }
}
