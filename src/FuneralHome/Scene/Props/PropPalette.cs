using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>
/// The shared materials, textures and meshes of the funeral home's props, made once per scene (kept in its
/// resources) so every fence post and grave shares them and the renderer uploads each only once.
/// </summary>
public sealed class PropPalette
{
    private const string ResourcePath = "Props/Palette";

    private PropPalette()
    {
        GrassTexture = TextureFactory.Grass();
        StoneTexture = TextureFactory.Stone();
        DirtTexture = PropTextures.Dirt();
        MoneyTexture = PropTextures.PaperMoney();
        SoftDot = TextureFactory.SoftDot();
        Teardrop = PropTextures.Teardrop();
        Sparkle = PropTextures.Sparkle();
        Puff = PropTextures.Puff();

        Lawn = new Material("Lawn", Color.White, GrassTexture);
        GrassCover = new Material("GrassCover", Color.FromHex("#F4FFE8"), GrassTexture) { MainTextureScale = new Vector2(0.6f, 0.9f) };
        Path = new Material("PathStone", Color.White, StoneTexture);
        Curb = new Material("Curb", Color.FromHex("#B9B2A6"));
        Fence = new Material("FenceWood", Color.White, TextureFactory.Wood(64, 2, 3, Color.FromHex("#C98A52")));
        DeskWood = new Material("DeskWood", Color.White, TextureFactory.Wood(128, 4, 9, Color.FromHex("#5A3422")));
        DeskTop = new Material("DeskTop", Color.White, TextureFactory.Wood(128, 6, 12, Color.FromHex("#7A4A2E")));
        CoffinWood = new Material("CoffinWood", Color.White, TextureFactory.Wood(128, 3, 21, Color.FromHex("#6B3A26")));
        CoffinLid = new Material("CoffinLid", Color.White, TextureFactory.Wood(128, 3, 22, Color.FromHex("#84492F")));
        Satin = new Material("Satin", Color.FromHex("#F3E9F7"));
        SatinDeep = new Material("SatinDeep", Color.FromHex("#7A4A93"));
        SatinFloor = new Material("SatinFloor", Color.FromHex("#D9C2E6"));
        Gold = new Material("Gold", Color.FromHex("#F2C14E"));
        Dirt = new Material("Dirt", Color.White, DirtTexture);
        FreshDirt = new Material("FreshDirt", Color.FromHex("#FFE8D0"), DirtTexture) { MainTextureScale = new Vector2(1.5f, 1.5f) };
        HoleWall = new Material("HoleWall", Color.FromHex("#8A7060"), DirtTexture);
        HoleFloor = new Material("HoleFloor", Color.FromHex("#4A3A30"), DirtTexture);
        Granite = new Material("Granite", Color.White, PropTextures.Granite());
        GranitePlinth = new Material("GranitePlinth", Color.FromHex("#C9C9C9"), Granite.MainTexture);
        Engraving = new Material("Engraving", Color.FromHex("#5A6270"));
        Trunk = new Material("Trunk", Color.White, TextureFactory.Wood(64, 1, 4, Color.FromHex("#7A5234")));
        Leaves = new Material("Leaves", Color.FromHex("#62B84C"));
        LeavesDark = new Material("LeavesDark", Color.FromHex("#4A9E3E"));
        LeavesLight = new Material("LeavesLight", Color.FromHex("#86CF5A"));
        Bush = new Material("Bush", Color.FromHex("#57AA45"));
        Metal = new Material("Metal", Color.FromHex("#3C4350"));
        Steel = new Material("Steel", Color.FromHex("#B8C2CC"));
        LampGlow = new Material("LampGlow", Color.FromHex("#FFE9A8")) { Unlit = true };
        Frame = new Material("ConveyorFrame", Color.FromHex("#F2A93B"));
        Belt = new Material("Belt", Color.White, PropTextures.Belt());
        Roof = new Material("Roof", Color.White, PropTextures.RoofTiles());
        SignBoard = new Material("SignBoard", Color.FromHex("#FFF4DA"));
        SignInk = new Material("SignInk", Color.FromHex("#3A2A20"));
        Awning = new Material("Carpet", Color.White, PropTextures.Stripes(Color.FromHex("#6B3F96"), Color.FromHex("#7E52A8"))) { MainTextureScale = new Vector2(3f, 1f) };
        LawnStripe = new Material("LawnStripe", Color.FromHex("#E6F2DA"), GrassTexture);
        PadFrame = new Material("PadFrame", Color.White) { Unlit = true };
        PadFill = new Material("PadFill", Color.White.WithAlpha(0.28f)) { Unlit = true };
        MoneyIcon = new Material("MoneyIcon", Color.White, MoneyTexture) { Unlit = true };
        Money = new Material("Money", Color.White, MoneyTexture);
        MoneyBand = new Material("MoneyBand", Color.FromHex("#F6D35B"));
        Shadow = new Material("Shadow", new Color(0.05f, 0.1f, 0.05f, 0.3f), SoftDot) { Unlit = true };
        Stem = new Material("Stem", Color.FromHex("#3E8E3A"));
        Petals =
        [
            new Material("PetalsRose", Color.FromHex("#F25C7A")),
            new Material("PetalsSun", Color.FromHex("#FFD447")),
            new Material("PetalsWhite", Color.FromHex("#FFFFFF")),
            new Material("PetalsLilac", Color.FromHex("#B77CF2")),
        ];
        ArchStone = new Material("ArchStone", Color.FromHex("#E9E2D4"), StoneTexture);
        ArchIron = new Material("ArchIron", Color.FromHex("#2F3440"));
        ExitSign = new Material("ExitSign", Color.FromHex("#5FBF5A"));

        Mound = PropMeshes.Dome(0.5f);
        SmoothMound = PropMeshes.Dome(0.5f, 16, 6);
        Crown = PrimitiveMeshes.CreateSphere(0.5f, 14, 10);
        Bead = PrimitiveMeshes.CreateSphere(0.5f, 10, 6);
        Pod = PrimitiveMeshes.CreateCapsule(0.5f, 2f, 14, 10);
        Post = PrimitiveMeshes.CreateCylinder(0.5f, 1f, 12);
        Stalk = PrimitiveMeshes.CreateCylinder(0.5f, 1f, 6);
        Cone = PropMeshes.Frustum(0.5f, 0f, 1f, 10);
        Skirt = PropMeshes.Frustum(0.5f, 0.3f, 1f, 14);
        Prism = PropMeshes.Prism();
    }

