/*
 * Steps a scene holding a conveyor and a worker, and checks who holds the corpse and the coffin at
 * chosen moments. The constructor bakes the ground, then builds a guest template, the conveyor and
 * the worker that the tests share. GiveCorpse copies the template and loads the worker, and
 * conveyor.HandlePlayerEntered with the worker's collider asks for the hand-off. Time passes only
 * through f.Seconds, so the waits before the asserts matter as much as the calls.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;

namespace FuneralHome.Tests.Gameplay.Coffins;

public sealed class CoffinTests : IDisposable
{
    private static readonly Vector3 ConveyorEnd = new(6f, 0f, 0f);
    private readonly GameplayFixture f = new();
    private readonly Guest guestTemplate;
    private readonly CoffinProducer conveyor;
    private readonly SceneObject worker;

    /// <summary>
    /// xUnit makes a new instance for each test, so no coffin, corpse or clock time carries over.
    /// </summary>
    public CoffinTests()
    {
        ScenePieces.BakeGround(f);
        guestTemplate = ScenePieces.GuestTemplate(f);
        conveyor = ScenePieces.Conveyor(f, ConveyorEnd, ScenePieces.CoffinTemplate(f));
        worker = ScenePieces.Worker(f, Vector3.Zero);
    }

    public void Dispose() => f.Dispose();

    private Collider WorkerCollider => worker.GetComponent<Collider>()!;

    private CoffinCarrier CoffinCarrier => worker.GetComponent<CoffinCarrier>()!;

    private CorpseCarrier CorpseCarrier => worker.GetComponent<CorpseCarrier>()!;

    [Fact]
    public void NewCoffinRidesInForTwoSecondsWithItsLidHidden()
    {
        // No time has been stepped yet, so the first coffin must come from building the conveyor.
        var coffin = Assert.Single(f.Scene.FindComponents<Coffin>());
        Assert.Equal(Vector3.Zero, coffin.lid!.LocalScale);
        Assert.Null(conveyor.ReadyCoffin);

        f.Seconds(1.9);
        // 1.9 s is just short of the ride and 1.9 + 0.15 = 2.05 s just past it, so the check does
        // not hang on one exact frame.
        Assert.Null(conveyor.ReadyCoffin);
        f.Seconds(0.15);

        Assert.Same(coffin, conveyor.ReadyCoffin);
        Assert.True(Vector3.Distance(coffin.Transform.Position, conveyor.conveyorEnd!.Position) < 1e-3f);
        Assert.Same(conveyor.Transform, coffin.Transform.Parent);
    }

    [Fact]
    public void HandOffTimeline()
    {
        f.Seconds(2.1);
        var coffin = conveyor.ReadyCoffin!;
        var corpse = GiveCorpse();
        // Lets the corpse settle on the shoulder before the hand-off takes it away again.
        f.Seconds(0.6);
        var events = new List<string>();
        // Entered is a local function so that the same handler can be removed at the end.
        f.Scene.Singletons.GetOrAdd<Corpse.EnteredCoffinHub>().Raised += Entered;
        coffin.OnClosed += c => events.Add($"closed {Time():0.0}");

        // Both handlers report time relative to startTime, so it has to be set before the hand-off
        // begins.
        startTime = f.Scene.Clock.Time;
        conveyor.HandlePlayerEntered(WorkerCollider);
        Assert.False(CorpseCarrier.IsCarryingCorpse());
        // At 0.55 s the corpse has entered the coffin and lost its physics parts, but its object
        // still exists; by 1.05 s it is destroyed and the closed coffin belongs to the worker.
        f.Seconds(0.55);
        Assert.Empty(corpse.SceneObject.GetComponentsInChildren<Rigidbody>());
        Assert.Empty(corpse.SceneObject.GetComponentsInChildren<CharacterJoint>());
        Assert.Empty(corpse.SceneObject.GetComponentsInChildren<Collider>());
        Assert.True(coffin.lid!.LocalScale.X > 0f);
        f.Seconds(0.5);
        Assert.True(corpse.IsDestroyed);
        Assert.True(CoffinCarrier.IsCarryingCoffin());
        Assert.Null(conveyor.ReadyCoffin);
        f.Seconds(0.5);
        Assert.True(Vector3.Distance(coffin.Transform.Position, CoffinCarrier.coffinOnShoulder!.Position) < 1e-3f);
        Assert.Equal(1f, CoffinCarrier.coffinCarryingRigging!.GetComponent<RigConstraint>()!.Weight, 3);
        // This reaches 3.05 s. The first coffin closed at 1.0 s, which leaves the replacement its
        // two-second ride.
        f.Seconds(1.5);
        Assert.NotNull(conveyor.ReadyCoffin);
        Assert.NotSame(coffin, conveyor.ReadyCoffin);
        f.Scene.Singletons.GetOrAdd<Corpse.EnteredCoffinHub>().Raised -= Entered;

        // The handlers format with the current culture, so a decimal comma is turned into a point
        // before comparing. One decimal also absorbs small frame offsets.
        Assert.Equal(["entered 0.5", "closed 1.0"], events.Select(e => e.Replace(",", ".", StringComparison.Ordinal)));

        void Entered(Corpse c) => events.Add($"entered {Time():0.0}");
    }

    [Fact]
    public void DropIsRefusedWhileNoCoffinIsReadyWithoutACorpseOrWithACoffin()
    {
        GiveCorpse();
        // After one second the coffin is still riding in, so the drop is refused and the worker
        // keeps the corpse.
        f.Seconds(1);
        conveyor.HandlePlayerEntered(WorkerCollider);
        Assert.True(CorpseCarrier.IsCarryingCorpse());

        f.Seconds(1.2);
        var ready = conveyor.ReadyCoffin!;
        var empty = ScenePieces.Worker(f, new Vector3(0f, 0f, 3f));
        conveyor.HandlePlayerEntered(empty.GetComponent<Collider>()!);
        Assert.Same(ready, conveyor.ReadyCoffin);

        conveyor.HandlePlayerEntered(WorkerCollider);
        // The first entry has already taken the corpse, so this repeat must not start a second
        // hand-off.
        conveyor.HandlePlayerEntered(WorkerCollider);
        f.Seconds(1.1);
        // The carried coffin is closed by now, so the single open one is its replacement.
        Assert.Single(f.Scene.FindComponents<Coffin>(), c => !c.IsClosed);
        Assert.True(CoffinCarrier.IsCarryingCoffin());
    }

    [Fact]
    public void TakeCoffinGivesItUpOnce()
    {
        f.Seconds(2.1);
        GiveCorpse();
        f.Seconds(0.6);
        conveyor.HandlePlayerEntered(WorkerCollider);
        // Covers the one-second hand-off and the half second in which the coffin reaches the
        // shoulder.
        f.Seconds(1.6);
        var carried = CoffinCarrier.Coffin;

        Assert.Same(carried, CoffinCarrier.TakeCoffin());
        Assert.False(CoffinCarrier.IsCarryingCoffin());
        Assert.Null(CoffinCarrier.TakeCoffin());
        // The rig weight fades instead of dropping at once, so it is read after half a second.
        f.Seconds(0.5);
        Assert.Equal(0f, CoffinCarrier.coffinCarryingRigging!.GetComponent<RigConstraint>()!.Weight, 3);
    }

    [Fact]
    public void CorpseKeepsItsOffsetOnTheShoulderAndWearsOneLook()
    {
        var looks = new List<Engine.Rendering.SkinnedLook>();
        var corpseObject = guestTemplate.corpse!.SceneObject;
        for (int i = 0; i < 3; i++)
        {
            // The looks go under the template's corpse before GiveCorpse copies it, so the copy
            // has three to choose from.
            looks.Add(f.Scene.CreateObject($"Look {i}", corpseObject.Transform).AddComponent<Engine.Rendering.SkinnedLook>());
        }
        guestTemplate.corpse.allSkins = [.. looks];
        var corpse = GiveCorpse();
        var offset = guestTemplate.corpse.Transform.LocalPosition;
        f.Seconds(0.6);

        Assert.True(Vector3.Distance(offset, corpse.Transform.LocalPosition) < 1e-3f);
        Assert.Same(CorpseCarrier.pivot, corpse.Transform.Parent);
        Assert.Single(corpse.allSkins, s => s.SceneObject.ActiveSelf);
        Assert.Equal(1f, CorpseCarrier.corpseCarryingRigging!.GetComponent<RigConstraint>()!.Weight, 3);
    }

    private Corpse GiveCorpse()
    {
        // The copy starts away from the worker, so the corpse has to travel to the shoulder. The
        // caller must step the scene before expecting it there.
        var guest = f.Scene.Copy(guestTemplate, new Vector3(1f, 0f, 1f), Quaternion.Identity);
        CorpseCarrier.CarryCorpse(guest.corpse!);
        return guest.corpse!;
    }

    private float Time() => f.Scene.Clock.Time - startTime;

    private float startTime;
}
