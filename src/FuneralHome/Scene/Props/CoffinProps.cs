using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>A coffin template's parts: the lid (closed at scale 1) and the pose a corpse takes inside.</summary>
public sealed record CoffinHandles(SceneObject Template, Transform Body, Transform Lid, Transform CorpseInside);

/// <summary>
/// The classic six-sided coffin in polished wood with a satin lining and brass handles. Its pivot is the middle of its
/// bottom; it lies along its +Z (the head end). A corpse built by <see cref="CorpseProps"/> fits <c>CorpseInside</c>.
/// </summary>
public static class CoffinProps
{
    public const float Height = 0.46f;
    public const float Length = 1.95f;

    // The outline seen from above, head end (+Z) first, running clockwise.
    private static readonly Vector2[] Outline =
    [
        new(-0.25f, 1f), new(0.25f, 1f), new(0.39f, 0.45f), new(0.23f, -0.95f), new(-0.23f, -0.95f), new(-0.39f, 0.45f),
    ];

    /// <summary>A template kept out of play; copy it to make coffins.</summary>
    public static CoffinHandles BuildTemplate(Scene scene, string name = "Coffin")
    {
        ArgumentNullException.ThrowIfNull(scene);
        var template = scene.CreateTemplate(name);
        var h = Build(scene, template.Transform);
        return h with { Template = template };
    }

