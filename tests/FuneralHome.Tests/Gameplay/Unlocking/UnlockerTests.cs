/*
 * Plays a payer walking into a priced zone and checks how money, price, piles in flight and the
 * unlock event change over time. Setup builds the pieces on a shared fixture with the payer
 * outside; each test then moves the payer and advances the simulated clock. Paying happens in two
 * stages: launching a pile takes the money and lowers Price, while the price text and the unlock
 * wait for landings.
 */
using System.Numerics;
using FuneralHome.Tests.Gameplay;
using FuneralHome.Tests.Gameplay.Burial;

namespace FuneralHome.Tests.Gameplay.Unlocking;

public sealed class UnlockerTests : IDisposable
{
    private static readonly Vector3 Inside = new(0f, 0f, 0f);
    private static readonly Vector3 Outside = new(6f, 0f, 0f);
    private readonly GameplayFixture f = new();

    public void Dispose() => f.Dispose();

    private (IncomeUI Money, MoneySpender Spender, Unlocker Zone, List<float> Unlocks) Setup(int money, int price)
    {
        var counter = BurialPieces.Counter(f, money);
        var spender = BurialPieces.Spender(f, Outside);
        var zone = BurialPieces.Zone(f, Inside, price);
        var unlocks = new List<float>();
        // Storing the clock time of each event lets a test check both how often the zone opened
        // and when.
        zone.OnUnlocked += _ => unlocks.Add(f.Scene.Clock.Time);
        f.Step(2);
        return (counter, spender, zone, unlocks);
    }

    /// <summary>
    /// Writes the body's position directly, so the payer jumps without walking; the zone can react
    /// only once the fixture steps.
    /// </summary>
    private void MoveTo(MoneySpender spender, Vector3 at) => spender.GetComponent<Engine.Physics.Rigidbody>()!.Position = at;

    private int Piles() => f.Scene.FindComponents<MoneyPile>().Count;

    [Fact]
    public void A_price_of_30_takes_three_piles_and_opens_once_at_the_first_landing()
    {
        var (money, spender, zone, unlocks) = Setup(100, 30);
        MoveTo(spender, Inside);
        f.Step(2);
        float entered = f.Scene.Clock.Time;
        Assert.Equal(1, Piles());
        f.Seconds(0.25);
        Assert.Equal(3, Piles());
        // All 30 has left the counter in three piles of 10, yet the text below still reads 30
        // because nothing has landed.
        Assert.Equal(70, money.CurrentIncome);
        Assert.Equal("30", zone.priceText!.Content);

        f.Seconds(0.5);
        Assert.Single(unlocks);
        Assert.InRange(unlocks[0] - entered, 0.45f, 0.55f);
        Assert.Equal("0", zone.priceText.Content);
        f.Seconds(1);
        Assert.Single(unlocks);
        Assert.Equal(70, money.CurrentIncome);
    }

    [Fact]
    public void Too_little_money_launches_nothing()
    {
        var (money, spender, zone, unlocks) = Setup(5, 30);
        MoveTo(spender, Inside);
        f.Seconds(1);
        Assert.Equal(0, Piles());
        Assert.Equal(5, money.CurrentIncome);
        Assert.Equal(30, zone.Price);
        Assert.Empty(unlocks);
    }

    [Fact]
    public void Money_running_out_midway_keeps_the_lowered_price_for_the_next_visit()
    {
        var (money, spender, zone, unlocks) = Setup(20, 50);
        MoveTo(spender, Inside);
        f.Seconds(1);
        Assert.Equal(0, money.CurrentIncome);
        // The 20 available lowers the price from 50 to 30; the second visit pays that 30 out of
        // 40, leaving 10.
        Assert.Equal(30, zone.Price);

        MoveTo(spender, Outside);
        f.Step(3);
        money.ChangeIncome(40);
        MoveTo(spender, Inside);
        f.Seconds(1.5);
        Assert.Single(unlocks);
        Assert.Equal(10, money.CurrentIncome);
    }

    [Fact]
    public void Leaving_after_the_price_is_paid_still_opens_the_zone_when_the_piles_land()
    {
        var (money, spender, zone, unlocks) = Setup(100, 30);
        MoveTo(spender, Inside);
        f.Seconds(0.3);
        Assert.Equal(0, zone.Price);
        MoveTo(spender, Outside);
        f.Seconds(1);
        Assert.Single(unlocks);
        Assert.Equal(70, money.CurrentIncome);
    }

    [Fact]
    public void Leaving_and_coming_back_with_piles_in_flight_counts_them_once()
    {
        var (money, spender, zone, unlocks) = Setup(100, 30);
        MoveTo(spender, Inside);
        // Leaves at 0.15 s, before the first landing, so the return overlaps piles still in
        // flight; charging for them again would leave less than 70.
        f.Seconds(0.15);
        MoveTo(spender, Outside);
        f.Step(2);
        MoveTo(spender, Inside);
        f.Seconds(1.5);
        Assert.Single(unlocks);
        Assert.Equal(70, money.CurrentIncome);
        Assert.Equal(0, zone.Price);
    }
}
