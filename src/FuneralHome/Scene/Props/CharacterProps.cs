using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>
/// The worker's look and the points gameplay hangs things on. <c>AllSkins</c> holds its one look; crying swaps the
/// "_BaseMap" of the look's two materials for <c>CryTexture</c>. <c>Shovel</c> starts hidden.
/// </summary>
public sealed record WorkerHandles(
    Transform Root,
    SkinnedLook[] AllSkins,
    Texture BaseTexture,
    Texture CryTexture,
    ParticleSystem Tears,
    SceneObject Shovel,
    ParticleSystem ShovelDust,
    Transform CorpseCarryPoint,
    Transform CoffinCarryPoint,
    Transform MoneyStartPoint);

/// <summary>
/// A mourner's interchangeable looks (exactly one is worn), all sharing one atlas so one <c>CryTexture</c> suits every
/// look; <c>WidowSkin</c> is one of them. <c>CorpseHoldPoint</c> is where the corpse lies in the guest's arms.
/// </summary>
public sealed record GuestHandles(
    Transform Root,
    SkinnedLook[] AllSkins,
    SkinnedLook WidowSkin,
    Texture BaseTexture,
    Texture CryTexture,
    ParticleSystem Tears,
    Transform CorpseHoldPoint);

/// <summary>Chunky characters: the worker in work clothes and mourners in dark clothes, with faces on their atlases.</summary>
public static class CharacterProps
{
    /// <summary>Height of the point overhead where carried loads ride (hands raised in the carrying pose).</summary>
    public const float OverheadCarryHeight = 1.95f;

    /// <summary>How high the worker holds a coffin, lying across him.</summary>
    public const float CoffinCarryHeight = 2.3f;

    /// <summary>Where a guest holds its corpse in its arms; the worker's corpse point is the same pose overhead.</summary>
    public static readonly Vector3 CorpseInArms = new(0f, 1.02f, 0.46f);

    private static readonly CharacterColors WorkerColors = new(
        Color.FromHex("#F2C6A0"), Color.FromHex("#5C8FD0"), Color.FromHex("#3D5A80"), Color.FromHex("#6B4226"));

    private static readonly CharacterColors MournerColors = new(
        Color.FromHex("#EDBE98"), Color.FromHex("#33333D"), Color.FromHex("#24242B"), Color.FromHex("#3A2A20"));

    private enum Swatch
    {
        White,
        Tie,
        Black,
        Navy,
        Plum,
        Grey,
        Blonde,
        Orange,
        Glove,
        Leather,
        Pearl,
        Vest,
    }

    private static readonly Color[] SwatchColors =
    [
        Color.FromHex("#F7F4EE"), Color.FromHex("#8C1F2E"), Color.FromHex("#17171C"), Color.FromHex("#28324F"),
        Color.FromHex("#4A2F55"), Color.FromHex("#C9C6C2"), Color.FromHex("#E8C468"), Color.FromHex("#F28C28"),
        Color.FromHex("#F4C542"), Color.FromHex("#6A4428"), Color.FromHex("#FFF8F0"), Color.FromHex("#C6F03A"),
    ];

    /// <summary>The worker's colour when seen through what hides him: his shirt's blue, lightened, half see-through.</summary>
    public static readonly Color WorkerSilhouetteTint = new(0.55f, 0.78f, 1f, 0.55f);

    /// <summary>
    /// A copy of every part of <paramref name="look"/>, riding on the part, in one unlit tint drawn over the world;
    /// it starts off.
    /// </summary>
    public static MeshRenderer[] SeeThroughCopy(Scene scene, SkinnedLook look, Color tint)
    {
        var material = new Material(look.SceneObject.Name + " Silhouette", tint) { Unlit = true, DrawnOverWorld = true };
        var copy = new MeshRenderer[look.parts.Length];
        for (int i = 0; i < copy.Length; i++)
        {
            var part = look.parts[i];
            copy[i] = SceneKit.Local(scene, part.SceneObject.Name + " Silhouette", part.Transform, Vector3.Zero).AddComponent<MeshRenderer>(r =>
            {
                r.mesh = part.mesh;
                r.materials = [material];
            });
            copy[i].Enabled = false;
        }
        return copy;
    }

