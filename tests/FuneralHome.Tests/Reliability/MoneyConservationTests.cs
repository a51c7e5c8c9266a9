using Engine.Physics;
using FuneralHome.Tests.SceneBuilding;

namespace FuneralHome.Tests.Reliability;

/// <summary>
/// A save taken while money is on its way (paid into a zone that has not opened, or a guest's pay flying to the
/// counter) and then the process gone without its quit save: the next start has every coin the player owned.
/// </summary>
public sealed class MoneyConservationTests : IDisposable
{
    // The tutorial's zones are bought, so the run starts straight into play.
    private const string Graves = """[{"name":"Grave_1","status":1},{"name":"Grave_3","status":1},{"name":"Grave_4","status":1}]""";

    private readonly string folder = Path.Combine(Path.GetTempPath(), "fh-money-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void PaidIntoAZoneThatHasNotOpenedComesBackWithTheZoneAtItsFullPrice()
    {
        int price;
        using (var game = Start(income: 300, autopilot: false))
        {
            var zone = game.Grave("Grave_5").unlocker!;
            price = zone.Price;
            game.World.Worker.GetComponent<Rigidbody>()!.Position = zone.Transform.Position;
            Assert.True(game.RunUntil(() => zone.Price <= price - 50, maxSeconds: 5), "the worker should start paying");
            Assert.True(game.Scene.Singletons.Get<IncomeUI>()!.CurrentIncome <= 250);
            Assert.False(zone.IsUnlocked);

            SaveAndDie(game);
        }

        using var again = Start();
        Assert.Equal(300, again.Scene.Singletons.Get<IncomeUI>()!.CurrentIncome);
        Assert.Equal(price, again.Grave("Grave_5").unlocker!.Price);
        Assert.Equal((int)GraveState.Locked, again.SavedStatus("Grave_5"));
    }

    [Fact]
    public void PayStillFlyingToTheCounterArrivesAtTheNextStart()
    {
        int pay;
        using (var game = Start(income: 0, autopilot: true))
        {
            pay = game.World.Content.Guest.MoneyPapersCount * game.World.Content.Guest.ValueEachPaper;
            var grave = game.Grave("Grave_1");
            Assert.True(game.RunUntil(() => grave.BurialsFinished == 1, maxSeconds: 120), "a burial should finish");
            // The first note has only just left the guest.
            Assert.Equal(0, game.Scene.Singletons.Get<IncomeUI>()!.CurrentIncome);

            SaveAndDie(game);
        }

        using var again = Start();
        Assert.Equal(pay, again.Scene.Singletons.Get<IncomeUI>()!.CurrentIncome);
        Assert.True(again.Grave("Grave_1").IsResetting);
    }

    private GameSceneFixture Start(int? income = null, bool autopilot = false)
    {
        var game = new GameSceneFixture(folder, autopilot: autopilot, prepareFolder: income is null
            ? null
            : f => GameSceneFixture.WriteSave(f, $$"""{"income":{{income}},"savedGraves":{{Graves}}}"""));
        game.Seconds(0.1);
        return game;
    }

    /// <summary>A save, as the periodic one would make it, then the process killed: the fixture is dropped without its quit.</summary>
    private static void SaveAndDie(GameSceneFixture game)
    {
        game.Scene.Pause();
        game.Scene.Resume();
    }
}
