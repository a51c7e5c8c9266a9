using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>
/// A corpse's parts: its interchangeable looks (all start active; the corpse wears one), the two arm pivots and the
/// arms' local rotations (Euler degrees) for lying folded in a coffin.
/// </summary>
public sealed record CorpseHandles(
    Transform Root, SkinnedLook[] AllSkins, Transform LeftArm, Transform RightArm, Vector3 LeftArmInCoffinRot, Vector3 RightArmInCoffinRot);

/// <summary>
/// A body bound in a white shroud with ribbons, lying on its back along its +X (head at +X, face up), its pivot at its
/// middle. Hung with no offset under a guest's <c>CorpseHoldPoint</c> it lies in the guest's arms; a coffin's
/// <c>CorpseInside</c> fits it.
/// </summary>
public static class CorpseProps
{
    public const float Length = 1.6f;

    private static readonly (Color Shroud, Color Ribbon, Color? Flower)[] Looks =
    [
        (Color.FromHex("#FAFAF7"), Color.FromHex("#D9A63E"), null),
        (Color.FromHex("#F3EBDD"), Color.FromHex("#7A4A9E"), Color.FromHex("#FFFFFF")),
        (Color.FromHex("#EEF2F6"), Color.FromHex("#5A84B8"), Color.FromHex("#F25C7A")),
    ];

    /// <summary>The corpse under <paramref name="parent"/>: its root is a new object named <paramref name="name"/>.</summary>
    public static CorpseHandles Build(Scene scene, Transform parent, string name = "Corpse")
    {
        var palette = PropPalette.For(scene);
        var root = PropKit.Node(scene, parent, name, Vector3.Zero);
        var skins = new SkinnedLook[Looks.Length];
        for (int i = 0; i < Looks.Length; i++)
        {
            skins[i] = BuildLook(scene, root, palette, "Shroud" + i, Looks[i].Shroud, Looks[i].Ribbon, Looks[i].Flower);
        }
        var sleeve = new Material("Sleeve", Looks[0].Shroud);
        var arms = new Transform[2];
        for (int s = 0; s < 2; s++)
        {
            // The body's left is -Z when it lies face up with its head at +X.
            float side = s == 0 ? -1f : 1f;
            var arm = PropKit.Node(scene, root, s == 0 ? "LeftArm" : "RightArm", new Vector3(0.42f, 0.05f, side * 0.25f), MathX.Euler(0f, 0f, 55f));
            PropKit.Part(scene, arm, "Sleeve", palette.Pod, sleeve, new Vector3(-0.24f, 0f, 0f), new Vector3(0.12f, 0.25f, 0.12f),
                MathX.Euler(0f, 0f, 90f));
            PropKit.Part(scene, arm, "Hand", palette.Bead, sleeve, new Vector3(-0.5f, 0f, 0f), new Vector3(0.12f));
            arms[s] = arm;
        }
        // In the coffin the arms fold across the chest, resting on it.
        var leftFolded = new Vector3(0f, 62f, -12f);
        var rightFolded = new Vector3(0f, -62f, -12f);
        return new CorpseHandles(root, skins, arms[0], arms[1], leftFolded, rightFolded);
    }

    private static SkinnedLook BuildLook(Scene scene, Transform root, PropPalette palette, string name, Color shroudColor, Color ribbonColor, Color? flowerColor)
    {
        var lookRoot = PropKit.Node(scene, root, name, Vector3.Zero);
        var shroud = new Material(name + "Cloth", shroudColor);
        var ribbon = new Material(name + "Ribbon", ribbonColor);
        var parts = new List<MeshRenderer>();
        var indices = new List<int>();
        void Add(MeshRenderer r, int material)
        {
            parts.Add(r);
            indices.Add(material);
        }

        var lying = MathX.Euler(0f, 0f, 90f);
        var cloth = new MeshCombiner();
        cloth.Add(palette.Pod, new Vector3(-0.12f, 0f, 0f), new Vector3(0.26f, 0.6f, 0.46f), lying);
        cloth.Add(palette.Crown, new Vector3(0.62f, 0.02f, 0f), new Vector3(0.34f, 0.3f, 0.32f));
        cloth.Add(palette.Crown, new Vector3(-0.72f, 0.07f, 0f), new Vector3(0.16f, 0.26f, 0.3f));
        Add(PropKit.Part(scene, lookRoot, "Cloth", cloth.Build("ShroudCloth"), shroud, Vector3.Zero, Vector3.One), 0);
        var ties = new MeshCombiner();
        foreach (float x in (ReadOnlySpan<float>)[0.43f, 0.12f, -0.3f, -0.6f])
        {
            float thick = x > 0.3f ? 0.22f : x < -0.5f ? 0.2f : 0.28f;
            float wide = x > 0.3f ? 0.36f : x < -0.5f ? 0.34f : 0.48f;
            ties.Add(palette.Post, new Vector3(x, 0f, 0f), new Vector3(thick, 0.05f, wide), lying);
        }
        ties.Add(PrimitiveMeshes.Box, new Vector3(0.12f, 0.15f, 0f), new Vector3(0.14f, 0.04f, 0.1f), MathX.Euler(0f, 45f, 0f));
        Add(PropKit.Part(scene, lookRoot, "Ribbons", ties.Build("ShroudRibbons"), ribbon, Vector3.Zero, Vector3.One), 1);
        if (flowerColor is { } c)
        {
            var flower = new Material(name + "Flower", c);
            PropKit.Part(scene, lookRoot, "Lily", palette.Bead, flower, new Vector3(0.0f, 0.17f, 0f), new Vector3(0.13f, 0.08f, 0.13f));
            PropKit.Part(scene, lookRoot, "LilyStem", palette.Stalk, palette.Stem, new Vector3(-0.15f, 0.15f, 0f), new Vector3(0.025f, 0.3f, 0.025f),
                MathX.Euler(0f, 0f, 90f));
        }
        return lookRoot.SceneObject.AddComponent<SkinnedLook>(l =>
        {
            l.materials = [shroud, ribbon];
            l.parts = [.. parts];
            l.partMaterials = [.. indices];
            l.castBlobShadow = false;
        });
    }
}
