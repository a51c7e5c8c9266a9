using System.Numerics;
using Engine;

namespace FuneralHome.Tests.SceneBuilding;

/// <summary>
/// Every action zone acts as soon as the worker's body touches the outline drawn on the ground, and not a step before:
/// the worker is put just outside a mark's outer edge, then moved in until his body overlaps the outline's border.
/// </summary>
public class ZoneEdgeTests
{
    // The tutorial's graves open, Grave_1 for sale, money to pay with.
    private const string Save = "{\"income\":100,\"savedGraves\":[{\"name\":\"Grave_3\",\"status\":1},{\"name\":\"Grave_4\",\"status\":1}]}";

    private const float Apart = 0.12f;
    private const float Overlap = 0.06f;

    public static TheoryData<string> Zones => ["desk", "drop", "grave", "pad"];

    [Theory]
    [MemberData(nameof(Zones))]
    public void The_zone_acts_when_the_body_overlaps_its_drawn_outline(string zone)
    {
        using var game = new GameSceneFixture(autopilot: false, prepareFolder: f => GameSceneFixture.WriteSave(f, Save));
        var hands = WorkerHands.Find(game.Scene);
        var worker = game.World.Worker.Transform;
        var desk = game.Scene.Singletons.Get<ReceptionDesk>()!;
        var park = new Vector3(0f, 0f, -4f);
        worker.Position = park;
        Assert.True(game.RunUntil(() => desk.Guests.Count > 0, 30), "a guest queues");

        if (zone != "desk" && zone != "pad")
        {
            worker.Position = game.Scene.FindComponent<DeskZoneMark>()!.Transform.Position;
            Assert.True(game.RunUntil(() => hands.HasCorpse, 5), "the worker takes the guest");
        }
        if (zone == "grave")
        {
            worker.Position = game.Scene.FindComponent<DropZoneMark>()!.Transform.Position;
            Assert.True(game.RunUntil(() => hands.HasCoffin, 5), "the worker drops the body");
        }
        var grave = game.Grave("Grave_4");
        var pad = game.Grave("Grave_1").unlocker!;
        ZoneMark mark = zone switch
        {
            "desk" => game.Scene.FindComponent<DeskZoneMark>()!,
            "drop" => game.Scene.FindComponent<DropZoneMark>()!,
            "grave" => game.Scene.FindComponents<GraveZoneMark>().Single(m => m.grave == grave),
            _ => game.Scene.FindComponents<PadZoneMark>().Single(m => m.unlocker == pad),
        };
        Func<bool> acted = zone switch
        {
            "desk" => () => desk.isTakingGuest,
            "drop" => () => hands.HasCoffin,
            "grave" => () => grave.IsBurying,
            _ => () => game.World.Money < 100,
        };
        // The outline's outer edge, on the side the worker comes from (west: open lawn for every zone).
        var centre = mark.Transform.Position;
        float edge = centre.X - (mark.zoneSize.X / 2f);
        // The outline as built (its pulse only ever shrinks it).
        float drawnHalf = mark.ring!.Mesh!.Bounds.Extents.X;
        Assert.InRange(drawnHalf, mark.zoneSize.X / 2f - 0.01f, mark.zoneSize.X / 2f + 0.01f);

        worker.Position = new Vector3(edge - WorkerHands.Reach - Apart, 0f, centre.Z);
        game.Seconds(0.5);
        Assert.False(acted(), $"the {zone} acted before the worker reached its outline");

        worker.Position = new Vector3(edge - WorkerHands.Reach + Overlap, 0f, centre.Z);
        Assert.True(game.RunUntil(acted, 1.5), $"the {zone} did not act with the worker's body on its outline");
    }

    [Fact]
    public void Outlines_only_pulse_inwards()
    {
        using var game = new GameSceneFixture(prepareFolder: f => GameSceneFixture.WriteSave(f, Save));
        var desk = game.Scene.FindComponent<DeskZoneMark>()!;
        float widest = 0f;
        Assert.True(game.RunUntil(() =>
        {
            widest = MathF.Max(widest, desk.ring!.Transform.LocalScale.X);
            return desk.MarkState == ZoneMarkState.Active;
        }, 30));
        game.Host.RunUntil(() =>
        {
            widest = MathF.Max(widest, desk.ring!.Transform.LocalScale.X);
            return false;
        }, 60);
        Assert.True(widest <= 1f + 1e-4f, $"the ring grew to {widest}");
    }
}
