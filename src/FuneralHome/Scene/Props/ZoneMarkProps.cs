using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

/// <summary>The floor mark of an action zone: a rounded outline, a soft inner floor and a word above it.</summary>
public static class ZoneMarkProps
{
    /// <summary>Heights above the ground, over paths and pads so nothing shimmers through.</summary>
    public const float RingHeight = 0.034f;
    public const float FillHeight = 0.03f;

    private const int CornerSegments = 6;

    /// <summary>
    /// Builds the mark of <paramref name="trigger"/>: its outline's outer edge is the trigger's footprint on the ground,
    /// so the worker's body touching the drawn outline is his body touching the zone.
    /// </summary>
    /// <param name="withFloor">Light the ground inside the ring too; off where the inside must stay visible (a grave's hole, a pad's icon).</param>
    public static T Build<T>(Scene scene, Transform parent, string name, BoxCollider trigger, string word, Action<T> configure, bool withFloor = true)
        where T : ZoneMark, new()
    {
        var (centre, size) = Footprint(trigger);
        return Build(scene, parent, name, centre, size, word, configure, withFloor);
    }

    /// <summary>The ground rectangle a trigger box covers, in world axes: its centre and its extent along x and z.</summary>
    public static (Vector3 Centre, Vector2 Size) Footprint(BoxCollider trigger)
    {
        var t = trigger.Transform;
        var half = trigger.Size * Vector3.Abs(t.LossyScale) * 0.5f;
        var x = Vector3.Transform(new Vector3(half.X, 0f, 0f), t.Rotation);
        var y = Vector3.Transform(new Vector3(0f, half.Y, 0f), t.Rotation);
        var z = Vector3.Transform(new Vector3(0f, 0f, half.Z), t.Rotation);
        float extentX = MathF.Abs(x.X) + MathF.Abs(y.X) + MathF.Abs(z.X);
        float extentZ = MathF.Abs(x.Z) + MathF.Abs(y.Z) + MathF.Abs(z.Z);
        return (t.TransformPoint(trigger.Center), new Vector2(extentX * 2f, extentZ * 2f));
    }

    /// <summary>Builds the mark under <paramref name="parent"/> at <paramref name="worldCentre"/> and adds <typeparamref name="T"/> to it.</summary>
    /// <param name="withFloor">Light the ground inside the ring too; off where the inside must stay visible (a grave's hole, a pad's icon).</param>
    public static T Build<T>(Scene scene, Transform parent, string name, Vector3 worldCentre, Vector2 size, string word, Action<T> configure,
        bool withFloor = true)
        where T : ZoneMark, new()
    {
        var root = SceneKit.Object(scene, name, parent, worldCentre with { Y = 0f });
        float corner = MathF.Min(size.X, size.Y) * 0.28f;
        var ring = PropKit.Part(scene, root.Transform, "Ring", RoundedFrame(size.X, size.Y, 0.16f, corner), new Material("Zone Ring", Color.White) { Unlit = true },
            new Vector3(0f, RingHeight, 0f), Vector3.One);
        var fill = withFloor
            ? PropKit.Part(scene, root.Transform, "Floor", RoundedFloor(size.X - 0.3f, size.Y - 0.3f, MathF.Max(0.05f, corner - 0.15f)),
                new Material("Zone Floor", Color.White), new Vector3(0f, FillHeight, 0f), Vector3.One)
            : null;
        var labelAnchor = SceneKit.Local(scene, "Word", root.Transform, new Vector3(0f, 0.25f, -size.Y * 0.5f - 0.35f));
        var label = labelAnchor.AddComponent<WorldLabel>(l =>
        {
            l.Size = 0.42f;
            l.Bold = true;
            l.OutlineColor = new Color(0.1f, 0.12f, 0.18f, 0.9f);
            l.OutlineFraction = 0.12f;
        });
        return root.AddComponent<T>(m =>
        {
            m.ring = ring;
            m.fill = fill;
            m.label = label;
            m.word = word;
            m.zoneSize = size;
            configure(m);
        });
    }

    /// <summary>A flat rounded-rectangle outline, <paramref name="width"/> by <paramref name="depth"/>, facing up.</summary>
    public static Mesh RoundedFrame(float width, float depth, float thickness, float radius)
    {
        var outer = Outline(width / 2f, depth / 2f, radius);
        var inner = Outline(width / 2f - thickness, depth / 2f - thickness, MathF.Max(0.01f, radius - thickness));
        var mesh = new MeshBuilderLite();
        for (int i = 0; i < outer.Length; i++)
        {
            int j = (i + 1) % outer.Length;
            mesh.Quad(outer[i], outer[j], inner[j], inner[i]);
        }
        return mesh.Build("Zone Ring");
    }

    /// <summary>A flat filled rounded rectangle, facing up.</summary>
    public static Mesh RoundedFloor(float width, float depth, float radius)
    {
        var edge = Outline(width / 2f, depth / 2f, radius);
        var mesh = new MeshBuilderLite();
        for (int i = 0; i < edge.Length; i++)
        {
            mesh.Triangle(Vector3.Zero, edge[i], edge[(i + 1) % edge.Length]);
        }
        return mesh.Build("Zone Floor");
    }

    /// <summary>Points around a rounded rectangle, counter-clockwise seen from above.</summary>
    private static Vector3[] Outline(float halfX, float halfZ, float radius)
    {
        radius = MathF.Min(radius, MathF.Min(halfX, halfZ));
        var points = new Vector3[4 * (CornerSegments + 1)];
        ReadOnlySpan<(float X, float Z, float Start)> corners =
        [
            (halfX - radius, halfZ - radius, 0f),
            (-halfX + radius, halfZ - radius, MathF.PI / 2f),
            (-halfX + radius, -halfZ + radius, MathF.PI),
            (halfX - radius, -halfZ + radius, MathF.PI * 1.5f),
        ];
        int k = 0;
        foreach (var (cx, cz, start) in corners)
        {
            for (int s = 0; s <= CornerSegments; s++)
            {
                float a = start + s / (float)CornerSegments * (MathF.PI / 2f);
                points[k++] = new Vector3(cx + MathF.Cos(a) * radius, 0f, cz + MathF.Sin(a) * radius);
            }
        }
        return points;
    }

    /// <summary>Upward-facing triangles; the winding is chosen so the faces point up whichever way the points run.</summary>
    private sealed class MeshBuilderLite
    {
        private readonly List<Vector3> vertices = [];
        private readonly List<int> triangles = [];

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public void Triangle(Vector3 a, Vector3 b, Vector3 c)
        {
            int i = vertices.Count;
            bool up = Vector3.Cross(b - a, c - a).Y > 0f;
            vertices.AddRange(up ? [a, b, c] : [a, c, b]);
            triangles.AddRange([i, i + 1, i + 2]);
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name)
            {
                Vertices = [.. vertices],
                Normals = [.. vertices.Select(_ => Vector3.UnitY)],
                Uv = [.. vertices.Select(v => new Vector2(v.X, v.Z))],
                Triangles = [.. triangles],
            };
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
