using Engine;
using Engine.Physics;
using Quorvel;

/// <summary>
/// Relays this object's solid-contact notifications to listeners elsewhere, filtered by the tag of the touched
/// body's object, and keeps the accepted contacts that have begun and not ended, in order.
/// </summary>
public class ColliderEvent : Component
{
    /// <summary>Only contacts with objects of these tags are relayed; empty relays all.</summary>
    [Designer]
    public List<string> TagFilter = [];

    /// <summary>Contacts with objects of these tags are never relayed.</summary>
    [Designer]
    public List<string> TagFilterExclude = [];

    private readonly List<Contact> enteredObjects = [];

    /// <summary>Raised when a contact begins.</summary>
    public event Action<Contact> OnColliderEnteredEvent = static _ => { };

    /// <summary>Raised when a contact ends.</summary>
    public event Action<Contact> OnColliderExitedEvent = static _ => { };

    /// <summary>Raised every physics step a contact lasts.</summary>
    public event Action<Contact> OnColliderStayEvent = static _ => { };

    /// <summary>The live list (not a copy). The engine hands the same record to begin and end, so end finds it.</summary>
    public List<Contact> GetEnteredObjects() => enteredObjects;

    /// <summary>Relays the contact if the tag filters let it through.</summary>
    protected override void OnContactBegin(Contact contact)
    {
        if (!Accepts(contact))
        {
            return;
        }
        enteredObjects.Add(contact);
        OnColliderEnteredEvent(contact);
    }

    /// <summary>Relays the contact if the tag filters let it through.</summary>
    protected override void OnContactStaying(Contact contact)
    {
        if (Accepts(contact))
        {
            OnColliderStayEvent(contact);
        }
    }

    /// <summary>Relays the contact if the tag filters let it through.</summary>
    protected override void OnContactEnd(Contact contact)
    {
        if (!Accepts(contact))
        {
            return;
        }
        enteredObjects.Remove(contact);
        OnColliderExitedEvent(contact);
    }

    private bool Accepts(Contact contact) => TagFilters.Accepts(TagFilter, TagFilterExclude, contact.OtherObject.Tag);
}