    /// <summary>The coffin's parts under <paramref name="root"/> (which must be the coffin's own object).</summary>
    public static CoffinHandles Build(Scene scene, Transform root)
    {
        var palette = PropPalette.For(scene);
        var body = PropKit.Node(scene, root, "Body", Vector3.Zero);
        const float wall = 0.07f;
        const float floorY = 0.1f;
        var inner = new Vector2[Outline.Length];
        for (int i = 0; i < Outline.Length; i++)
        {
            inner[i] = Inset(i, wall);
        }
        var wood = new MeshCombiner();
        var satin = new MeshCombiner();
        var floor = new MeshCombiner();
        for (int i = 0; i < Outline.Length; i++)
        {
            int j = (i + 1) % Outline.Length;
            var o0 = Outline[i];
            var o1 = Outline[j];
            var i0 = inner[i];
            var i1 = inner[j];
            var outward = Vector3.Normalize(new Vector3(o1.Y - o0.Y, 0f, -(o1.X - o0.X)));
            float len = Vector2.Distance(o0, o1);
            wood.AddQuad(P(o0, 0f), P(o1, 0f), P(o1, Height), P(o0, Height), outward,
                new Vector2(0f, 0f), new Vector2(len, 0f), new Vector2(len, 0.5f), new Vector2(0f, 0.5f));
            wood.AddQuad(P(o0, Height), P(o1, Height), P(i1, Height), P(i0, Height), Vector3.UnitY,
                new Vector2(0f, 0f), new Vector2(len, 0f), new Vector2(len, 0.05f), new Vector2(0f, 0.05f));
            satin.AddQuad(P(i0, floorY), P(i1, floorY), P(i1, Height), P(i0, Height), -outward,
                new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, 1f));
            wood.AddQuad(Vector3.Zero, Vector3.Zero, P(o1, 0f), P(o0, 0f), -Vector3.UnitY, default, default, default, default);
            floor.AddQuad(new Vector3(0f, floorY, 0f), new Vector3(0f, floorY, 0f), P(i1, floorY), P(i0, floorY), Vector3.UnitY, default, default, default, default);
        }
        var shell = wood.BuildRenderer(scene, body, "Shell", palette.CoffinWood)!;
        shell.castBlobShadow = true;
        shell.blobShadowSize = 1.5f;
        // Deep walls over a lighter quilted floor: seen from above, the open coffin is hollow.
        satin.BuildRenderer(scene, body, "Lining", palette.SatinDeep);
        floor.BuildRenderer(scene, body, "Floor", palette.SatinFloor);
        var quilting = new MeshCombiner();
        for (int k = 0; k < 5; k++)
        {
            float z = -0.7f + (k * 0.3f);
            quilting.Add(PrimitiveMeshes.Box, new Vector3(0f, floorY + 0.004f, z), new Vector3(Width(z) * 1.5f, 0.006f, 0.018f));
        }
        quilting.Add(PrimitiveMeshes.Box, new Vector3(0f, floorY + 0.004f, -0.1f), new Vector3(0.018f, 0.006f, 1.5f));
        quilting.BuildRenderer(scene, body, "Quilting", palette.SatinDeep);
        // A white satin pillow at the head end, with a frill.
        PropKit.Part(scene, body, "Pillow", palette.Bead, palette.Satin, new Vector3(0f, floorY + 0.06f, 0.74f), new Vector3(0.36f, 0.14f, 0.24f));
        PropKit.Part(scene, body, "Frill", palette.Bead, palette.Satin, new Vector3(0f, floorY + 0.03f, 0.74f), new Vector3(0.44f, 0.04f, 0.3f));
        var brass = new MeshCombiner();
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            foreach (float z in (ReadOnlySpan<float>)[-0.45f, 0.1f])
            {
                float x = side * (Width(z) + 0.025f);
                brass.Add(PrimitiveMeshes.Box, new Vector3(x, Height * 0.55f, z), new Vector3(0.05f, 0.05f, 0.3f));
            }
        }
        brass.BuildRenderer(scene, body, "Handles", palette.Gold);

        // The lid: a slightly raised slab with a brass cross; the gameplay grows it from scale 0 to close the coffin.
        var lid = PropKit.Node(scene, root, "Lid", new Vector3(0f, Height, 0f));
        var lidWood = new MeshCombiner();
        const float thick = 0.09f;
        var top = new Vector3(0f, thick + 0.05f, 0.1f);
        for (int i = 0; i < Outline.Length; i++)
        {
            int j = (i + 1) % Outline.Length;
            var o0 = Grow(Outline[i], 0.02f);
            var o1 = Grow(Outline[j], 0.02f);
            var outward = Vector3.Normalize(new Vector3(o1.Y - o0.Y, 0f, -(o1.X - o0.X)));
            float len = Vector2.Distance(o0, o1);
            lidWood.AddQuad(P(o0, 0f), P(o1, 0f), P(o1, thick), P(o0, thick), outward,
                new Vector2(0f, 0f), new Vector2(len, 0f), new Vector2(len, 0.1f), new Vector2(0f, 0.1f));
            var slope = Vector3.Normalize(outward + new Vector3(0f, 4f, 0f));
            lidWood.AddQuad(top, top, P(o1, thick), P(o0, thick), slope,
                new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(o1.X + 0.5f, o1.Y), new Vector2(o0.X + 0.5f, o0.Y));
            lidWood.AddQuad(Vector3.Zero, Vector3.Zero, P(o1, 0f), P(o0, 0f), -Vector3.UnitY, default, default, default, default);
        }
        lidWood.BuildRenderer(scene, lid, "LidWood", palette.CoffinLid);
        var cross = new MeshCombiner();
        cross.Add(PrimitiveMeshes.Box, new Vector3(0f, thick + 0.055f, 0.25f), new Vector3(0.07f, 0.03f, 0.7f), MathX.Euler(-2f, 0f, 0f));
        cross.Add(PrimitiveMeshes.Box, new Vector3(0f, thick + 0.06f, 0.42f), new Vector3(0.36f, 0.03f, 0.07f));
        cross.BuildRenderer(scene, lid, "LidCross", palette.Gold);

        // Lying along the coffin, head to the head end: a corpse lies along its own +X, so it turns by -90 degrees.
        var inside = PropKit.Node(scene, root, "CorpseInside", new Vector3(0f, floorY + 0.13f, -0.02f), MathX.Euler(0f, -90f, 0f));
        return new CoffinHandles(root.SceneObject, body, lid, inside);
    }

    private static Vector3 P(Vector2 xz, float y) => new(xz.X, y, xz.Y);

    private static float Width(float z)
    {
        // Half width of the outline at z (on the long sides).
        if (z >= 0.45f)
        {
            return MathX.Lerp(0.39f, 0.25f, (z - 0.45f) / 0.55f);
        }
        return MathX.Lerp(0.23f, 0.39f, (z + 0.95f) / 1.4f);
    }

    private static Vector2 Grow(Vector2 p, float by) => p + (Vector2.Normalize(p - new Vector2(0f, 0.1f)) * by);

    private static Vector2 Inset(int i, float by) => Outline[i] - (Vector2.Normalize(Outline[i] - new Vector2(0f, 0.05f)) * by * 1.3f);
}
