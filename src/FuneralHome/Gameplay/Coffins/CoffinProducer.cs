using Engine;
using Engine.Physics;
using Engine.Tweens;

/// <summary>
/// The conveyor: keeps one open coffin at its end, takes the worker's corpse into it, hands the closed coffin to
/// the worker and sends the next one along.
/// </summary>
public sealed class CoffinProducer : Component
{
    public const float ConveyorSeconds = 2f;

    /// <summary>The zone at the conveyor's end where the worker drops a corpse.</summary>
    [Designer]
    public TriggerEvent? trigger;

    [Designer]
    public Coffin? coffinPrefab;

    [Designer]
    public Transform? conveyorStart;

    [Designer]
    public Transform? conveyorEnd;

    private Coffin? coffin;

    /// <summary>The open coffin ready at the end; none while one rides in or is being filled.</summary>
    public Coffin? ReadyCoffin => coffin.IsAlive() ? coffin : null;

    public void HandleCoffinClosed(Coffin? closed)
    {
        coffin = null;
        if (coffinPrefab is null || conveyorStart is null)
        {
            return;
        }
        var next = Scene.Copy(coffinPrefab, conveyorStart.Position, conveyorStart.Rotation, Transform);
        next.Transform.Move((conveyorEnd ?? conveyorStart).Position, ConveyorSeconds).OnComplete(() => coffin = next);
    }

    public void HandlePlayerEntered(Collider playerCollider)
    {
        if (!coffin.IsAlive())
        {
            return;
        }
        var corpseCarrier = playerCollider.GetComponent<CorpseCarrier>();
        if (corpseCarrier is null || !corpseCarrier.IsCarryingCorpse())
        {
            return;
        }
        var coffinCarrier = playerCollider.GetComponent<CoffinCarrier>();
        if (coffinCarrier is null || coffinCarrier.IsCarryingCoffin() || coffin!.corpseInside is null)
        {
            return;
        }
        corpseCarrier.PlaceCorpseInCoffin(coffin.corpseInside);
        coffin.OnClosed += coffinCarrier.CarryCoffin;
        coffin.OnClosed += HandleCoffinClosed;
    }

    protected override void OnCreate()
    {
        if (trigger is not null)
        {
            trigger.OnTriggerEnteredEvent += HandlePlayerEntered;
        }
        HandleCoffinClosed(null);
    }
}
