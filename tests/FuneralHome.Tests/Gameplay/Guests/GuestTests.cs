/*
 * Copies guests from one template into a baked scene and checks how they walk, pay, let go of a
 * corpse and follow a worker. The ground is baked before the template is built, so the copies have
 * something to navigate on. A test gives an order, steps the clock long enough for it to finish,
 * then reads the agent, the income counter, the notices or the positions.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;

namespace FuneralHome.Tests.Gameplay.Guests;

public sealed class GuestTests : IDisposable
{
    private readonly GameplayFixture f = new();
    private readonly Guest template;

    public GuestTests()
    {
        ScenePieces.BakeGround(f);
        template = ScenePieces.GuestTemplate(f);
    }

    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData(0f, 0.1f)]
    [InlineData(0.05f, 0.1f)]
    [InlineData(1f, 1f)]
    [InlineData(-2f, 0.1f)]
    public void StoppingDistanceHasAFloor(float requested, float expected)
    {
        var guest = Spawn(Vector3.Zero);

        // Anything under 0.1, zero and negatives included, becomes 0.1, while 1 passes through
        // unchanged.
        guest.SetStoppingDistance(requested);

        Assert.Equal(expected, guest.GetComponent<NavAgent>()!.StoppingDistance);
    }

    [Fact]
    public void ArrivalNoticeFiresOnceForTheLatestDestination()
    {
        var guest = Spawn(Vector3.Zero);
        guest.SetStoppingDistance(0.1f);
        var stops = new List<Vector3>();
        guest.OnStopped += g => stops.Add(g.Transform.Position);

        guest.SetDestination(new Vector3(-4f, 0f, 0f), true);
        // One step gets the first walk going, so the second call replaces a notice that is already
        // pending.
        f.Step();
        guest.SetDestination(new Vector3(3f, 0f, 2f), true);
        f.Seconds(4);

        // A single stop near (3, 0, 2) shows that the replaced destination raised no notice of its
        // own. The 0.2 tolerance covers the 0.1 stopping distance plus some slack.
        var stop = Assert.Single(stops);
        Assert.True(Vector3.Distance(stop, new Vector3(3f, 0f, 2f)) < 0.2f);
    }

    [Fact]
    public void DestinationWithoutNoticeRetargetsTheRunningNotice()
    {
        var guest = Spawn(Vector3.Zero);
        int stops = 0;
        guest.OnStopped += _ => stops++;

        guest.SetDestination(new Vector3(6f, 0f, 0f), true);
        f.Step(5);
        // Passing false asks for no new notice, yet the pending one stays alive and fires at the
        // new target, so the count must be 1 and not 0 or 2.
        guest.SetDestination(new Vector3(0f, 0f, 2f), false);
        f.Seconds(4);

        Assert.Equal(1, stops);
        Assert.True(Vector3.Distance(guest.Transform.Position, new Vector3(0f, 0f, 2f)) < 0.2f);
    }

    [Fact]
    public void PaysOneNotePerTenthOfASecond()
    {
        var counter = f.Object("Counter").AddComponent<IncomeUI>();
        // Gives the counter its first frame before the guest pays.
        f.Step();
        var guest = Spawn(new Vector3(1f, 0f, 1f));

        guest.PayMoney();
        // The first note is credited within the call itself, before any step.
        Assert.Equal(10, counter.CurrentIncome);
        var totals = new List<int>();
        for (int i = 0; i < 90; i++)
        {
            f.Step();
            totals.Add(counter.CurrentIncome);
        }

        // No icon or camera in this scene, so each note is credited as it is sent.
        Assert.Equal(10, totals[0]);
        // Index 5 is the total after six steps, a tenth of a second, and index 11 the total after
        // twelve. The last entry is still 30, so the guest stops after three notes.
        Assert.Equal(20, totals[5]);
        Assert.Equal(30, totals[11]);
        Assert.Equal(30, totals[^1]);
    }

    [Fact]
    public void AvoidanceAndCorpseRelease()
    {
        var guest = Spawn(Vector3.Zero);

        guest.EnableAvoidance();
        guest.StopCarryingCorpse();
        // Gives the rig weight time to fade to zero.
        f.Seconds(0.5);

        Assert.Equal(2, guest.GetComponent<NavAgent>()!.ObstacleAvoidance);
        Assert.Equal(0f, guest.corpseCarryingRigging!.GetComponent<Engine.Animation.RigConstraint>()!.Weight, 3);
    }

    [Fact]
    public void NavigatorMakesTheGuestFollowAStepBehindTheWorkerAndToTheSideItCameFrom()
    {
        var worker = f.Object("Worker");
        var navigator = worker.AddComponent<GuestNavigator>();
        var guest = Spawn(new Vector3(5f, 0f, 0f));

        navigator.NavigateGuest(guest);
        f.Seconds(2);
        // The worker faces +z: behind is -z, and the guest came from his right (+x).
        void AssertAStepBehindAndRight(Vector3 workerAt)
        {
            // World axes serve as behind and aside because the test moves the worker without
            // turning him.
            var offset = guest.Transform.Position - workerAt;
            Assert.InRange(offset.Z, -GuestNavigator.StepBehind - 0.3f, -GuestNavigator.StepBehind + 0.3f);
            Assert.InRange(offset.X, GuestNavigator.StepAside - 0.3f, GuestNavigator.StepAside + 0.3f);
        }
        AssertAStepBehindAndRight(worker.Transform.Position);
        // The jump leaves the guest on the worker's +x side, so he should walk over and settle on
        // the same side as before.
        worker.Transform.Position = new Vector3(-5f, 0f, 3f);
        f.Seconds(4);
        AssertAStepBehindAndRight(worker.Transform.Position);

        // Taking the guest ends the navigation, so a second take has nothing to return.
        Assert.Same(guest, navigator.TakeGuest());
        Assert.False(navigator.IsNavigating());
        Assert.Null(navigator.TakeGuest());
    }

    private Guest Spawn(Vector3 at) => f.Scene.Copy(template, at, Quaternion.Identity);
}
