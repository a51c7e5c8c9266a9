using System.Numerics;
using Engine.Rendering;

/// <summary>Shapes beyond the engine's primitives: domes, cones, roof prisms and flat frames.</summary>
public static class PropMeshes
{
    /// <summary>A half sphere with a flat bottom at y = 0.</summary>
    public static Mesh Dome(float radius, int segments = 16, int rings = 12)
    {
        var m = PrimitiveMeshes.CreateSphere(radius, segments, rings);
        var v = m.Vertices;
        var n = m.Normals;
        for (int i = 0; i < v.Length; i++)
        {
            if (v[i].Y < 0f)
            {
                v[i] = new Vector3(v[i].X, 0f, v[i].Z);
                n[i] = Vector3.Normalize(new Vector3(n[i].X, 0.2f, n[i].Z) + new Vector3(0f, 0.01f, 0f));
            }
        }
        m.Name = "Dome";
        m.MarkChanged();
        m.RecalculateBounds();
        return m;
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
}
