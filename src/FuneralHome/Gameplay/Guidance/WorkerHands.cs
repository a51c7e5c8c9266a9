using System.Numerics;
using Engine;

/// <summary>What the worker has in hand and where he stands, as the zone marks and the guide read it.</summary>
public sealed class WorkerHands
{
    /// <summary>The worker's body reaches this far around his position.</summary>
    public const float Reach = 0.4f;

    public static readonly WorkerHands None = new(null, null, null, null, null, null);

    private readonly CorpseCarrier? corpse;
    private readonly CoffinCarrier? coffin;
    private readonly GuestNavigator? guide;
    private readonly PlayerController? controller;
    private readonly MoneySpender? spender;

    private WorkerHands(Transform? worker, CorpseCarrier? corpse, CoffinCarrier? coffin, GuestNavigator? guide, PlayerController? controller,
        MoneySpender? spender)
    {
        this.spender = spender;
        Worker = worker;
        this.corpse = corpse;
        this.coffin = coffin;
        this.guide = guide;
        this.controller = controller;
    }

    public Transform? Worker { get; }

    public bool HasCorpse => corpse is not null && corpse.IsCarryingCorpse();

    public bool HasCoffin => coffin is not null && coffin.IsCarryingCoffin();

    public bool LeadsGuest => guide is not null && guide.Guest.IsAlive();

    public bool EmptyHanded => !HasCorpse && !HasCoffin && !LeadsGuest;

    /// <summary>The worker has the money for one pile of an unlock payment.</summary>
    public bool CanPay => spender is not null && spender.CanSpendMoney(out _);

    /// <summary>The player steers (not walked by a grave).</summary>
    public bool InControl => controller is not null && controller.Enabled;

    /// <summary>Whether the worker's body overlaps the ground box of <paramref name="size"/> (x by z) around <paramref name="centre"/>.</summary>
    public bool IsInside(Vector3 centre, Vector2 size)
    {
        if (Worker is null || !Worker.IsAlive())
        {
            return false;
        }
        var p = Worker.Position;
        return MathF.Abs(p.X - centre.X) <= size.X / 2f + Reach && MathF.Abs(p.Z - centre.Z) <= size.Y / 2f + Reach;
    }

    public static WorkerHands Find(Scene scene)
    {
        var controller = scene.FindComponent<PlayerController>();
        if (controller is null)
        {
            return None;
        }
        return new WorkerHands(controller.Transform, controller.GetComponent<CorpseCarrier>(), controller.GetComponent<CoffinCarrier>(),
            controller.GetComponent<GuestNavigator>(), controller, controller.GetComponent<MoneySpender>());
    }
}
