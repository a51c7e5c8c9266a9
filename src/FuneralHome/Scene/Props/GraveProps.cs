using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>The pieces of one grave site that the burial moves, shows and hides. Positions are world unless noted.</summary>
public sealed record GraveHandles(
    Transform Root,
    Transform GrassPlane,
    Transform Hole,
    Transform DirtPilesHolder,
    Transform FillHolder,
    Transform HeadStone,
    Transform Flowers,
    Transform CoffinPosition,
    Transform PlayerPosition,
    Transform GuestPosition,
    Transform UnlockZone,
    Transform PriceLabelAnchor,
    Transform FuneralView);

/// <summary>
/// A grave site around a point: a hole dug below the lawn (the lawn must leave <see cref="Footprint"/> open), six dirt
/// mounds beside it and six fill parts that fill it slice by slice in the same order, a headstone, flowers, the
/// places of coffin, worker and guest, and an unlock pad in front. The site's +Z runs from its foot to its headstone.
/// </summary>
public static class GraveProps
{
    public const int PileCount = 6;

    /// <summary>Inner size of the hole: X across, Z along.</summary>
    public static readonly Vector2 HoleSize = new(1.3f, 2.3f);

    public const float HoleDepth = 0.8f;

    private const float RimWidth = 0.22f;

    /// <summary>The lawn opening the hole needs, for a site at <paramref name="position"/> turned by <paramref name="yawDegrees"/> (multiples of 90).</summary>
    public static LawnHole Footprint(Vector3 position, float yawDegrees = 0f)
    {
        int quarter = (int)MathF.Round(yawDegrees / 90f);
        bool sideways = (quarter & 1) != 0;
        return new LawnHole(new Vector2(position.X, position.Z), sideways ? new Vector2(HoleSize.Y, HoleSize.X) : HoleSize);
    }

    /// <summary>
    /// The ground guests walk round at a site at <paramref name="position"/>: the hole with its rim and the dirt mounds,
    /// widened by <paramref name="margin"/> (a walker's radius), yet clear of where worker and guest stand at a burial.
    /// Returned as (min, max) on the ground (x, z).
    /// </summary>
    public static (Vector2 Min, Vector2 Max) KeepOut(Vector3 position, float yawDegrees = 0f, float margin = 0.1f)
    {
        float halfX = HoleSize.X / 2f;
        float halfZ = HoleSize.Y / 2f;
        // Local x: the mounds' far side to the rim on the guest's side; local z: the rim.
        var localMin = new Vector2(-halfX - RimWidth - 0.78f - margin, -halfZ - RimWidth - margin);
        var localMax = new Vector2(halfX + RimWidth + margin, halfZ + RimWidth + margin);
        var turn = MathX.Euler(0f, yawDegrees, 0f);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in (ReadOnlySpan<Vector2>)[localMin, localMax, new(localMin.X, localMax.Y), new(localMax.X, localMin.Y)])
        {
            var world = Vector3.Transform(new Vector3(corner.X, 0f, corner.Y), turn);
            var p = new Vector2(position.X + world.X, position.Z + world.Z);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }

    /// <param name="padSize">The unlock pad's side: the frame drawn is the zone that pays.</param>
    public static GraveHandles Build(Scene scene, Transform? parent, string name, Vector3 position, float yawDegrees = 0f, float padSize = 2f)
    {
        var palette = PropPalette.For(scene);
        var root = PropKit.Node(scene, parent, name, Vector3.Zero);
        root.Position = position with { Y = 0f };
        root.Rotation = MathX.Euler(0f, yawDegrees, 0f);
        float halfX = HoleSize.X / 2f;
        float halfZ = HoleSize.Y / 2f;

        var hole = BuildHole(scene, root, palette, halfX, halfZ);

        var grass = BuildPlotForSale(scene, root, palette, halfX, halfZ);

        // Piles and fill parts in the same order, foot to head; every holder child keeps scale 1 (the burial copies
        // the first one's scale to all of them), the shapes inside carry the size.
        var piles = PropKit.Node(scene, root, "DirtPiles", Vector3.Zero);
        var fill = PropKit.Node(scene, root, "Fill", Vector3.Zero);
        float slice = HoleSize.Y / PileCount;
        for (int k = 0; k < PileCount; k++)
        {
            float z = -halfZ + (slice * (k + 0.5f));
            var pile = PropKit.Node(scene, piles, "DirtPile" + k, new Vector3(-halfX - RimWidth - 0.3f, 0.03f, z));
            float wobble = 0.85f + (0.3f * (((k * 7) + 3) % 5 / 4f));
            var mound = new MeshCombiner();
            mound.Add(palette.Mound, Vector3.Zero, new Vector3(0.95f, 0.75f * wobble, 0.95f), MathX.Euler(0f, k * 40f, 0f));
            mound.Add(palette.Mound, new Vector3(-0.24f, 0f, (k % 2 == 0 ? 1f : -1f) * 0.14f), new Vector3(0.45f, 0.4f, 0.45f));
            mound.BuildRenderer(scene, pile, "Mound", palette.FreshDirt);

            var part = PropKit.Node(scene, fill, "FillPart" + k, new Vector3(0f, -HoleDepth, z));
            var earth = new MeshCombiner();
            earth.Add(PrimitiveMeshes.Box, new Vector3(0f, (HoleDepth + 0.05f) / 2f, 0f), new Vector3(HoleSize.X + 0.02f, HoleDepth + 0.05f, slice + 0.01f));
            earth.Add(palette.SmoothMound, new Vector3(0f, HoleDepth + 0.04f, 0f), new Vector3(HoleSize.X * 1.08f, 0.26f, slice * 2.1f));
            earth.BuildRenderer(scene, part, "Earth", palette.FreshDirt);
        }

        var headStone = BuildHeadStone(scene, root, palette, halfZ);
        var flowers = BuildFlowers(scene, root, palette, halfZ);

        var coffinPosition = PropKit.Node(scene, root, "CoffinPosition", new Vector3(0f, -HoleDepth + 0.02f, 0f));
        var playerPosition = PropKit.Node(scene, root, "PlayerPosition", new Vector3(-halfX - RimWidth - 1.05f, 0f, 0.1f), MathX.Euler(0f, 90f, 0f));
        var guestPosition = PropKit.Node(scene, root, "GuestPosition", new Vector3(halfX + RimWidth + 0.75f, 0f, 0.1f), MathX.Euler(0f, -90f, 0f));

        var (zone, label) = BuildUnlockPad(scene, root, new Vector3(0f, 0f, -halfZ - RimWidth - 0.6f - padSize / 2f), padSize);
        var view = PropKit.Node(scene, root, "FuneralView", new Vector3(0f, 6.5f, -7.5f), MathX.Euler(38f, 0f, 0f));

        return new GraveHandles(root, grass, hole, piles, fill, headStone, flowers, coffinPosition, playerPosition, guestPosition, zone,
            label, view);
    }

    /// <summary>
    /// A square frame on the ground with a bank-note icon: the pad the worker stands on to pay. The label anchor is where
    /// a price label fits under the icon.
    /// </summary>
    public static (Transform Zone, Transform PriceLabelAnchor) BuildUnlockPad(Scene scene, Transform parent, Vector3 localPosition, float size = 2f)
    {
        var palette = PropPalette.For(scene);
        var zone = PropKit.Node(scene, parent, "UnlockZone", localPosition);
        PropKit.Part(scene, zone, "Frame", PropMeshes.SquareFrame(size, 0.14f), palette.PadFrame, new Vector3(0f, 0.02f, 0f), Vector3.One);
        PropKit.Part(scene, zone, "Fill", PrimitiveMeshes.Plane, palette.PadFill, new Vector3(0f, 0.018f, 0f), new Vector3(size - 0.28f, 1f, size - 0.28f));
        PropKit.Part(scene, zone, "MoneyIcon", PrimitiveMeshes.Plane, palette.MoneyIcon, new Vector3(0f, 0.025f, size * 0.16f),
            new Vector3(size * 0.5f, 1f, size * 0.25f), MathX.Euler(0f, -8f, 0f));
        var label = PropKit.Node(scene, zone, "PriceLabelAnchor", new Vector3(0f, 0.05f, -size * 0.2f));
        return (zone, label);
    }