    /// <summary>The worker's look under <paramref name="parent"/> (the model pivot): feet at its origin, facing its +Z.</summary>
    public static WorkerHandles BuildWorker(Scene scene, Transform parent)
    {
        var kit = Kit.For(scene);
        var (normal, crying) = kit.Atlases("Worker", WorkerColors);
        var look = SkinnedLook.Build(scene, parent, WorkerColors, normal, "WorkerLook");
        var rig = look.Rig;
        var parts = new List<MeshRenderer>(look.parts);
        var indices = new List<int>(look.partMaterials);
        void Add(MeshRenderer r)
        {
            parts.Add(r);
            indices.Add(0);
        }

        var body = look.materials[0];
        // Cap with a peak, work gloves, a bib with braces over the shirt and a tool belt.
        Add(PropKit.Part(scene, rig.Head, "Cap", kit.Solid(kit.Dome, Swatch.Orange), body, new Vector3(0f, 0.44f, -0.01f), new Vector3(0.62f, 0.5f, 0.62f)));
        Add(PropKit.Part(scene, rig.Head, "CapPeak", kit.Solid(PrimitiveMeshes.Box, Swatch.Orange), body, new Vector3(0f, 0.47f, 0.27f),
            new Vector3(0.44f, 0.05f, 0.3f), MathX.Euler(-8f, 0f, 0f)));
        RecolourPart(look, "HairMesh", kit.Solid(kit.Ball, Swatch.Leather));
        RecolourPart(look, "HandLMesh", kit.Solid(kit.Knob, Swatch.Glove));
        RecolourPart(look, "HandRMesh", kit.Solid(kit.Knob, Swatch.Glove));
        var denim = kit.Solid(PrimitiveMeshes.Box, CharacterAtlas.Pants);
        Add(PropKit.Part(scene, rig.Spine, "Bib", denim, body, new Vector3(0f, 0.27f, 0.17f), new Vector3(0.34f, 0.3f, 0.08f)));
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Add(PropKit.Part(scene, rig.Spine, "Brace", denim, body, new Vector3(side * 0.13f, 0.46f, 0.03f), new Vector3(0.07f, 0.05f, 0.42f)));
        }
        Add(PropKit.Part(scene, rig.Spine, "Pocket", kit.Solid(PrimitiveMeshes.Box, Swatch.Vest), body, new Vector3(0.07f, 0.32f, 0.215f),
            new Vector3(0.12f, 0.1f, 0.02f)));
        Add(PropKit.Part(scene, rig.Hips, "ToolBelt", kit.Solid(PrimitiveMeshes.Cylinder, Swatch.Leather), body, new Vector3(0f, 0.04f, 0f),
            new Vector3(0.53f, 0.08f, 0.42f)));
        look.parts = [.. parts];
        look.partMaterials = [.. indices];

        // The shovel rides in the right hand: handle up the forearm, blade beyond the fist.
        var shovel = PropKit.Node(scene, rig.HandR, "Shovel", Vector3.Zero);
        var palette = PropPalette.For(scene);
        PropKit.Part(scene, shovel, "Shaft", palette.Stalk, palette.Trunk, new Vector3(0f, -0.25f, 0f), new Vector3(0.06f, 1.1f, 0.06f));
        PropKit.Part(scene, shovel, "Grip", PrimitiveShape.Box, palette.Metal, new Vector3(0f, 0.32f, 0f), new Vector3(0.2f, 0.06f, 0.06f));
        // The blade is a dome turned over: its flat face shows, so it keeps its bottom.
        PropKit.Part(scene, shovel, "Blade", PropMeshes.Dome(0.5f, capped: true), palette.Steel, new Vector3(0f, -0.82f, 0.02f), new Vector3(0.3f, 0.34f, 0.08f),
            MathX.Euler(180f, 0f, 0f));
        var dust = EffectProps.DustPuff(scene, shovel, new Vector3(0f, -0.95f, 0f));
        shovel.SceneObject.SetActive(false);