    public Texture GrassTexture { get; }
    public Texture StoneTexture { get; }
    public Texture DirtTexture { get; }

    /// <summary>The bank note, also for UI money icons.</summary>
    public Texture MoneyTexture { get; }

    public Texture SoftDot { get; }
    public Texture Teardrop { get; }
    public Texture Sparkle { get; }
    public Texture Puff { get; }

    public Material Lawn { get; }
    /// <summary>The darker bands of the mown lawn.</summary>
    public Material LawnStripe { get; }

    public Material GrassCover { get; }
    public Material Path { get; }
    public Material Curb { get; }
    public Material Fence { get; }
    public Material DeskWood { get; }
    public Material DeskTop { get; }
    public Material CoffinWood { get; }
    public Material CoffinLid { get; }
    public Material Satin { get; }

    /// <summary>The deep lining of a coffin's inner walls, so an open coffin reads as hollow.</summary>
    public Material SatinDeep { get; }

    /// <summary>The quilted floor of a coffin, between the deep walls and the white pillow.</summary>
    public Material SatinFloor { get; }
    public Material Gold { get; }
    public Material Dirt { get; }
    public Material FreshDirt { get; }
    public Material HoleWall { get; }
    public Material HoleFloor { get; }
    public Material Granite { get; }
    public Material GranitePlinth { get; }
    public Material Engraving { get; }
    public Material Trunk { get; }
    public Material Leaves { get; }
    public Material LeavesDark { get; }
    public Material LeavesLight { get; }
    public Material Bush { get; }
    public Material Metal { get; }
    public Material Steel { get; }
    public Material LampGlow { get; }
    public Material Frame { get; }

    /// <summary>The conveyor belt's own material: <see cref="ConveyorBelt"/> scrolls its offset.</summary>
    public Material Belt { get; }

    public Material Roof { get; }
    public Material SignBoard { get; }
    public Material SignInk { get; }
    public Material Awning { get; }
    public Material PadFrame { get; }
    public Material PadFill { get; }
    public Material MoneyIcon { get; }
    public Material Money { get; }
    public Material MoneyBand { get; }

    /// <summary>A soft dark disc for shadows baked into combined meshes.</summary>
    public Material Shadow { get; }

    public Material Stem { get; }
    public IReadOnlyList<Material> Petals { get; }
    public Material ArchStone { get; }
    public Material ArchIron { get; }
    public Material ExitSign { get; }

    /// <summary>A half sphere 1 m across standing on y = 0, open underneath (it sits on something).</summary>
    public Mesh Mound { get; }

    /// <summary>A rounder half sphere 1 m across for what is seen large or close: bushes, the earth on a filled grave.</summary>
    public Mesh SmoothMound { get; }

    // The engine's shared spheres and cylinders are fine enough for a close-up; seen from the follow camera a prop needs
    // far fewer faces, and every face costs on a software rasteriser.

    /// <summary>A sphere 1 m across for big round shapes: tree crowns.</summary>
    public Mesh Crown { get; }

    /// <summary>A sphere 1 m across for small round things: blooms, leaves of a wreath, lamp globes, a pillow.</summary>
    public Mesh Bead { get; }

    /// <summary>A capsule 1 m across and 2 m long along Y: a shrouded body.</summary>
    public Mesh Pod { get; }

    /// <summary>A cylinder 1 m across and 1 m high, centred on the origin: trunks, lamp posts, a candle.</summary>
    public Mesh Post { get; }

    /// <summary>A six-sided cylinder 1 m across and 1 m high, centred on the origin: thin stems and ties.</summary>
    public Mesh Stalk { get; }

    /// <summary>A cone 1 m high and 1 m across at its base (y = 0).</summary>
    public Mesh Cone { get; }

    /// <summary>A flared skirt, 1 m high, 1 m across at the hem (y = 0).</summary>
    public Mesh Skirt { get; }

    /// <summary>A 1 m roof prism: ridge along Z at y = 0.5, eaves at y = -0.5.</summary>
    public Mesh Prism { get; }

    /// <summary>The palette of <paramref name="scene"/>, made on first use.</summary>
    public static PropPalette For(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.Resources.Load<PropPalette>(ResourcePath) is { } existing)
        {
            return existing;
        }
        var palette = new PropPalette();
        scene.Resources.Register(ResourcePath, palette);
        return palette;
    }
}
