using System.Numerics;
using Engine;

namespace FuneralHome.Tests.Gameplay;

/// <summary>The worker, steered only by the on-screen joystick, takes a queued guest and leaves the conveyor with a coffin.</summary>
public sealed class SceneLoopTests : IDisposable
{
    private static readonly Vector2 Touch = new(270f, 300f);
    private static readonly Vector3 HeadSlot = new(0f, 0f, 6f);
    private static readonly Vector3 ConveyorEnd = new(7f, 0f, 0f);
    private readonly GameplayFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void WorkerTakesAGuestAtTheDeskAndLeavesTheConveyorCarryingACoffin()
    {
        ScenePieces.BakeGround(f);
        JoystickRig(f);
        ScenePieces.Circle(f);
        var desk = ScenePieces.Desk(f, HeadSlot, slots: 4, spacing: 1.2f, delay: 1);
        ScenePieces.Spawner(f, ScenePieces.GuestTemplate(f), new Vector3(0f, 0f, 14f), delay: 2f);
        var conveyor = ScenePieces.Conveyor(f, ConveyorEnd, ScenePieces.CoffinTemplate(f));
        var worker = ScenePieces.Worker(f, new Vector3(-3f, 0f, 0f));
        var navigator = worker.GetComponent<GuestNavigator>()!;
        var coffins = worker.GetComponent<CoffinCarrier>()!;

        Assert.True(f.Host.RunUntil(() => desk.Guests.Count > 0, 600), "no guest queued");

        // Walk into the desk zone beside the head guest and wait there for the circle.
        DriveTo(worker, HeadSlot + new Vector3(-0.9f, 0f, 0f), maxFrames: 600);
        Assert.True(f.Host.RunUntil(navigator.IsNavigating, 150), "the guest was not handed over");
        var guest = navigator.Guest!;
        Assert.True(worker.GetComponent<CorpseCarrier>()!.IsCarryingCorpse());

        // Carry the corpse to the conveyor, then step out of its zone once the coffin is on the shoulder.
        Assert.True(f.Host.RunUntil(() => conveyor.ReadyCoffin is not null, 300));
        DriveTo(worker, ConveyorEnd, maxFrames: 900);
        Assert.True(f.Host.RunUntil(coffins.IsCarryingCoffin, 120), "no coffin taken");
        DriveTo(worker, new Vector3(0f, 0f, -4f), maxFrames: 900);
        f.Seconds(1.5);

        Assert.True(coffins.IsCarryingCoffin());
        Assert.False(worker.GetComponent<CorpseCarrier>()!.IsCarryingCorpse());
        Assert.True(Vector3.Distance(coffins.Coffin!.Transform.Position, coffins.coffinOnShoulder!.Position) < 0.01f);
        Assert.True(navigator.IsNavigating());
        Assert.Same(guest, navigator.Guest);
        Assert.InRange(Vector3.Distance(guest.Transform.Position, worker.Transform.Position), 0.5f, 2f);
        Assert.Equal(0f, worker.Transform.Position.Y);
        Assert.Empty(f.Log.Messages(LogLevel.Error));
    }

    /// <summary>Holds the joystick towards <paramref name="target"/> like a player would, then lets go.</summary>
    private void DriveTo(SceneObject worker, Vector3 target, int maxFrames)
    {
        f.Input.Press(Touch);
        f.Step();
        for (int i = 0; i < maxFrames; i++)
        {
            var to = target - worker.Transform.Position;
            to.Y = 0f;
            if (to.Length() < 0.15f)
            {
                break;
            }
            var push = Vector2.Normalize(new Vector2(to.X, to.Z)) * MathF.Min(100f, 30f + (to.Length() * 100f));
            f.Input.MoveTo(Touch + push);
            f.Step();
        }
        f.Input.Release();
        f.Step();
        Assert.True(Vector3.Distance(worker.Transform.Position with { Y = 0f }, target with { Y = 0f }) < 0.3f, $"the worker stopped at {worker.Transform.Position}");
    }

    private static void JoystickRig(GameplayFixture f) => Player.JoystickRig.Build(f, 100f);
}
