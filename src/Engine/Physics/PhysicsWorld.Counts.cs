namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Solid pairs touching after the last physics step.</summary>
    public int ContactPairCount => currentContacts.Count;

    /// <summary>Collider pairs overlapping a trigger after the last physics step.</summary>
    public int TriggerPairCount => currentTriggers.Count;
}
