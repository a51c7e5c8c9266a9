/*
 * Tests the waiting line at the reception desk, the timed hand-over of its first guest to the
 * worker, and the spawner that refills the line. The constructor builds five slots starting at z =
 * 4, a one-second hand-over delay, a progress circle and a worker. Tests call HandlePlayerStaying
 * and HandlePlayerExited with the worker's collider instead of walking him to the desk, then let
 * the clock run. Guests made by Queue are unknown to the desk until AddGuest is called.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace FuneralHome.Tests.Gameplay.Desk;

public sealed class DeskTests : IDisposable
{
    private readonly GameplayFixture f = new();
    private readonly Guest template;
    private readonly ReceptionDesk desk;
    private readonly ProgressCircleUI circle;
    private readonly SceneObject worker;

    public DeskTests()
    {
        ScenePieces.BakeGround(f);
        template = ScenePieces.GuestTemplate(f);
        desk = ScenePieces.Desk(f, new Vector3(0f, 0f, 4f), slots: 5, spacing: 1.2f, delay: 1);
        circle = ScenePieces.Circle(f);
        worker = ScenePieces.Worker(f, new Vector3(-6f, 0f, 0f));
    }

    public void Dispose() => f.Dispose();

    private Collider WorkerCollider => worker.GetComponent<Collider>()!;

    [Fact]
    public void SlotsStretchAlongTheHeadSlotsForwardAxis()
    {
        // Subtracting the desk's z of 4 leaves multiples of the 1.2 spacing; rounding hides float
        // error.
        Assert.Equal([0f, 1.2f, 2.4f, 3.6f, 4.8f], desk.Slots.Select(s => MathF.Round(s.position.Z - 4f, 4)));
        Assert.All(desk.Slots, s => Assert.False(s.occupied));
        // Starts away from every slot, so the comparison proves that the call wrote the position.
        var p = new Vector3(9f);
        Assert.True(desk.FindClosestUnoccupiedSlot(ref p));
        Assert.Equal(desk.Slots[0].position, p);
    }

    [Fact]
    public void FullLineReportsNoSlotAndTheZeroVector()
    {
        foreach (var slot in desk.Slots)
        {
            desk.OccupySlot(slot.position);
        }
        var p = new Vector3(9f);

        // The result has to be checked before the position is used, since a full line also
        // overwrites it, with zero.
        Assert.False(desk.FindClosestUnoccupiedSlot(ref p));
        Assert.Equal(Vector3.Zero, p);
    }

    [Fact]
    public void LineUpSendsGuestKToSlotKInArrivalOrder()
    {
        var guests = Queue(3);
        // Added in the order 2, 0, 1, which differs from where they stand, so slots can only
        // follow arrival at the desk.
        desk.AddGuest(guests[2].GetComponent<GuestAnimator>()!);
        desk.AddGuest(guests[0].GetComponent<GuestAnimator>()!);
        desk.AddGuest(guests[1].GetComponent<GuestAnimator>()!);

        desk.LineUp();
        f.Seconds(5);

        Assert.True(Near(guests[2], desk.Slots[0].position));
        Assert.True(Near(guests[0], desk.Slots[1].position));
        Assert.True(Near(guests[1], desk.Slots[2].position));
        Assert.Equal([true, true, true, false, false], desk.Slots.Select(s => s.occupied));
    }

    [Fact]
    public void HandOverAfterTheDelayTakesTheHeadGuestWithItsCorpse()
    {
        var guests = Queue(2);
        guests.ForEach(g => desk.AddGuest(g.GetComponent<GuestAnimator>()!));

        desk.HandlePlayerStaying(WorkerCollider);
        f.Seconds(0.5);
        // The second call must not restart the timer: the circle is already half full, where a
        // restart would show it near zero.
        desk.HandlePlayerStaying(WorkerCollider);
        Assert.Equal(0.5f, circle.circleFill!.FillAmount, 0.05f);
        // Brings the total to 1.05 s, just past the delay.
        f.Seconds(0.55);

        var navigator = worker.GetComponent<GuestNavigator>()!;
        Assert.Same(guests[0], navigator.Guest);
        Assert.Same(guests[0].corpse, worker.GetComponent<CorpseCarrier>()!.Corpse);
        Assert.Equal([guests[1]], desk.Guests);
        Assert.False(desk.isTakingGuest);
    }

    [Fact]
    public void LeavingBeforeTheCircleFillsCancelsWithoutATrace()
    {
        Queue(1).ForEach(g => desk.AddGuest(g.GetComponent<GuestAnimator>()!));
        desk.HandlePlayerStaying(WorkerCollider);
        // Stops shortly before the one-second delay. The two seconds after leaving show that the
        // hand-over is cancelled and not merely late.
        f.Seconds(0.9);

        desk.HandlePlayerExited(WorkerCollider);
        f.Seconds(2);

        Assert.False(desk.isTakingGuest);
        Assert.Equal(0f, circle.circleFill!.FillAmount);
        Assert.False(worker.GetComponent<GuestNavigator>()!.IsNavigating());
        Assert.Single(desk.Guests);
    }

    [Fact]
    public void NoTimerWithoutGuestsAndOnlyOneGuestPerVisit()
    {
        // With an empty line the call leaves both the flag and the circle alone.
        desk.HandlePlayerStaying(WorkerCollider);
        Assert.False(desk.isTakingGuest);
        Assert.False(circle.IsRunning);

        Queue(3).ForEach(g => desk.AddGuest(g.GetComponent<GuestAnimator>()!));
        desk.HandlePlayerStaying(WorkerCollider);
        f.Seconds(1.05);
        // Stands for a worker who stays at the desk after getting his guest; the remaining two
        // must not follow.
        for (int i = 0; i < 200; i++)
        {
            desk.HandlePlayerStaying(WorkerCollider);
            f.Step();
        }
        Assert.Equal(2, desk.Guests.Count);
        // The flag is set again by staying on, though the circle is still, so isTakingGuest alone
        // does not mean that a hand-over is running.
        Assert.True(desk.isTakingGuest);
        Assert.False(circle.IsRunning);

        // Leaving and coming back does not help either, because he still leads the first guest.
        desk.HandlePlayerExited(WorkerCollider);
        desk.HandlePlayerStaying(WorkerCollider);
        Assert.False(circle.IsRunning);
        Assert.Equal(2, desk.Guests.Count);
    }

    [Fact]
    public void SpawnerFillsFreeSlotsOnlyAndKeepsReservationsOfWalkingGuests()
    {
        ScenePieces.Spawner(f, template, new Vector3(0f, 0f, 16f), delay: 0.5f);

        f.Seconds(1.2);
        // Three ticks, three guests, each still walking to its own slot.
        var walking = f.Scene.FindComponents<Guest>();
        Assert.Equal(3, walking.Count);
        // Different destinations show that a slot is reserved as soon as a guest sets out, not
        // when he arrives.
        var targets = walking.Select(g => g.GetComponent<Engine.Navigation.NavAgent>()!.Destination).ToList();
        Assert.Equal(3, targets.Distinct().Count());

        // Time enough for many more ticks than there are slots, so the count of five shows that a
        // full line stops the spawner.
        f.Seconds(12);
        Assert.Equal(5, f.Scene.FindComponents<Guest>().Count);
        Assert.Equal(5, desk.Guests.Count);
        Assert.All(f.Scene.FindComponents<Guest>(), g => Assert.Contains(desk.Slots, s => Near(g, s.position)));
        // A full desk yields the zero vector, so a guest standing near the origin would have been
        // sent there by mistake.
        Assert.All(f.Scene.FindComponents<Guest>(), g => Assert.True(g.Transform.Position.LengthSquared() > 1f));
    }

    [Fact]
    public void AfterAHandOverTheNextTickLinesUpAndSpawnsIntoTheFreedSlot()
    {
        ScenePieces.Spawner(f, template, new Vector3(0f, 0f, 16f), delay: 1f);
        f.Seconds(14);
        Assert.Equal(5, desk.Guests.Count);
        // Remembered before the hand-over, as this guest should move up to the head slot.
        var second = desk.Guests.ElementAt(1);

        desk.HandlePlayerStaying(WorkerCollider);
        f.Seconds(1.05);
        Assert.Equal(4, desk.Guests.Count);
        f.Seconds(6);

        Assert.True(Near(second, desk.Slots[0].position));
        Assert.Equal(5, desk.Guests.Count);
        // Five in line and one following the worker.
        Assert.Equal(6, f.Scene.FindComponents<Guest>().Count);
    }

    /// <summary>
    /// Places the copies a metre apart beyond the first slots, so they have to walk to reach their
    /// places.
    /// </summary>
    private List<Guest> Queue(int count)
    {
        var guests = new List<Guest>();
        for (int i = 0; i < count; i++)
        {
            guests.Add(f.Scene.Copy(template, new Vector3(3f + i, 0f, 8f), Quaternion.Identity));
        }
        return guests;
    }

    /// <summary>
    /// The tolerance allows for walkers that stop a little short of their destination.
    /// </summary>
    private static bool Near(Guest guest, Vector3 point) => Vector3.Distance(guest.Transform.Position, point) < 0.25f;
}