    private static Transform BuildHole(Scene scene, Transform root, PropPalette palette, float halfX, float halfZ)
    {
        var hole = PropKit.Node(scene, root, "Hole", Vector3.Zero);
        var walls = new MeshCombiner();
        var floor = new MeshCombiner();
        float d = -HoleDepth;
        // Inner walls face into the hole; the texture runs around them.
        Vector3[] c = [new(-halfX, 0f, -halfZ), new(halfX, 0f, -halfZ), new(halfX, 0f, halfZ), new(-halfX, 0f, halfZ)];
        for (int i = 0; i < 4; i++)
        {
            var a = c[i];
            var b = c[(i + 1) % 4];
            var inward = Vector3.Normalize(-((a + b) / 2f));
            float len = Vector3.Distance(a, b);
            walls.AddQuad(a with { Y = d }, b with { Y = d }, b, a, inward, new Vector2(0f, 0f), new Vector2(len, 0f), new Vector2(len, 0.8f), new Vector2(0f, 0.8f));
        }
        floor.AddQuad(c[0] with { Y = d }, c[3] with { Y = d }, c[2] with { Y = d }, c[1] with { Y = d }, Vector3.UnitY,
            new Vector2(0f, 0f), new Vector2(0f, 2f), new Vector2(1.2f, 2f), new Vector2(1.2f, 0f));
        walls.BuildRenderer(scene, hole, "Walls", palette.HoleWall);
        floor.BuildRenderer(scene, hole, "Floor", palette.HoleFloor);

        // A raised lip of earth hides the cut edge of the lawn.
        var rim = new MeshCombiner();
        float w = RimWidth;
        rim.Add(PrimitiveMeshes.Box, new Vector3(0f, 0.03f, -halfZ - (w / 2f)), new Vector3(HoleSize.X + (2f * w), 0.06f, w));
        rim.Add(PrimitiveMeshes.Box, new Vector3(0f, 0.03f, halfZ + (w / 2f)), new Vector3(HoleSize.X + (2f * w), 0.06f, w));
        rim.Add(PrimitiveMeshes.Box, new Vector3(-halfX - (w / 2f), 0.03f, 0f), new Vector3(w, 0.06f, HoleSize.Y));
        rim.Add(PrimitiveMeshes.Box, new Vector3(halfX + (w / 2f), 0.03f, 0f), new Vector3(w, 0.06f, HoleSize.Y));
        rim.BuildRenderer(scene, hole, "Rim", palette.Dirt);
        return hole;
    }

