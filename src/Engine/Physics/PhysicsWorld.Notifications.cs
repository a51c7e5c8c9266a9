/*
 * Works out which colliders overlap or touch at the end of a step and tells their components what
 * began, lasts and ended. FindOverlaps fills the current lists from the broad phase's candidates
 * and sorts them by pair key; Notify then walks them against the previous step's lists, sends the
 * differences and swaps the two. FindOverlaps must therefore run before Notify, and both lists
 * must stay sorted with one entry per key.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Notify swaps previous and current when it finishes, so the older list becomes the buffer
    /// that FindOverlaps clears and refills.
    /// </summary>
    private List<TriggerPair> previousTriggers = [];
    private List<TriggerPair> currentTriggers = [];
    private List<ContactPair> previousContacts = [];
    private List<ContactPair> currentContacts = [];
    private readonly Dictionary<long, KeptOverlap> boxOverlaps = [];
    private TriggerPair[] triggerScratch = [];
    private ContactPair[] contactScratch = [];
    /// <summary>
    /// Triggers and contacts each have their own memo, because the two key sequences differ and
    /// sharing one would overwrite it on each sort.
    /// </summary>
    private readonly PairOrder triggerOrder = new();
    private bool[] triggerStays = [];
    private readonly PairOrder contactOrder = new();
    /// <summary>
    /// Written into each kept box answer when it is used, so pruning can tell which pairs were met
    /// in the current step.
    /// </summary>
    private int overlapSteps;

    private const int BoxOverlapPruneSteps = 128;

    /// <summary>
    /// Each value equals its PhysicsNotices flag, so DeliverTo can cast a notice and test it
    /// against listener masks.
    /// </summary>
    private enum Notice
    {
        TriggerEntered = PhysicsNotices.TriggerEntered,
        TriggerStaying = PhysicsNotices.TriggerStaying,
        TriggerExited = PhysicsNotices.TriggerExited,
        ContactBegin = PhysicsNotices.ContactBegin,
        ContactStaying = PhysicsNotices.ContactStaying,
        ContactEnd = PhysicsNotices.ContactEnd,
    }

    /// <summary>Takes the final shapes and collects this step's sorted trigger overlaps and solid touches.</summary>
    private void FindOverlaps()
    {
        overlapSteps++;
        foreach (var c in colliders)
        {
            // Statics keep the box they were given when their shape last changed.
            if (c.Body is not null)
            {
                c.ComputeShape();
                c.SetBroadBox();
            }
        }
        broadPhase.FindPairs(candidates, withStaticPairs: true);
        currentTriggers.Clear();
        currentContacts.Clear();
        foreach (var (x, y) in candidates)
        {
            if (!MayInteract(x, y))
            {
                continue;
            }
            // The lower Id goes first, so a pair gets the same key and the same sides whichever
            // way round the broad phase gave it: Ids 7 and 3 become a = 3, b = 7. Kept contacts
            // rely on this to stay with their side.
            var (a, b) = x.Id < y.Id ? (x, y) : (y, x);
            if (a.IsTrigger || b.IsTrigger)
            {
                if (TriggerOverlaps(a, b))
                {
                    // The bodies are stored with the pair, so an exit sent a step later still goes
                    // to the bodies held during the overlap.
                    currentTriggers.Add(new TriggerPair(PairKey(a.Id, b.Id), a, b, a.Body, b.Body));
                }
                continue;
            }
            // A touch needs a simulated body on at least one side and no joint between the two.
            // ContactOffset lets a small gap count as touching, in which case the depth is
            // negative.
            if ((a.Body is { IsSimulated: true } || b.Body is { IsSimulated: true }) && !AreLinked(a, b)
                && ShapeMath.Penetration(a.Shape, b.Shape, ContactOffset, out var normal, out float gap, out var point))
            {
                currentContacts.Add(new ContactPair
                {
                    Key = PairKey(a.Id, b.Id),
                    A = a,
                    B = b,
                    Normal = normal,
                    Depth = gap,
                    Point = point,
                });
            }
        }
        SortByKey(currentTriggers, ref triggerScratch, triggerOrder);
        SortByKey(currentContacts, ref contactScratch, contactOrder);
        if (overlapSteps % BoxOverlapPruneSteps == 0)
        {
            PruneBoxOverlaps();
        }
    }

    /// <summary>
    /// Orders pairs by key (one pair per key). The pairs come in the same order step after step, so the order found for
    /// the last unsorted sequence of keys is used again while the keys come the same; each pair moves once.
    /// </summary>
    private static void SortByKey<T>(List<T> list, ref T[] scratch, PairOrder memo) where T : struct, IKeyedPair
    {
        var pairs = CollectionsMarshal.AsSpan(list);
        int n = pairs.Length;
        int first = 1;
        // Keys already strictly rising need no work, and empty and single-entry lists leave here
        // too. The memo is not touched then, so it still holds the last unsorted sequence.
        while (first < n && pairs[first - 1].Key < pairs[first].Key)
        {
            first++;
        }
        if (first >= n)
        {
            return;
        }
        // The remembered order is valid only if the count and every key match position by
        // position; otherwise it is worked out again.
        bool same = memo.Count == n;
        for (int i = 0; same && i < n; i++)
        {
            same = memo.Keys[i] == pairs[i].Key;
        }
        if (!same)
        {
            memo.Remember(pairs);
        }
        if (scratch.Length < n)
        {
            scratch = new T[Math.Max(n, scratch.Length * 2)];
        }
        var order = memo.Order;
        for (int i = 0; i < n; i++)
        {
            // Order holds source positions: keys 30, 10, 20 give order 1, 2, 0, so scratch
            // receives 10, 20, 30. A separate buffer is needed because writing in place would
            // overwrite pairs not yet read.
            scratch[i] = pairs[order[i]];
        }
        scratch.AsSpan(0, n).CopyTo(pairs);
    }

    /// <summary>An unsorted sequence of pair keys and the order that sorts it.</summary>
    private sealed class PairOrder
    {
        private long[] sorted = [];

        /// <summary>
        /// The arrays only grow, so just the first Count entries of Keys and Order mean anything.
        /// </summary>
        public long[] Keys { get; private set; } = [];

        public int[] Order { get; private set; } = [];

        public int Count { get; private set; }

        public void Remember<T>(ReadOnlySpan<T> pairs) where T : struct, IKeyedPair
        {
            int n = pairs.Length;
            if (Keys.Length < n)
            {
                int size = Math.Max(n, Keys.Length * 2);
                Keys = new long[size];
                Order = new int[size];
                sorted = new long[size];
            }
            for (int i = 0; i < n; i++)
            {
                // Keys keeps the sequence as it arrived for later comparison, while the sorted
                // copy is consumed by the sort.
                Keys[i] = sorted[i] = pairs[i].Key;
                Order[i] = i;
            }
            // Sorts the key copy and moves the positions in Order along with it.
            Array.Sort(sorted, Order, 0, n);
            Count = n;
        }
    }

    /// <summary>
    /// Whether a trigger pair overlaps. Box against box is the dearest test and most such pairs sit still for many
    /// steps (a waiting guest's ragdoll inside its own volumes), so its answer is kept until either shape changes.
    /// </summary>
    private bool TriggerOverlaps(Collider a, Collider b)
    {
        if (a.Shape.Kind != ShapeKind.Box || b.Shape.Kind != ShapeKind.Box)
        {
            // No margin is used and the depth must be above zero, so shapes that merely touch do
            // not set off a trigger.
            return ShapeMath.Penetration(a.Shape, b.Shape, 0f, out _, out float depth, out _) && depth > 0f;
        }
        // This is a reference into the dictionary's own storage, so nothing may add or remove
        // entries while it is in use.
        ref var kept = ref CollectionsMarshal.GetValueRefOrAddDefault(boxOverlaps, PairKey(a.Id, b.Id), out bool known);
        // Marked even when the kept answer is reused; otherwise pruning would drop a pair that is
        // resting.
        kept.LastStep = overlapSteps;
        // A new entry starts zeroed, so it must be tested whatever its stamps say. After that,
        // equal stamps on both sides mean equal shapes and the old answer holds.
        if (!known || kept.StampA != a.ShapeStamp || kept.StampB != b.ShapeStamp)
        {
            kept.StampA = a.ShapeStamp;
            kept.StampB = b.ShapeStamp;
            kept.Overlaps = ShapeMath.Penetration(a.Shape, b.Shape, 0f, out _, out float depth, out _) && depth > 0f;
        }
        return kept.Overlaps;
    }

    /// <summary>Forgets kept answers for pairs that stopped being candidates.</summary>
    private void PruneBoxOverlaps()
    {
        foreach (var (key, kept) in boxOverlaps)
        {
            // Removes pairs not tested in this very step; one that returns later is simply tested
            // afresh. Dictionary allows removal during enumeration on modern .NET.
            if (kept.LastStep != overlapSteps)
            {
                boxOverlaps.Remove(key);
            }
        }
    }

    /// <summary>Differences against the last step: every exit and end first, then enters and begins, then stays.</summary>
    private void Notify()
    {
        // Hooks cannot reach these lists, so they stay as they are while the notices go out.
        ReadOnlySpan<TriggerPair> oldTriggers = CollectionsMarshal.AsSpan(previousTriggers);
        ReadOnlySpan<TriggerPair> newTriggers = CollectionsMarshal.AsSpan(currentTriggers);
        ReadOnlySpan<ContactPair> oldContacts = CollectionsMarshal.AsSpan(previousContacts);
        var newContacts = CollectionsMarshal.AsSpan(currentContacts);
        int i = 0, j = 0;
        while (i < oldTriggers.Length)
        {
            // With the new list used up, -1 makes every remaining old pair an exit. Old keys 1, 3,
            // 5 against new 3, 4: 1 exits, 3 matches and both move on, 4 is passed over, then 5
            // exits.
            int order = j < newTriggers.Length ? oldTriggers[i].Key.CompareTo(newTriggers[j].Key) : -1;
            if (order < 0)
            {
                DeliverTrigger(Notice.TriggerExited, oldTriggers[i]);
                i++;
            }
            else
            {
                // Equal keys advance both lists. A smaller new key is a fresh pair, skipped here
                // and announced in the enter pass below.
                i += order == 0 ? 1 : 0;
                j++;
            }
        }
        i = j = 0;
        while (i < oldContacts.Length)
        {
            // The same walk for contacts. An ended contact keeps the point, normal and velocity
            // from its last touching step.
            int order = j < newContacts.Length ? oldContacts[i].Key.CompareTo(newContacts[j].Key) : -1;
            if (order < 0)
            {
                DeliverContact(Notice.ContactEnd, oldContacts[i]);
                i++;
            }
            else
            {
                i += order == 0 ? 1 : 0;
                j++;
            }
        }

        // Old flags need no clearing, since the loop below writes each entry that the stay pass
        // reads.
        if (triggerStays.Length < newTriggers.Length)
        {
            triggerStays = new bool[Math.Max(newTriggers.Length, triggerStays.Length * 2)];
        }
        i = 0;
        for (j = 0; j < newTriggers.Length; j++)
        {
            ref readonly var pair = ref newTriggers[j];
            // Both lists rise by key, so i never has to go back and the whole pass stays linear.
            while (i < oldTriggers.Length && oldTriggers[i].Key < pair.Key)
            {
                i++;
            }
            bool staying = i < oldTriggers.Length && oldTriggers[i].Key == pair.Key;
            // Remembered rather than delivered now, so that stays go out only after all enters and
            // begins.
            triggerStays[j] = staying;
            if (!staying)
            {
                DeliverTrigger(Notice.TriggerEntered, pair);
            }
        }
        i = 0;
        for (j = 0; j < newContacts.Length; j++)
        {
            // Taken by reference because the contacts and the flag must land in the list itself:
            // the stay pass reads them, and so does the next step after the swap.
            ref var pair = ref newContacts[j];
            while (i < oldContacts.Length && oldContacts[i].Key < pair.Key)
            {
                i++;
            }
            bool continuing = i < oldContacts.Length && oldContacts[i].Key == pair.Key;
            // A lasting touch hands its Contact objects on to the new pair, which is what lets
            // listeners recognise them; a new touch creates one for each side.
            pair.ForA = continuing ? oldContacts[i].ForA : new Contact(pair.A, pair.B);
            pair.ForB = continuing ? oldContacts[i].ForB : new Contact(pair.B, pair.A);
            pair.Continuing = continuing;
            // Runs before any delivery of this pair, so begin and stay listeners both see this
            // step's values.
            Fill(ref pair);
            if (!continuing)
            {
                DeliverContact(Notice.ContactBegin, pair);
            }
        }

        for (j = 0; j < newTriggers.Length; j++)
        {
            if (triggerStays[j])
            {
                DeliverTrigger(Notice.TriggerStaying, newTriggers[j]);
            }
        }
        for (j = 0; j < newContacts.Length; j++)
        {
            if (newContacts[j].Continuing)
            {
                DeliverContact(Notice.ContactStaying, newContacts[j]);
            }
        }

        (previousTriggers, currentTriggers) = (currentTriggers, previousTriggers);
        (previousContacts, currentContacts) = (currentContacts, previousContacts);
    }

    /// <summary>
    /// Writes both views of one touch. A side without a body counts as standing still: if A moves
    /// at 3 m/s against a static B, A's record gets 3 and B's gets -3. The normal is flipped for B,
    /// while point and depth are shared.
    /// </summary>
    private static void Fill(ref ContactPair pair)
    {
        var velocityA = pair.A.Body?.Velocity ?? Vector3.Zero;
        var velocityB = pair.B.Body?.Velocity ?? Vector3.Zero;
        Fill(pair.ForA!, pair.A.Body, pair.B.Body, pair.Point, pair.Normal, velocityA - velocityB, pair.Depth);
        Fill(pair.ForB!, pair.B.Body, pair.A.Body, pair.Point, -pair.Normal, velocityB - velocityA, pair.Depth);
    }

    private static void Fill(Contact contact, Rigidbody? own, Rigidbody? other, Vector3 point, Vector3 normal, Vector3 relative, float depth)
    {
        contact.Rigidbody = own;
        contact.OtherRigidbody = other;
        contact.Point = point;
        contact.Normal = normal;
        contact.RelativeVelocity = relative;
        contact.Penetration = depth;
    }

    /// <summary>
    /// Trigger notices carry only the other collider, so no contact is passed. The bodies come from
    /// the pair, not from the colliders as they are now.
    /// </summary>
    private void DeliverTrigger(Notice notice, in TriggerPair pair)
    {
        DeliverSide(notice, pair.A, pair.BodyA, pair.B, null);
        DeliverSide(notice, pair.B, pair.BodyB, pair.A, null);
    }

    private void DeliverContact(Notice notice, in ContactPair pair)
    {
        DeliverSide(notice, pair.A, pair.A.Body, pair.B, pair.ForA);
        DeliverSide(notice, pair.B, pair.B.Body, pair.A, pair.ForB);
    }

    /// <summary>To the collider's object and, for a compound collider on a child, to its body's object as well.</summary>
    private void DeliverSide(Notice notice, Collider own, Rigidbody? body, Collider other, Contact? contact)
    {
        DeliverTo(own.SceneObject, notice, other, contact);
        // When the collider sits on the body's own object, this check keeps its components from
        // hearing the same notice twice.
        if (body is not null && body.SceneObject != own.SceneObject)
        {
            DeliverTo(body.SceneObject, notice, other, contact);
        }
    }

    /// <summary>
    /// Enters, begins and stays reach live components; exits and ends also reach components that are merely inactive,
    /// so relays on a deactivated trigger still drop what they listed. Destroyed components hear nothing.
    /// </summary>
    private void DeliverTo(SceneObject target, Notice notice, Collider other, Contact? contact)
    {
        // Skips the component walk when the object's combined mask shows no listener for this
        // notice.
        if ((target.PhysicsListeners & (PhysicsNotices)notice) == 0)
        {
            return;
        }
        bool leaving = notice is Notice.TriggerExited or Notice.ContactEnd;
        var components = target.ComponentList;
        // A handler may add or remove components. The count taken here keeps added ones from
        // hearing this notice, and the second loop test stops the index running past a list that
        // has shrunk.
        int count = components.Count;
        for (int k = 0; k < count && k < components.Count; k++)
        {
            var c = components[k];
            // Leaving notices also accept components that are not live, provided they have got
            // past the Constructed state.
            if (c.IsDestroyed || !(c.IsLive || (leaving && c.State != ComponentState.Constructed))
                || (c.PhysicsNotices & (PhysicsNotices)notice) == 0)
            {
                continue;
            }
            // Each handler is guarded on its own: if Absorb accepts the exception, the remaining
            // components still get the notice; if not, the exception travels on to the caller.
            try
            {
                switch (notice)
                {
                    case Notice.TriggerEntered:
                        c.DispatchTriggerEntered(other);
                        break;
                    case Notice.TriggerStaying:
                        c.DispatchTriggerStaying(other);
                        break;
                    case Notice.TriggerExited:
                        c.DispatchTriggerExited(other);
                        break;
                    case Notice.ContactBegin:
                        c.DispatchContactBegin(contact!);
                        break;
                    case Notice.ContactStaying:
                        c.DispatchContactStaying(contact!);
                        break;
                    case Notice.ContactEnd:
                        c.DispatchContactEnd(contact!);
                        break;
                }
            }
            catch (Exception e) when (scene.Faults.Absorb(e, c, notice.ToString()))
            {
            }
        }
    }

    /// <summary>
    /// The last box-against-box answer, the two shape stamps it was worked out for and the step it
    /// was last used in.
    /// </summary>
    private struct KeptOverlap
    {
        public long StampA;
        public long StampB;
        public int LastStep;
        public bool Overlaps;
    }

    /// <summary>
    /// Lets SortByKey and PairOrder serve both pair types; the struct constraint there avoids
    /// boxing.
    /// </summary>
    private interface IKeyedPair
    {
        long Key { get; }
    }

    private readonly record struct TriggerPair(long Key, Collider A, Collider B, Rigidbody? BodyA, Rigidbody? BodyB) : IKeyedPair;

    /// <summary>
    /// Filled in two stages: FindOverlaps sets the key, colliders and geometry, and Notify sets
    /// ForA, ForB and Continuing. The contacts are null until then.
    /// </summary>
    private struct ContactPair : IKeyedPair
    {
        public long Key;
        public Collider A;
        public Collider B;
        public Vector3 Normal;
        public float Depth;
        public Vector3 Point;
        public Contact? ForA;
        public Contact? ForB;
        public bool Continuing;

        /// <summary>
        /// An interface property cannot be met by a field, so this exposes the Key field to the
        /// shared sorting code.
        /// </summary>
        readonly long IKeyedPair.Key => Key;
    }
}
