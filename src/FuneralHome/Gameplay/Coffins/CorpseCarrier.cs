using Engine;

/// <summary>On the worker: the corpse on his shoulder and the pose that holds it.</summary>
public sealed class CorpseCarrier : Component
{
    [Designer]
    public Rigging? corpseCarryingRigging;

    /// <summary>Where carried corpses are parented.</summary>
    [Designer]
    public Transform? pivot;

    private Corpse? corpse;

    public Corpse? Corpse => corpse;

    public void CarryCorpse(Corpse corpse)
    {
        this.corpse = corpse;
        corpse.GoToPlayerShoulder(pivot ?? Transform);
        corpseCarryingRigging?.SetRigWeight(1f);
    }

    public void PlaceCorpseInCoffin(Transform corpseInCoffin)
    {
        corpse?.GoToCoffin(corpseInCoffin);
        corpse = null;
        corpseCarryingRigging?.SetRigWeight(0f);
    }

    public bool IsCarryingCorpse() => corpse.IsAlive();
}