        var tears = EffectProps.Tears(scene, parent, new Vector3(0f, 1.5f, 0.2f));
        var corpsePoint = PropKit.Node(scene, parent, "CorpseCarryPoint", new Vector3(0f, OverheadCarryHeight, 0.05f));
        // High enough that, seen from the follow camera, the coffin clears the head.
        var coffinPoint = PropKit.Node(scene, parent, "CoffinCarryPoint", new Vector3(0f, CoffinCarryHeight, 0f));
        var moneyPoint = PropKit.Node(scene, parent, "MoneyStartPoint", new Vector3(0f, 1.1f, 0.3f));
        return new WorkerHandles(parent, [look], normal, crying, tears, shovel.SceneObject, dust, corpsePoint, coffinPoint, moneyPoint);
    }

    /// <summary>Five mourner looks under <paramref name="parent"/> (the guest's root), the widow among them; all start active.</summary>
    public static GuestHandles BuildGuestLooks(Scene scene, Transform parent)
    {
        var kit = Kit.For(scene);
        var (normal, crying) = kit.Atlases("Mourner", MournerColors);
        var suit = Mourner(scene, kit, parent, normal, "MournerSuit", (look, add) =>
        {
            var rig = look.Rig;
            add(rig.Spine!, "Collar", kit.Solid(PrimitiveMeshes.Box, Swatch.White), new Vector3(0f, 0.5f, 0.15f), new Vector3(0.16f, 0.12f, 0.06f), MathX.Euler(0f, 0f, 45f));
            add(rig.Spine!, "Tie", kit.Solid(PrimitiveMeshes.Box, Swatch.Tie), new Vector3(0f, 0.36f, 0.19f), new Vector3(0.07f, 0.26f, 0.03f), null);
        });
        var widow = Mourner(scene, kit, parent, normal, "MournerWidow", (look, add) =>
        {
            var rig = look.Rig;
            add(rig.Hips!, "Dress", kit.Solid(kit.Skirt, Swatch.Black), new Vector3(0f, -0.42f, 0f), new Vector3(0.62f, 0.5f, 0.56f), null);
            add(rig.Head!, "Bun", kit.Solid(kit.Ball, CharacterAtlas.Hair), new Vector3(0f, 0.38f, -0.3f), new Vector3(0.26f), null);
            add(rig.Head!, "HatBrim", kit.Solid(PrimitiveMeshes.Cylinder, Swatch.Black), new Vector3(0f, 0.56f, 0f), new Vector3(0.95f, 0.03f, 0.95f), null);
            add(rig.Head!, "HatCrown", kit.Solid(PrimitiveMeshes.Cylinder, Swatch.Black), new Vector3(0f, 0.64f, 0f), new Vector3(0.46f, 0.16f, 0.46f), null);
            // The veil: a see-through black net over the face, its own material so crying leaves it alone.
            PropKit.Part(scene, rig.Head, "Veil", kit.Ball, kit.Veil, new Vector3(0f, 0.27f, 0.02f), new Vector3(0.62f, 0.6f, 0.62f));
        });
        var grandma = Mourner(scene, kit, parent, normal, "MournerGrandma", (look, add) =>
        {
            var rig = look.Rig;
            RecolourPart(look, "HairMesh", kit.Solid(kit.Ball, Swatch.Grey));
            add(rig.Head!, "Bun", kit.Solid(kit.Ball, Swatch.Grey), new Vector3(0f, 0.55f, -0.12f), new Vector3(0.28f), null);
            add(rig.Hips!, "Dress", kit.Solid(kit.Skirt, Swatch.Navy), new Vector3(0f, -0.45f, 0f), new Vector3(0.6f, 0.52f, 0.54f), null);
            for (int i = 0; i < 7; i++)
            {
                float a = ((i / 6f) - 0.5f) * 2.2f;
                add(rig.Spine!, "Pearl", kit.Solid(kit.Pearl, Swatch.Pearl),
                    new Vector3(MathF.Sin(a) * 0.16f, 0.5f - (MathF.Cos(a) * 0.07f), 0.1f + (MathF.Cos(a) * 0.1f)), new Vector3(0.05f), null);
            }
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                add(rig.Head!, "Glasses", kit.Solid(PrimitiveMeshes.Box, Swatch.Black), new Vector3(side * 0.08f, 0.3f, 0.27f), new Vector3(0.1f, 0.02f, 0.02f), null);
            }
        });
        var daughter = Mourner(scene, kit, parent, normal, "MournerDaughter", (look, add) =>
        {
            var rig = look.Rig;
            RecolourPart(look, "HairMesh", kit.Solid(kit.Ball, Swatch.Blonde));
            add(rig.Head!, "LongHair", kit.Solid(PrimitiveMeshes.Capsule, Swatch.Blonde), new Vector3(0f, 0.2f, -0.2f), new Vector3(0.5f, 0.3f, 0.24f), null);
            add(rig.Head!, "Bow", kit.Solid(PrimitiveMeshes.Box, Swatch.Black), new Vector3(0.16f, 0.58f, -0.04f), new Vector3(0.16f, 0.08f, 0.05f), MathX.Euler(0f, 0f, 20f));
            add(rig.Hips!, "Dress", kit.Solid(kit.Skirt, Swatch.Plum), new Vector3(0f, -0.36f, 0f), new Vector3(0.6f, 0.44f, 0.54f), null);
        });
        var gentleman = Mourner(scene, kit, parent, normal, "MournerGentleman", (look, add) =>
        {
            var rig = look.Rig;
            RecolourPart(look, "HairMesh", kit.Solid(kit.Ball, Swatch.Grey));
            add(rig.Head!, "HatBrim", kit.Solid(PrimitiveMeshes.Cylinder, Swatch.Black), new Vector3(0f, 0.5f, 0f), new Vector3(0.74f, 0.03f, 0.74f), null);
            add(rig.Head!, "HatCrown", kit.Solid(kit.Dome, Swatch.Black), new Vector3(0f, 0.5f, 0f), new Vector3(0.56f, 0.5f, 0.56f), null);
            add(rig.Head!, "Moustache", kit.Solid(kit.Knob, Swatch.Grey), new Vector3(0f, 0.19f, 0.27f), new Vector3(0.2f, 0.05f, 0.06f), null);
            add(rig.Spine!, "Lapel", kit.Solid(kit.Knob, Swatch.White), new Vector3(-0.13f, 0.46f, 0.18f), new Vector3(0.07f), null);
        });
        var tears = EffectProps.Tears(scene, parent, new Vector3(0f, 1.5f, 0.2f));
        var hold = PropKit.Node(scene, parent, "CorpseHoldPoint", CorpseInArms);
        return new GuestHandles(parent, [suit, widow, grandma, daughter, gentleman], widow, normal, crying, tears, hold);
    }

    private delegate void AddPart(Transform bone, string name, Mesh mesh, Vector3 at, Vector3 scale, Quaternion? rotation);

    private static SkinnedLook Mourner(Scene scene, Kit kit, Transform parent, Texture atlas, string name, Action<SkinnedLook, AddPart> dress)
    {
        var look = SkinnedLook.Build(scene, parent, MournerColors, atlas, name);
        var parts = new List<MeshRenderer>(look.parts);
        var indices = new List<int>(look.partMaterials);
        var body = look.materials[0];
        dress(look, (bone, partName, mesh, at, scale, rotation) =>
        {
            parts.Add(PropKit.Part(scene, bone, partName, mesh, body, at, scale, rotation));
            indices.Add(0);
        });
        look.parts = [.. parts];
        look.partMaterials = [.. indices];
        _ = kit;
        return look;
    }

    /// <summary>Gives a part of a built look another mesh (the same shape reading another colour of the atlas).</summary>
    private static void RecolourPart(SkinnedLook look, string partName, Mesh mesh)
    {
        foreach (var part in look.parts)
        {
            if (part.Name == partName)
            {
                part.mesh = mesh;
            }
        }
    }

    /// <summary>Atlases and recoloured meshes, made once per scene.</summary>
    private sealed class Kit
    {
        private const string ResourcePath = "Props/CharacterKit";
        private readonly Dictionary<(Mesh, Vector2), Mesh> solids = [];
        private readonly Dictionary<string, (Texture, Texture)> atlases = new(StringComparer.Ordinal);

        private Kit(PropPalette palette)
        {
            // A cap or a hat's crown sits on the head or the brim: open underneath.
            Dome = PropMeshes.Dome(0.5f, 18, 6);
            Ball = palette.Crown;
            Knob = palette.Bead;
            Pearl = PrimitiveMeshes.CreateSphere(0.5f, 6, 4);
            Skirt = PropMeshes.Frustum(0.5f, 0.32f, 1f, 16);
            Veil = new Material("Veil", Color.FromHex("#101014").WithAlpha(0.42f));
        }

        public Mesh Dome { get; }

        /// <summary>A head-sized sphere: hair, a bun, a veil.</summary>
        public Mesh Ball { get; }

        /// <summary>A small sphere: hands, a moustache.</summary>
        public Mesh Knob { get; }

        /// <summary>A few pixels across on screen: a pearl of a necklace.</summary>
        public Mesh Pearl { get; }

        public Mesh Skirt { get; }

        public Material Veil { get; }

        public static Kit For(Scene scene)
        {
            if (scene.Resources.Load<Kit>(ResourcePath) is { } kit)
            {
                return kit;
            }
            kit = new Kit(PropPalette.For(scene));
            scene.Resources.Register(ResourcePath, kit);
            return kit;
        }

        /// <summary>A smiling and a crying atlas in <paramref name="colors"/>, with the extra swatches painted on both.</summary>
        public (Texture Normal, Texture Crying) Atlases(string name, CharacterColors colors)
        {
            if (!atlases.TryGetValue(name, out var pair))
            {
                pair = (Painted(CharacterTextures.Atlas(colors, crying: false, name)), Painted(CharacterTextures.Atlas(colors, crying: true, name + "Crying")));
                atlases[name] = pair;
            }
            return pair;
        }

        public Mesh Solid(Mesh source, Swatch swatch) => Solid(source, SwatchUv(swatch));

        /// <summary>A copy of <paramref name="source"/> whose every vertex reads the atlas at <paramref name="uv"/>.</summary>
        public Mesh Solid(Mesh source, Vector2 uv)
        {
            if (!solids.TryGetValue((source, uv), out var mesh))
            {
                mesh = source.Clone(source.Name + "Solid");
                var uvs = mesh.Uv;
                for (int i = 0; i < uvs.Length; i++)
                {
                    uvs[i] = uv;
                }
                mesh.MarkChanged();
                solids[(source, uv)] = mesh;
            }
            return mesh;
        }

        // Swatches are 16 px squares along the atlas's top edge, right half, clear of the colour blocks' centres.
        private static Vector2 SwatchUv(Swatch swatch)
        {
            int i = (int)swatch;
            float x = (CharacterAtlas.Width / 2) + (i * 16) + 8;
            return new Vector2(x / CharacterAtlas.Width, 1f - (8f / CharacterAtlas.Height));
        }

        private static Texture Painted(Texture atlas)
        {
            atlas.Paint(static t =>
            {
                for (int i = 0; i < SwatchColors.Length; i++)
                {
                    int x0 = (CharacterAtlas.Width / 2) + (i * 16);
                    for (int y = 0; y < 16; y++)
                    {
                        for (int x = x0; x < x0 + 16; x++)
                        {
                            t.SetPixel(x, y, SwatchColors[i]);
                        }
                    }
                }
            });
            return atlas;
        }
    }
}
