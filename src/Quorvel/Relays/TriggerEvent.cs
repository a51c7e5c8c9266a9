using Engine;
using Engine.Physics;
using Quorvel;

/// <summary>
/// Relays this object's trigger-volume notifications to any number of listeners elsewhere, filtered by the other
/// collider's tag, and keeps the accepted colliders that are inside, in order of entry.
/// </summary>
public class TriggerEvent : Component
{
    /// <summary>Only objects of these tags are relayed; empty relays all.</summary>
    [Designer]
    public List<string> TagFilter = [];

    /// <summary>Objects of these tags are never relayed.</summary>
    [Designer]
    public List<string> TagFilterExclude = [];

    private readonly List<Collider> enteredObjects = [];

    /// <summary>Raised when a collider enters the trigger.</summary>
    public event Action<Collider> OnTriggerEnteredEvent = static _ => { };

    /// <summary>Raised when a collider leaves the trigger.</summary>
    public event Action<Collider> OnTriggerExitedEvent = static _ => { };

    /// <summary>Raised every physics step a collider stays in it.</summary>
    public event Action<Collider> OnTriggerStayEvent = static _ => { };

    /// <summary>The live list (not a copy): one entry per accepted entry that has not left yet.</summary>
    public List<Collider> GetEnteredObjects() => enteredObjects;

    /// <summary>Relays the collider if the tag filters let it through.</summary>
    protected override void OnTriggerEntered(Collider other)
    {
        if (!Accepts(other))
        {
            return;
        }
        enteredObjects.Add(other);
        OnTriggerEnteredEvent(other);
    }

    /// <summary>Relays the collider if the tag filters let it through.</summary>
    protected override void OnTriggerStaying(Collider other)
    {
        if (Accepts(other))
        {
            OnTriggerStayEvent(other);
        }
    }

    /// <summary>Relays the collider if the tag filters let it through.</summary>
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
