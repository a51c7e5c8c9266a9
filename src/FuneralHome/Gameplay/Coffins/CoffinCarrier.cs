using Engine;

/// <summary>On the worker: the coffin on his shoulder and the pose that holds it.</summary>
public sealed class CoffinCarrier : Component
{
    [Designer]
    public Transform? coffinOnShoulder;

    [Designer]
    public Rigging? coffinCarryingRigging;

    private Coffin? coffin;
    private bool isCarryingCoffin;

    public Coffin? Coffin => coffin;

    public void CarryCoffin(Coffin coffin)
    {
        this.coffin = coffin;
        coffin.GoTo(coffinOnShoulder ?? Transform);
        coffinCarryingRigging?.SetRigWeight(1f);
        isCarryingCoffin = true;
    }

    /// <summary>Gives the coffin up (to a grave); none when not carrying one.</summary>
    public Coffin? TakeCoffin()
    {
        isCarryingCoffin = false;
        coffinCarryingRigging?.SetRigWeight(0f);
        var taken = coffin;
        coffin = null;
        return taken;
    }

    public bool IsCarryingCoffin() => isCarryingCoffin;
}
