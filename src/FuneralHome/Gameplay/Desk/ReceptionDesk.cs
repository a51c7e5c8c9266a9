using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// The queue at the desk: a row of waiting slots, the guests that have arrived in order of arrival, the line-up
/// that moves them forward, and the timed hand-over of the head guest to the worker standing in the zone.
/// </summary>
public sealed class ReceptionDesk : Component
{
    /// <summary>The head slot; its forward axis points down the line and its object carries the desk's zone.</summary>
    [Designer]
    public Transform? firstWaitingSlot;

    [Designer]
    public float distanceBetweenSlots;

    [Designer]
    public int maxSlotsCount;

    [Designer]
    public Transform? circleUIPoint;

    /// <summary>Seconds the worker must stay in the zone to take a guest.</summary>
    [Designer]
    public int takingGuestDelay;

    public bool isTakingGuest;

    private readonly List<Slot> slots = [];
    private readonly Queue<Guest> guests = new();
    // Guests still walking to the slot they were spawned for keep it through line-ups.
    private readonly List<(Guest Guest, Vector3 Slot)> reservations = [];
    private readonly List<Guest> lineUpSnapshot = [];
    private TriggerEvent? trigger;
    private GuestNavigator? player;
    private Action playerTakeGuest = null!;
    private Action[] playerTakeGuestOnly = null!;

    /// <summary>
    /// For callers outside a scene: the one of the scene running this frame or hook, else of the one scene alive (see
    /// <see cref="Singleton{T}"/>). The game's components ask their own scene: <c>Service&lt;ReceptionDesk&gt;()</c>.
    /// </summary>
#pragma warning disable RS0030 // A static Instance is for outside callers; the game's own code asks its scene.
    public static ReceptionDesk? Instance
    {
        get => Singleton<ReceptionDesk>.Current;
        set => Singleton<ReceptionDesk>.Assign(value);
    }
#pragma warning restore RS0030

    public IReadOnlyList<Slot> Slots => slots;

    public IReadOnlyCollection<Guest> Guests => guests;

    public TriggerEvent? Trigger => trigger;

    /// <summary>Sends the queued guests to the free slots in queue order; guest k of the queue goes to slot k.</summary>
    public void LineUp()
    {
        foreach (var slot in slots)
        {
            slot.occupied = false;
        }
        for (int i = reservations.Count - 1; i >= 0; i--)
        {
            if (!reservations[i].Guest.IsAlive())
            {
                reservations.RemoveAt(i);
            }
        }
        foreach (var (_, reserved) in reservations)
        {
            OccupySlot(reserved);
        }
        lineUpSnapshot.Clear();
        lineUpSnapshot.AddRange(guests);
        foreach (var guest in lineUpSnapshot)
        {
            var position = Vector3.Zero;
            // With every slot taken the guest stays where it is rather than walking off towards the origin.
            if (guest.IsAlive() && FindClosestUnoccupiedSlot(ref position))
            {
                guest.SetDestination(position, false);
                OccupySlot(position);
            }
        }
    }

    /// <summary>The first free slot from the head; the zero vector and false when every slot is taken.</summary>
    public bool FindClosestUnoccupiedSlot(ref Vector3 position)
    {
        foreach (var slot in slots)
        {
            if (!slot.occupied)
            {
                position = slot.position;
                return true;
            }
        }
        position = Vector3.Zero;
        return false;
    }

    public void OccupySlot(Vector3 slotPosition)
    {
        foreach (var slot in slots)
        {
            if (MathX.NearlyEqual(slot.position, slotPosition))
            {
                slot.occupied = true;
                return;
            }
        }
    }

    /// <summary>Occupies the slot for a guest that was just sent to it and keeps it for that guest until it arrives.</summary>
    public void ReserveSlot(Guest guest, Vector3 slotPosition)
    {
        OccupySlot(slotPosition);
        reservations.Add((guest, slotPosition));
    }

    /// <summary>Queues the guest of an animator found standing still, once.</summary>
    public void AddGuest(GuestAnimator guestAnimator)
    {
        guestAnimator.OnRunningStopped -= AddGuest;
        var guest = guestAnimator.GetComponent<Guest>();
        if (guest is null)
        {
            return;
        }
        for (int i = 0; i < reservations.Count; i++)
        {
            if (reservations[i].Guest == guest)
            {
                reservations.RemoveAt(i);
                break;
            }
        }
        guests.Enqueue(guest);
    }

    /// <summary>The hand-over, run when the progress circle times out.</summary>
    public void PlayerTakeGuest()
    {
        if (Service<ProgressCircleUI>() is { } circle)
        {
            circle.OnTimeOut -= playerTakeGuest;
        }
        isTakingGuest = false;
        if (guests.Count == 0 || player is null)
        {
            return;
        }
        var guest = guests.Dequeue();
        player.NavigateGuest(guest);
        if (guest.corpse is not null && player.GetComponent<CorpseCarrier>() is { } carrier)
        {
            carrier.CarryCorpse(guest.corpse);
        }
    }

    public void HandlePlayerStaying(Collider playerCollider)
    {
        if (isTakingGuest || guests.Count == 0)
        {
            return;
        }
        isTakingGuest = true;
        player = playerCollider.GetComponent<GuestNavigator>();
        if (player is null || player.IsNavigating())
        {
            // Latched until the worker leaves: one guest per visit.
            return;
        }
        var circle = Service<ProgressCircleUI>();
        if (circle is null)
        {
            return;
        }
        circle.SetTimer(takingGuestDelay, (circleUIPoint ?? Transform).Position);
        circle.OnTimeOut += playerTakeGuest;
    }

    public void HandlePlayerExited(Collider playerCollider)
    {
        Service<ProgressCircleUI>()?.StopTimer(playerTakeGuestOnly);
        isTakingGuest = false;
    }

    protected override void OnCreate()
    {
        Instance = this;
        playerTakeGuest = PlayerTakeGuest;
        playerTakeGuestOnly = [playerTakeGuest];
        if (firstWaitingSlot is null)
        {
            Scene.Log.Error($"{nameof(ReceptionDesk)} on '{Name}' has no first waiting slot; no guests can queue.");
            return;
        }
        for (int i = 0; i < maxSlotsCount; i++)
        {
            slots.Add(new Slot { position = firstWaitingSlot.Position + (firstWaitingSlot.Forward * (distanceBetweenSlots * i)) });
        }
        trigger = firstWaitingSlot.SceneObject.GetComponent<TriggerEvent>();
        if (trigger is not null)
        {
            trigger.OnTriggerStayEvent += HandlePlayerStaying;
            trigger.OnTriggerExitedEvent += HandlePlayerExited;
        }
    }

    /// <summary>One waiting place in the line.</summary>
    public sealed class Slot
    {
        public Vector3 position;

        public bool occupied;
    }
}
