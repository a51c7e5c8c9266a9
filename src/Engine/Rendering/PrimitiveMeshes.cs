using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Primitive meshes built on the CPU. The shared properties are read-only unit shapes that any number of renderers may
/// use (one upload each); the Create methods return fresh, editable meshes.
/// </summary>
public static class PrimitiveMeshes
{
    private static readonly Lazy<Mesh> SharedBox = new(() => CreateBox(Vector3.One).Freeze());
    private static readonly Lazy<Mesh> SharedSphere = new(() => CreateSphere(0.5f).Freeze());
    private static readonly Lazy<Mesh> SharedCylinder = new(() => CreateCylinder(0.5f, 1f).Freeze());
    private static readonly Lazy<Mesh> SharedCapsule = new(() => CreateCapsule(0.5f, 2f).Freeze());
    private static readonly Lazy<Mesh> SharedPlane = new(() => CreatePlane(1f, 1f).Freeze());
    private static readonly Lazy<Mesh> SharedQuad = new(() => CreateQuad().Freeze());

    /// <summary>A 1 m cube centred on the origin.</summary>
    public static Mesh Box => SharedBox.Value;

    /// <summary>A sphere of 1 m diameter; its texture's middle column (u = 0.5) faces forward (+Z).</summary>
    public static Mesh Sphere => SharedSphere.Value;

    /// <summary>1 m high, 1 m across, centred on the origin, standing along Y.</summary>
    public static Mesh Cylinder => SharedCylinder.Value;

    /// <summary>2 m high, 1 m across, centred on the origin, standing along Y.</summary>
    public static Mesh Capsule => SharedCapsule.Value;

    /// <summary>1 m square in XZ facing up.</summary>
    public static Mesh Plane => SharedPlane.Value;

    /// <summary>1 m square in XY facing back (-Z), towards a camera looking forward.</summary>
    public static Mesh Quad => SharedQuad.Value;

