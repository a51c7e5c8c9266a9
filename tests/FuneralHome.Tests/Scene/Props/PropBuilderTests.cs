/*
 * Builds graves, lawn, coffins, money piles, corpses, characters and site pieces in an otherwise
 * empty Scene and checks the geometry and wiring the builders return. Most tests read transforms,
 * bounds or materials straight after building; only the crier and the conveyor need the scene
 * stepped. The lawn test asks Covers, and through it InTriangle, whether a ground point lies under
 * the mesh. Several checks guard agreements between builders, such as equal child order, names
 * looked up in copies, and a corpse that fits its coffin.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace FuneralHome.Tests.SceneBuilding.Props;

public sealed class GravePropsTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test and each row of inline data, so objects built by
    /// one case are not there for the next.
    /// </summary>
    private readonly Scene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Turned sites show that the order follows the grave's own forward direction and not a fixed
    /// world axis.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    public void PilesAndFillPartsComeInTheSameOrderWithOneScaleForAll(float yaw)
    {
        var grave = GraveProps.Build(scene, null, "Grave", new Vector3(3f, 0f, 7f), yaw);

        // Pile and fill part are paired by child index alone, so both holders need the same number
        // of children and no extra ones.
        Assert.Equal(GraveProps.PileCount, grave.DirtPilesHolder.ChildCount);
        Assert.Equal(GraveProps.PileCount, grave.FillHolder.ChildCount);
        for (int k = 0; k < GraveProps.PileCount; k++)
        {
            var pile = grave.DirtPilesHolder.GetChild(k);
            var part = grave.FillHolder.GetChild(k);
            Assert.Equal("DirtPile" + k, pile.Name);
            Assert.Equal("FillPart" + k, part.Name);
            // The burial copies the first child's scale onto every child, so all must share it.
            Assert.Equal(Vector3.One, pile.LocalScale);
            Assert.Equal(Vector3.One, part.LocalScale);
            // Pile k lies beside the slice of the hole that fill part k fills.
            var along = grave.Root.Forward;
            // The dot product with the forward direction gives the distance along the grave. Any
            // sideways offset drops out, so a pile may lie beside the hole and still match its
            // slice.
            Assert.Equal(Vector3.Dot(part.Position, along), Vector3.Dot(pile.Position, along), 3);
            if (k > 0)
            {
                // Each part must lie more than 0.1 further forward than the one before, so child
                // order is also the order along the hole. The first part has none to compare with.
                Assert.True(Vector3.Dot(part.Position - grave.FillHolder.GetChild(k - 1).Position, along) > 0.1f);
            }
        }
    }

    [Fact]
    public void FillPartsTogetherCoverTheWholeHole()
    {
        // With the grave unturned at the origin, world bounds can be compared with the hole
        // directly: HoleSize.X runs along X and HoleSize.Y along Z.
        var grave = GraveProps.Build(scene, null, "Grave", Vector3.Zero);
        // Starting from the opposite extremes makes the first part set both values.
        float min = float.MaxValue, max = float.MinValue;
        foreach (var part in grave.FillHolder.Children)
        {
            // Inactive objects are included, so a fill part is measured even while it is switched
            // off.
            var bounds = part.SceneObject.GetComponentInChildren<MeshRenderer>(includeInactive: true)!.WorldBounds;
            Assert.True(bounds.Size.X >= GraveProps.HoleSize.X);
            // Each part reaches from the hole's floor, within 0.01, to above ground level at Y =
            // 0.
            Assert.True(bounds.Min.Y <= -GraveProps.HoleDepth + 0.01f && bounds.Max.Y > 0f);
            min = MathF.Min(min, bounds.Min.Z);
            max = MathF.Max(max, bounds.Max.Z);
        }
        Assert.True(min <= -GraveProps.HoleSize.Y / 2f && max >= GraveProps.HoleSize.Y / 2f);
    }

    [Fact]
    public void HeadstoneRestsAtHeightZeroAndThePlacesFaceTheHoleFromBothSides()
    {
        // A height of 0.8 goes in, yet root and headstone must come out at 0: the site's height is
        // not carried into the grave.
        var grave = GraveProps.Build(scene, null, "Grave", new Vector3(-4f, 0.8f, 12f), 90f);

        Assert.Equal(0f, grave.HeadStone.Position.Y, 5);
        Assert.Equal(0f, grave.Root.Position.Y, 5);
        var hole = grave.Hole.Position;
        foreach (var place in new[] { grave.PlayerPosition, grave.GuestPosition })
        {
            // Flattening Y before normalizing compares headings only, so a height difference
            // between hole and place does not count. A dot above 0.99 allows about 8 degrees of
            // error.
            var toHole = Vector3.Normalize((hole - place.Position) with { Y = 0f });
            Assert.True(Vector3.Dot(place.Forward, toHole) > 0.99f, place.Name + " faces the hole");
        }
        // A negative dot product puts the two places on opposite sides of the hole: offsets of -2
        // and 2 along one axis give -4.
        Assert.True(Vector3.Dot(grave.PlayerPosition.Position - hole, grave.GuestPosition.Position - hole) < 0f);
        Assert.True(grave.CoffinPosition.Position.Y < 0f);
        Assert.True(grave.UnlockZone.IsChildOf(grave.Root) && grave.PriceLabelAnchor.IsChildOf(grave.UnlockZone));
    }

    /// <summary>
    /// A quarter turn swaps the two sides, 1.3 by 2.3 becoming 2.3 by 1.3. The 270 degree case also
    /// shows that sizes stay positive where the sine is -1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.3f, 2.3f)]
    [InlineData(90f, 2.3f, 1.3f)]
    [InlineData(270f, 2.3f, 1.3f)]
    public void FootprintTurnsWithTheSite(float yaw, float x, float z)
    {
        var hole = GraveProps.Footprint(new Vector3(2f, 0f, 5f), yaw);

        Assert.Equal(new Vector2(2f, 5f), hole.Centre);
        Assert.Equal(x, hole.Size.X, 4);
        Assert.Equal(z, hole.Size.Y, 4);
    }

    [Fact]
    public void LawnLeavesTheHoleOpenAndCoversTheRest()
    {
        // At yaw 0 the footprint spans Z from 3.85 to 6.15, so (2, 5) is its centre and (2, 7) is
        // grass just past its end. The point (-9, -9) lies near the corner of the 20 by 20 lawn.
        var hole = GraveProps.Footprint(new Vector3(2f, 0f, 5f));
        var lawn = GroundProps.BuildLawn(scene, scene.CreateObject("Ground").Transform, Vector2.Zero, new Vector2(20f, 20f), [hole]);

        Assert.False(Covers(lawn, new Vector2(2f, 5f)));
        Assert.True(Covers(lawn, new Vector2(2f, 7f)));
        Assert.True(Covers(lawn, new Vector2(-9f, -9f)));
    }

    /// <summary>
    /// Searches the renderer and its children, so a lawn split into several meshes still counts as
    /// one. The vertices are used as stored, without their transform, so the answer is in world
    /// terms only while the lawn stands unmoved at the origin. The Y of p is a world Z.
    /// </summary>
    private static bool Covers(MeshRenderer lawn, Vector2 p)
    {
        foreach (var r in lawn.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var v = r.mesh!.Vertices;
            var t = r.mesh.Triangles;
            // Three indices in a row make one triangle, hence the step of 3.
            for (int i = 0; i < t.Length; i += 3)
            {
                if (InTriangle(p, v[t[i]], v[t[i + 1]], v[t[i + 2]]))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// Looks from above: p.Y is compared with Z and the heights are ignored.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector3 a, Vector3 b, Vector3 c)
    {
        // The sign of this cross product tells on which side of the edge from a to b the point
        // lies; 0 means on its line.
        static float Side(Vector2 p, Vector3 a, Vector3 b) => ((b.X - a.X) * (p.Y - a.Z)) - ((b.Z - a.Z) * (p.X - a.X));
        float d1 = Side(p, a, b), d2 = Side(p, b, c), d3 = Side(p, c, a);
        // Inside means the same side of all three edges, and accepting either sign makes the
        // winding irrelevant. For (0,0), (2,0), (0,2) in X and Z, the point (0.5, 0.5) gives 1, 2,
        // 1 and is inside, while (2, 2) gives 4, -4, 4 and is outside. A point on an edge counts
        // as inside.
        return (d1 >= 0 && d2 >= 0 && d3 >= 0) || (d1 <= 0 && d2 <= 0 && d3 <= 0);
    }
}

public sealed class TemplatePropsTests : IDisposable
{
    private readonly Scene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void CoffinTemplateStaysOutOfPlayAndItsCopiesCarryLidAndCorpsePose()
    {
        var coffin = CoffinProps.BuildTemplate(scene);

        Assert.True(coffin.Template.IsTemplate);
        // The template does hold a lid, reached below through coffin.Lid, but scene searches must
        // pass it over; otherwise a template would be taken for an object in play.
        Assert.Null(scene.Find("Lid"));
        Assert.Empty(scene.FindComponents<MeshRenderer>());
        Assert.Equal(Vector3.One, coffin.Lid.LocalScale);
        Assert.True(coffin.Lid.IsChildOf(coffin.Template.Transform) && coffin.CorpseInside.IsChildOf(coffin.Template.Transform));

        var copy = scene.Copy(coffin.Template, new Vector3(1f, 0f, 2f), Quaternion.Identity);
        Assert.False(copy.IsTemplate);
        // Copies are searched by name, since the returned Lid and CorpseInside refer to the
        // template's own children. Renaming either child breaks this lookup.
        Assert.NotNull(copy.Transform.Find("Lid"));
        var inside = copy.Transform.Find("CorpseInside")!;
        // A corpse lies along its +X: inside, that runs to the coffin's head end.
        Assert.True(Vector3.Dot(inside.Right, copy.Transform.Forward) > 0.99f);
        Assert.True(inside.LocalPosition.Y > 0f && inside.LocalPosition.Y < CoffinProps.Height);
    }

    [Fact]
    public void MoneyPileTemplateStaysOutOfPlay()
    {
        var pile = MoneyProps.BuildPileTemplate(scene);

        Assert.True(pile.Template.IsTemplate);
        Assert.Empty(scene.FindComponents<MeshRenderer>());
        // Repeated calls for one scene must hand back the same texture object, so the piles can
        // share it.
        Assert.Same(MoneyProps.NoteTexture(scene), MoneyProps.NoteTexture(scene));
        var copy = scene.Copy(pile.Template);
        Assert.NotEmpty(copy.GetComponentsInChildren<MeshRenderer>());
    }

    [Fact]
    public void CorpseHasInterchangeableLooksArmsAndFitsTheCoffin()
    {
        var holder = scene.CreateObject("Holder").Transform;
        var corpse = CorpseProps.Build(scene, holder);

        Assert.True(corpse.AllSkins.Length >= 3);
        Assert.All(corpse.AllSkins, s => Assert.True(s.Transform.IsChildOf(corpse.Root)));
        Assert.True(corpse.LeftArm.Parent == corpse.Root && corpse.RightArm.Parent == corpse.Root);
        Assert.NotEqual(corpse.LeftArmInCoffinRot, corpse.RightArmInCoffinRot);
        // Keeps the greatest X extent of any single part in any look. X is the body's length
        // because the holder is not turned.
        float length = 0f;
        foreach (var look in corpse.AllSkins)
        {
            foreach (var part in look.parts)
            {
                length = MathF.Max(length, part.WorldBounds.Size.X);
            }
        }
        // The upper limit leaves 0.2 of the coffin's length free, so a longer corpse or a shorter
        // coffin fails here.
        Assert.InRange(length, 1.2f, CoffinProps.Length - 0.2f);
    }
}

public sealed class CharacterPropsTests : IDisposable
{
    private readonly Scene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void EveryLookHasTwoMaterialsShowingTheFaceAtlasAndAMatchingCryingAtlas()
    {
        var worker = CharacterProps.BuildWorker(scene, scene.CreateObject("Worker").Transform);
        var guest = CharacterProps.BuildGuestLooks(scene, scene.CreateObject("Guest").Transform);

        Assert.True(guest.AllSkins.Length >= 4);
        Assert.Contains(guest.WidowSkin, guest.AllSkins);
        // Worker and guests go through the same checks, each with its own pair of atlases.
        foreach (var (skins, normal, crying) in new[] { (worker.AllSkins, worker.BaseTexture, worker.CryTexture), (guest.AllSkins, guest.BaseTexture, guest.CryTexture) })
        {
            Assert.NotSame(normal, crying);
            // Equal sizes keep the texture layout the same when one atlas replaces the other.
            Assert.Equal((normal.Width, normal.Height), (crying.Width, crying.Height));
            foreach (var skin in skins)
            {
                Assert.True(skin.SharedMaterials.Length >= 2);
                // Slots 0 and 1 must both show the normal atlas, because the crier test expects
                // the crying one in both.
                Assert.Same(normal, skin.SharedMaterials[0].GetTexture(Material.BaseMap));
                Assert.Same(normal, skin.SharedMaterials[1].GetTexture(Material.BaseMap));
                Assert.True(skin.Rig.IsComplete);
            }
        }
    }

    [Fact]
    public void CrierWearsOneGuestLookAndSwapsItsFaceWhenWeeping()
    {
        var root = scene.CreateObject("Guest");
        var guest = CharacterProps.BuildGuestLooks(scene, root.Transform);
        // The callback fills the fields while the component is being added, so they are set before
        // the first step needs them.
        var crier = root.AddComponent<Crier>(c =>
        {
            c.allSkins = guest.AllSkins;
            c.widowSkin = guest.WidowSkin;
            c.cryTexture = guest.CryTexture;
            c.cryingVFX = guest.Tears;
        });
        // One frame is run before the looks are counted, and exactly one may be active after it.
        // Assert.Single also returns that look for the checks below.
        scene.Step(1f / 60f);

        var worn = Assert.Single(guest.AllSkins, s => s.SceneObject.ActiveSelf);
        crier.SetCrying(true);
        // Both slots have to change: with only one swapped, part of the figure would keep the
        // smiling atlas.
        Assert.Same(guest.CryTexture, worn.Materials[0].MainTexture);
        Assert.Same(guest.CryTexture, worn.Materials[1].MainTexture);
        Assert.True(guest.Tears.IsPlaying);
        crier.SetCrying(false);
        Assert.Same(guest.BaseTexture, worn.Materials[1].MainTexture);
    }

    [Fact]
    public void WorkerCarriesItsShovelHiddenAndHasCarryPointsOverhead()
    {
        var pivot = scene.CreateObject("Pivot").Transform;
        var worker = CharacterProps.BuildWorker(scene, pivot);

        Assert.False(worker.Shovel.ActiveSelf);
        // Hanging below the right hand bone, the shovel moves with the arm without code of its
        // own.
        Assert.True(worker.Shovel.Transform.IsChildOf(worker.AllSkins[0].Rig.HandR!));
        foreach (var point in new[] { worker.CorpseCarryPoint, worker.CoffinCarryPoint })
        {
            // The carry points are direct children of the pivot, not of a bone, so a load does not
            // swing with the arms.
            Assert.Same(pivot, point.Parent);
            Assert.True(point.LocalPosition.Y > 1.8f);
        }
        Assert.True(worker.Tears.Transform.IsChildOf(pivot));
    }
}

public sealed class SitePropsTests : IDisposable
{
    private readonly Scene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void ConveyorRunsFromStartToEndAtBeltHeightAndItsBeltScrollsWithinOneRepeat()
    {
        // The belt runs from Z = 9 to Z = 3, so forward is -Z, and the drop zone has to lie beyond
        // the end, below Z = 3.
        var conveyor = ConveyorProps.Build(scene, null, new Vector3(2f, 0f, 9f), new Vector3(2f, 0f, 3f));

        Assert.Equal(new Vector3(2f, ConveyorProps.BeltHeight, 9f), conveyor.Start.Position);
        Assert.True(Vector3.Distance(new Vector3(2f, ConveyorProps.BeltHeight, 3f), conveyor.End.Position) < 1e-4f);
        Assert.True(Vector3.Dot(conveyor.Start.Forward, -Vector3.UnitZ) > 0.999f);
        Assert.True(conveyor.DropZone.Position.Z < 3f);
        // The material is fetched once before stepping, so the scroll must show on this same
        // instance.
        var material = conveyor.Belt.belt!.Material!;
        // Ten seconds of frames give the offset time to pass a whole repeat. It has to wrap and
        // stay within -1 to 1 instead of growing.
        for (int i = 0; i < 600; i++)
        {
            scene.Step(1f / 60f);
        }
        Assert.NotEqual(0f, material.MainTextureOffset.Y);
        Assert.InRange(material.MainTextureOffset.Y, -1f, 1f);
    }

    [Fact]
    public void DeskAndExitFaceTheWayTheyAreGiven()
    {
        var desk = DeskProps.Build(scene, null, new Vector3(-4f, 0f, 2f), new Vector3(1f, 0f, 0f));
        var exit = ExitProps.Build(scene, null, new Vector3(-13f, 0f, 0f), new Vector3(-1f, 0f, 0f));

        // The desk stands at X = -4 and its queue runs towards +X, so guests wait on the greater
        // side, the worker stands on the lesser, and the first guest looks back along -X.
        Assert.True(Vector3.Dot(desk.QueueDirection, Vector3.UnitX) > 0.999f);
        Assert.True(desk.GuestSpot.Position.X > -4f && desk.WorkerSpot.Position.X < -4f);
        Assert.True(Vector3.Dot(desk.GuestSpot.Forward, -Vector3.UnitX) > 0.999f, "the first guest faces the desk");
        // The exit faces -X, so the spot outside lies at a smaller X than the point where guests
        // pass through.
        Assert.True(exit.Outside.Position.X < exit.PassPoint.Position.X);
    }

    [Fact]
    public void AYardOfEveryPieceStaysWithinAFewHundredDrawCalls()
    {
        Vector3[] spots = [new(-5f, 0f, 14f), new(0f, 0f, 14f), new(5f, 0f, 14f), new(-5f, 0f, 21f), new(0f, 0f, 21f), new(5f, 0f, 21f)];
        var holes = new List<LawnHole>();
        // The footprints are gathered first because the lawn needs its holes when it is built; the
        // graves then go to the same spots.
        foreach (var s in spots)
        {
            holes.Add(GraveProps.Footprint(s));
        }
        GroundProps.BuildLighting(scene, null);
        GroundProps.Build(scene, null, new GroundLayout
        {
            Holes = holes,
            Paths = [[new(-15f, 0f, -1f), new(3f, 0f, -1f), new(3f, 0f, 10f)], [new(-7f, 0f, 10f), new(7f, 0f, 10f)]],
            FenceMin = new Vector2(-13f, -6f),
            FenceMax = new Vector2(10f, 25f),
            ExitGap = new Vector3(-13f, 0f, -1f),
            Trees = [new(-10f, 0f, 22f), new(8f, 0f, 23f), new(-11f, 0f, 8f), new(8f, 0f, -3f), new(-9f, 0f, -4f)],
            Bushes = [new(-8f, 0f, 10f), new(8f, 0f, 10f)],
            Lamps = [new(-7f, 0f, 0f), new(2f, 0f, -2f)],
        });
        for (int i = 0; i < spots.Length; i++)
        {
            GraveProps.Build(scene, null, "Grave" + i, spots[i]);
        }
        DeskProps.Build(scene, null, new Vector3(-4f, 0f, 2f), Vector3.UnitZ);
        ConveyorProps.Build(scene, null, new Vector3(5f, 0f, 8f), new Vector3(5f, 0f, 3f));
        ExitProps.Build(scene, null, new Vector3(-13f, 0f, -1f), -Vector3.UnitX);

        // The number of renderers stands for the draw calls. The lower bound proves that the yard
        // was really built, and the upper one fails when a builder splits its props into too many
        // meshes.
        Assert.InRange(scene.FindComponents<MeshRenderer>().Count, 50, 300);
    }
}
