using System.Numerics;
using Engine.Rendering;

/// <summary>Shapes beyond the engine's primitives: domes, cones, roof prisms and flat frames.</summary>
public static class PropMeshes
{
    /// <summary>
    /// A half sphere standing on y = 0: <paramref name="rings"/> bands from the rim to the top, smooth normals. Open
    /// underneath unless <paramref name="capped"/>: mounds and bushes sit on the ground, so a bottom would never show.
    /// </summary>
    public static Mesh Dome(float radius, int segments = 12, int rings = 4, bool capped = false)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(1, rings);
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        for (int i = 0; i <= rings; i++)
        {
            float lat = i / (float)rings * MathF.PI / 2f;
            float y = MathF.Sin(lat);
            float r = MathF.Cos(lat);
            for (int j = 0; j <= segments; j++)
            {
                float u = j / (float)segments;
                var d = Around(u);
                var normal = new Vector3(d.X * r, y, d.Z * r);
                vertices.Add(normal * radius);
                normals.Add(normal);
                // The lower half of the sphere's texture is the part under the ground: the top half maps as before.
                uvs.Add(new Vector2(u, 0.5f + (0.5f * y)));
            }
        }
        int row = segments + 1;
        for (int i = 0; i < rings; i++)
        {
            for (int j = 0; j < segments; j++)
            {
                int a = (i * row) + j;
                int c = a + row;
                Smooth(vertices, normals, triangles, a, a + 1, c + 1);
                Smooth(vertices, normals, triangles, a, c + 1, c);
            }
        }
        if (capped)
        {
            int centre = vertices.Count;
            vertices.Add(Vector3.Zero);
            normals.Add(-Vector3.UnitY);
            uvs.Add(new Vector2(0.5f));
            for (int j = 0; j <= segments; j++)
            {
                var d = Around(j / (float)segments);
                vertices.Add(d * radius);
                normals.Add(-Vector3.UnitY);
                uvs.Add(new Vector2(0.5f + (d.X * 0.5f), 0.5f + (d.Z * 0.5f)));
            }
            for (int j = 0; j < segments; j++)
            {
                Smooth(vertices, normals, triangles, centre, centre + 1 + j, centre + 2 + j);
            }
        }
        var mesh = new Mesh("Dome") { Vertices = [.. vertices], Normals = [.. normals], Uv = [.. uvs], Triangles = [.. triangles] };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A frustum (a cone when <paramref name="topRadius"/> is 0) standing on y = 0, with its caps.</summary>
    public static Mesh Frustum(float bottomRadius, float topRadius, float height, int segments)
    {
        var c = new MeshCombiner();
        float slope = (bottomRadius - topRadius) / height;
        for (int j = 0; j < segments; j++)
        {
            float a0 = j / (float)segments * MathF.Tau;
            float a1 = (j + 1) / (float)segments * MathF.Tau;
            var d0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            var mid = Vector3.Normalize(d0 + d1);
            var normal = Vector3.Normalize(mid + new Vector3(0f, slope, 0f));
            var b0 = d0 * bottomRadius;
            var b1 = d1 * bottomRadius;
            var t0 = (d0 * topRadius) + new Vector3(0f, height, 0f);
            var t1 = (d1 * topRadius) + new Vector3(0f, height, 0f);
            float u0 = j / (float)segments;
            float u1 = (j + 1) / (float)segments;
            c.AddQuad(b0, b1, t1, t0, normal, new Vector2(u0, 0f), new Vector2(u1, 0f), new Vector2(u1, 1f), new Vector2(u0, 1f));
            c.AddQuad(Vector3.Zero, Vector3.Zero, b1, b0, -Vector3.UnitY, new Vector2(0.5f), new Vector2(0.5f), new Vector2(u1, 0f), new Vector2(u0, 0f));
            if (topRadius > 0f)
            {
                var top = new Vector3(0f, height, 0f);
                c.AddQuad(top, top, t1, t0, Vector3.UnitY, new Vector2(0.5f), new Vector2(0.5f), new Vector2(u1, 1f), new Vector2(u0, 1f));
            }
        }
        return c.Build("Frustum");
    }

    /// <summary>A roof prism 1 m wide (X), 1 m deep (Z) and 1 m high, ridge along Z at the top, centred on the origin.</summary>
    public static Mesh Prism()
    {
        var c = new MeshCombiner();
        var ridgeBack = new Vector3(0f, 0.5f, -0.5f);
        var ridgeFront = new Vector3(0f, 0.5f, 0.5f);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var eaveBack = new Vector3(side * 0.5f, -0.5f, -0.5f);
            var eaveFront = new Vector3(side * 0.5f, -0.5f, 0.5f);
            var normal = Vector3.Normalize(new Vector3(side, 0.5f, 0f));
            c.AddQuad(eaveBack, eaveFront, ridgeFront, ridgeBack, normal, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, 1f));
        }
        foreach (float end in (ReadOnlySpan<float>)[-0.5f, 0.5f])
        {
            var l = new Vector3(-0.5f, -0.5f, end);
            var r = new Vector3(0.5f, -0.5f, end);
            var top = new Vector3(0f, 0.5f, end);
            c.AddQuad(l, r, top, top, new Vector3(0f, 0f, end * 2f), new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        }
        return c.Build("Prism");
    }

    /// <summary>A flat square outline on the ground, <paramref name="size"/> across, <paramref name="thickness"/> wide.</summary>
    public static Mesh SquareFrame(float size, float thickness)
    {
        var c = new MeshCombiner();
        float o = size / 2f;
        float i = o - thickness;
        ReadOnlySpan<(float X0, float Z0, float X1, float Z1)> bars =
        [
            (-o, -o, o, -i),
            (-o, i, o, o),
            (-o, -i, -i, i),
            (i, -i, o, i),
        ];
        foreach (var (x0, z0, x1, z1) in bars)
        {
            c.AddQuad(
                new Vector3(x0, 0f, z0), new Vector3(x0, 0f, z1), new Vector3(x1, 0f, z1), new Vector3(x1, 0f, z0), Vector3.UnitY,
                new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f));
        }
        return c.Build("SquareFrame");
    }

    /// <summary>Adds a triangle turned so its front faces along its vertices' normals; a sliver (a pole) is dropped.</summary>
    private static void Smooth(List<Vector3> v, List<Vector3> n, List<int> triangles, int a, int b, int c)
    {
        var face = Mesh.FaceNormal(v[a], v[b], v[c]);
        if (face.LengthSquared() < 1e-14f)
        {
            return;
        }
        if (Vector3.Dot(face, n[a] + n[b] + n[c]) < 0f)
        {
            (b, c) = (c, b);
        }
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }

    /// <summary>Unit direction in XZ for texture u, laid out like the engine's spheres so textures wrap the same way.</summary>
    private static Vector3 Around(float u)
    {
        float a = u * MathF.Tau;
        return new Vector3(MathF.Sin(a), 0f, -MathF.Cos(a));
    }
}