    /// <summary>A rounded granite headstone on a plinth, its pivot at its foot at height 0.</summary>
    /// <summary>
    /// What covers a site not yet bought (shown and hidden whole, at scale 1): turf over the hole, pegs at its corners
    /// with a rope between them, and a little sign with a bank note at its head, so it reads as a plot for sale.
    /// </summary>
    private static Transform BuildPlotForSale(Scene scene, Transform root, PropPalette palette, float halfX, float halfZ)
    {
        var cover = PropKit.Node(scene, root, "GrassPlane", Vector3.Zero);
        float outerX = halfX + RimWidth + 0.06f;
        float outerZ = halfZ + RimWidth + 0.06f;
        PropKit.Part(scene, cover, "Turf", PrimitiveMeshes.Plane, palette.GrassCover, new Vector3(0f, 0.075f, 0f),
            new Vector3(outerX * 2f, 1f, outerZ * 2f));
        var pegs = new MeshCombiner();
        var rope = new MeshCombiner();
        float px = outerX - 0.04f;
        float pz = outerZ - 0.04f;
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(-px, -pz), (px, -pz), (px, pz), (-px, pz)])
        {
            pegs.Add(PrimitiveMeshes.Box, new Vector3(x, 0.2f, z), new Vector3(0.08f, 0.4f, 0.08f));
        }
        rope.Add(PrimitiveMeshes.Box, new Vector3(0f, 0.3f, -pz), new Vector3(px * 2f, 0.035f, 0.035f));
        rope.Add(PrimitiveMeshes.Box, new Vector3(0f, 0.3f, pz), new Vector3(px * 2f, 0.035f, 0.035f));
        rope.Add(PrimitiveMeshes.Box, new Vector3(-px, 0.3f, 0f), new Vector3(0.035f, 0.035f, pz * 2f));
        rope.Add(PrimitiveMeshes.Box, new Vector3(px, 0.3f, 0f), new Vector3(0.035f, 0.035f, pz * 2f));
        // The sign on its stake at the head, facing the camera's side.
        pegs.Add(PrimitiveMeshes.Box, new Vector3(0f, 0.45f, pz), new Vector3(0.08f, 0.9f, 0.08f));
        pegs.Add(PrimitiveMeshes.Box, new Vector3(0f, 0.78f, pz - 0.05f), new Vector3(0.86f, 0.5f, 0.06f));
        pegs.BuildRenderer(scene, cover, "Pegs", palette.Trunk)!.castBlobShadow = true;
        rope.BuildRenderer(scene, cover, "Rope", palette.SignBoard);
        PropKit.Part(scene, cover, "Sign Note", PrimitiveMeshes.Plane, palette.MoneyIcon, new Vector3(0f, 0.78f, pz - 0.085f),
            new Vector3(0.7f, 1f, 0.36f), MathX.Euler(-90f, 0f, 0f));
        return cover;
    }

    private static Transform BuildHeadStone(Scene scene, Transform root, PropPalette palette, float halfZ)
    {
        var stone = PropKit.Node(scene, root, "HeadStone", new Vector3(0f, 0f, halfZ + RimWidth + 0.32f));
        var plinth = new MeshCombiner();
        plinth.Add(PrimitiveMeshes.Box, new Vector3(0f, 0.09f, 0f), new Vector3(1.35f, 0.18f, 0.5f));
        plinth.BuildRenderer(scene, stone, "Plinth", palette.GranitePlinth)!.castBlobShadow = true;
        var slab = new MeshCombiner();
        slab.Add(PrimitiveMeshes.Box, new Vector3(0f, 0.68f, 0.02f), new Vector3(1.05f, 1f, 0.22f));
        slab.Add(PrimitiveMeshes.Cylinder, new Vector3(0f, 1.18f, 0.02f), new Vector3(1.05f, 0.22f, 1.05f), MathX.Euler(90f, 0f, 0f));
        slab.BuildRenderer(scene, stone, "Slab", palette.Granite);
        // A simple cross cut into the face (towards -Z) and a brass name plate.
        var cross = new MeshCombiner();
        cross.Add(PrimitiveMeshes.Box, new Vector3(0f, 0.92f, -0.095f), new Vector3(0.09f, 0.5f, 0.02f));
        cross.Add(PrimitiveMeshes.Box, new Vector3(0f, 1.03f, -0.095f), new Vector3(0.32f, 0.08f, 0.02f));
        cross.BuildRenderer(scene, stone, "Cross", palette.Engraving);
        PropKit.Part(scene, stone, "Plaque", PrimitiveShape.Box, palette.Gold, new Vector3(0f, 0.45f, -0.095f), new Vector3(0.55f, 0.16f, 0.02f));
        return stone;
    }

    /// <summary>Flowers at the head of the grave: two bouquets beside the headstone and a wreath leaning on it.</summary>
    private static Transform BuildFlowers(Scene scene, Transform root, PropPalette palette, float halfZ)
    {
        var flowers = PropKit.Node(scene, root, "Flowers", new Vector3(0f, 0f, halfZ + 0.1f));
        var pots = new MeshCombiner();
        var stems = new MeshCombiner();
        var leaves = new MeshCombiner();
        var blooms = new MeshCombiner[palette.Petals.Count];
        for (int i = 0; i < blooms.Length; i++)
        {
            blooms[i] = new MeshCombiner();
        }
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var at = new Vector3(side * 0.85f, 0f, 0.35f);
            pots.Add(palette.Skirt, at, new Vector3(0.22f, 0.16f, 0.22f));
            for (int i = 0; i < 5; i++)
            {
                float a = (i / 5f * MathF.Tau) + (side * 0.4f);
                var p = at + new Vector3(MathF.Sin(a) * 0.09f, 0f, MathF.Cos(a) * 0.09f);
                stems.Add(palette.Stalk, p + new Vector3(0f, 0.2f, 0f), new Vector3(0.03f, 0.36f, 0.03f));
                blooms[(i + (side < 0f ? 0 : 2)) % blooms.Length].Add(palette.Bead, p + new Vector3(0f, 0.4f + (0.04f * (i % 2)), 0f), new Vector3(0.14f));
            }
        }
        // A wreath lying on the filled grave just before the headstone.
        var wreath = new Vector3(0f, 0.22f, -0.25f);
        for (int i = 0; i < 10; i++)
        {
            float a = i / 10f * MathF.Tau;
            var p = wreath + new Vector3(MathF.Sin(a) * 0.26f, 0f, MathF.Cos(a) * 0.26f);
            leaves.Add(palette.Bead, p, new Vector3(0.16f, 0.1f, 0.16f));
            if (i % 2 == 0)
            {
                blooms[(i / 2) % blooms.Length].Add(palette.Bead, p + new Vector3(0f, 0.05f, 0f), new Vector3(0.11f));
            }
        }
        pots.BuildRenderer(scene, flowers, "Pots", palette.Metal);
        stems.BuildRenderer(scene, flowers, "Stems", palette.Stem);
        leaves.BuildRenderer(scene, flowers, "Wreath", palette.LeavesDark);
        for (int i = 0; i < blooms.Length; i++)
        {
            blooms[i].BuildRenderer(scene, flowers, "Blooms" + i, palette.Petals[i]);
        }
        return flowers;
    }
}