    /// <summary>The shared read-only mesh of <paramref name="shape"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="shape"/> is not one of the shapes.</exception>
    public static Mesh Get(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => Box,
        PrimitiveShape.Sphere => Sphere,
        PrimitiveShape.Cylinder => Cylinder,
        PrimitiveShape.Capsule => Capsule,
        PrimitiveShape.Plane => Plane,
        PrimitiveShape.Quad => Quad,
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, null),
    };

    /// <summary>A new box mesh of <paramref name="size"/> metres, centred on the origin.</summary>
    public static Mesh CreateBox(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        // (normal, u axis, v axis) per face; u and v run along the face so its texture reads upright.
        ReadOnlySpan<(Vector3 N, Vector3 U, Vector3 V)> faces =
        [
            (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        ];
        foreach (var (n, u, v) in faces)
        {
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            int i0 = b.Add(c - du - dv, n, new Vector2(0f, 0f));
            int i1 = b.Add(c + du - dv, n, new Vector2(1f, 0f));
            int i2 = b.Add(c + du + dv, n, new Vector2(1f, 1f));
            int i3 = b.Add(c - du + dv, n, new Vector2(0f, 1f));
            b.Quad(i0, i1, i2, i3);
        }
        return b.Build("Box");
    }

    /// <summary>A new sphere mesh of <paramref name="radius"/> metres with the given detail.</summary>
    public static Mesh CreateSphere(float radius, int segments = 24, int rings = 16) =>
        CreateRounded("Sphere", radius, 0f, segments, rings);

    /// <summary>A capsule of the given total height (at least its diameter) along Y.</summary>
    public static Mesh CreateCapsule(float radius, float height, int segments = 20, int rings = 16) =>
        CreateRounded("Capsule", radius, MathF.Max(0f, height - (2f * radius)), segments, rings);

    /// <summary>A new cylinder mesh standing on Y, centred on the origin.</summary>
    public static Mesh CreateCylinder(float radius, float height, int segments = 24)
    {
        var b = new MeshBuilder();
        float half = height / 2f;
        for (int j = 0; j <= segments; j++)
        {
            float u = j / (float)segments;
            var dir = Around(u);
            b.Add((dir * radius) + new Vector3(0f, -half, 0f), dir, new Vector2(u, 0f));
            b.Add((dir * radius) + new Vector3(0f, half, 0f), dir, new Vector2(u, 1f));
        }
        for (int j = 0; j < segments; j++)
        {
            int a = j * 2;
            b.Quad(a, a + 2, a + 3, a + 1);
        }
        foreach (float sign in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var n = new Vector3(0f, sign, 0f);
            int centre = b.Add(n * half, n, new Vector2(0.5f, 0.5f));
            int first = b.Count;
            for (int j = 0; j <= segments; j++)
            {
                var dir = Around(j / (float)segments);
                b.Add((dir * radius) + (n * half), n, new Vector2(0.5f + (dir.X * 0.5f), 0.5f + (dir.Z * 0.5f)));
            }
            for (int j = 0; j < segments; j++)
            {
                b.Triangle(centre, first + j, first + j + 1);
            }
        }
        return b.Build("Cylinder");
    }

    /// <summary>A flat XZ rectangle facing up, split into a grid; texture v runs along +Z.</summary>
    public static Mesh CreatePlane(float width, float depth, int subdivisions = 1)
    {
        subdivisions = Math.Max(1, subdivisions);
        var b = new MeshBuilder();
        for (int z = 0; z <= subdivisions; z++)
        {
            for (int x = 0; x <= subdivisions; x++)
            {
                float u = x / (float)subdivisions;
                float v = z / (float)subdivisions;
                b.Add(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }
        int row = subdivisions + 1;
        for (int z = 0; z < subdivisions; z++)
        {
            for (int x = 0; x < subdivisions; x++)
            {
                int a = (z * row) + x;
                b.Quad(a, a + 1, a + row + 1, a + row);
            }
        }
        return b.Build("Plane");
    }

    /// <summary>A new 1 m quad in XY facing -Z.</summary>
    public static Mesh CreateQuad()
    {
        var b = new MeshBuilder();
        var n = -Vector3.UnitZ;
        int i0 = b.Add(new Vector3(-0.5f, -0.5f, 0f), n, new Vector2(0f, 0f));
        int i1 = b.Add(new Vector3(0.5f, -0.5f, 0f), n, new Vector2(1f, 0f));
        int i2 = b.Add(new Vector3(0.5f, 0.5f, 0f), n, new Vector2(1f, 1f));
        int i3 = b.Add(new Vector3(-0.5f, 0.5f, 0f), n, new Vector2(0f, 1f));
        b.Quad(i0, i1, i2, i3);
        return b.Build("Quad");
    }

    /// <summary>A sphere whose upper and lower halves are pulled apart by <paramref name="middle"/> (a capsule).</summary>
    private static Mesh CreateRounded(string name, float radius, float middle, int segments, int rings)
    {
        var b = new MeshBuilder();
        // The equator is duplicated so a capsule's straight middle gets its own band.
        int half = Math.Max(2, rings / 2);
        float total = (2f * radius) + middle;
        var ringStarts = new List<int>();
        for (int side = 0; side < 2; side++)
        {
            float shift = (side == 0 ? -0.5f : 0.5f) * middle;
            for (int i = 0; i <= half; i++)
            {
                float lat = side == 0 ? (-MathF.PI / 2f) + (i * MathF.PI / 2f / half) : i * MathF.PI / 2f / half;
                float y = MathF.Sin(lat);
                float r = MathF.Cos(lat);
                ringStarts.Add(b.Count);
                for (int j = 0; j <= segments; j++)
                {
                    float u = j / (float)segments;
                    var dir = Around(u) * r;
                    var normal = new Vector3(dir.X, y, dir.Z);
                    var position = (normal * radius) + new Vector3(0f, shift, 0f);
                    float v = total <= 0f ? 0.5f : (position.Y + (total / 2f)) / total;
                    b.Add(position, normal, new Vector2(u, v));
                }
            }
        }
        for (int k = 0; k + 1 < ringStarts.Count; k++)
        {
            int a = ringStarts[k];
            int c = ringStarts[k + 1];
            for (int j = 0; j < segments; j++)
            {
                b.Quad(a + j, a + j + 1, c + j + 1, c + j);
            }
        }
        return b.Build(name);
    }

    /// <summary>Unit direction in XZ for texture u: u = 0 behind (-Z), u = 0.5 in front (+Z), u rising towards -X at the front.</summary>
    private static Vector3 Around(float u)
    {
        float a = u * MathF.Tau;
        return new Vector3(MathF.Sin(a), 0f, -MathF.Cos(a));
    }
}

/// <summary>The built-in shapes.</summary>
public enum PrimitiveShape
{
    /// <summary>A 1 m cube.</summary>
    Box,
    /// <summary>A sphere 1 m across.</summary>
    Sphere,
    /// <summary>A cylinder 1 m across and 1 m tall.</summary>
    Cylinder,
    /// <summary>A capsule 1 m across and 2 m tall.</summary>
    Capsule,
    /// <summary>A 1 m square in XZ facing up.</summary>
    Plane,
    /// <summary>A 1 m square in XY facing -Z.</summary>
    Quad,
}
