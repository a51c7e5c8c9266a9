using Engine;
using Engine.Physics;
using Quorvel;

/// <summary>
/// Relays this object's trigger-volume notifications to any number of listeners elsewhere, filtered by the other
/// collider's tag, and keeps the accepted colliders that are inside, in order of entry.
/// </summary>
public class TriggerEvent : Component
{
    [Designer]
    public List<string> TagFilter = [];

    [Designer]
    public List<string> TagFilterExclude = [];

    private readonly List<Collider> enteredObjects = [];

    public event Action<Collider> OnTriggerEnteredEvent = static _ => { };

    public event Action<Collider> OnTriggerExitedEvent = static _ => { };

    public event Action<Collider> OnTriggerStayEvent = static _ => { };

    /// <summary>The live list (not a copy): one entry per accepted entry that has not left yet.</summary>
    public List<Collider> GetEnteredObjects() => enteredObjects;

    protected override void OnTriggerEntered(Collider other)
    {
        if (!Accepts(other))
        {
            return;
        }
        enteredObjects.Add(other);
        OnTriggerEnteredEvent(other);
    }

    protected override void OnTriggerStaying(Collider other)
    {
        if (Accepts(other))
        {
            OnTriggerStayEvent(other);
        }
    }

    protected override void OnTriggerExited(Collider other)
    {
        if (!Accepts(other))
        {
            return;
        }
        enteredObjects.Remove(other);
        OnTriggerExitedEvent(other);
    }

    private bool Accepts(Collider other) => TagFilters.Accepts(TagFilter, TagFilterExclude, other.SceneObject.Tag);
}
