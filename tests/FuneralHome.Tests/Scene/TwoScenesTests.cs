using Engine;

namespace FuneralHome.Tests.SceneBuilding;

/// <summary>Two funeral homes alive on one thread, built, played, saved and disposed in turn, never mix.</summary>
public class TwoScenesTests
{
    // Every grave bought: guests come at once, and money only comes in.
    private const string Graves = """[{"name":"Grave_1","status":1},{"name":"Grave_2","status":1},{"name":"Grave_3","status":1},{"name":"Grave_4","status":1},{"name":"Grave_5","status":1},{"name":"Grave_6","status":1}]""";

    [Fact]
    public void Two_funeral_homes_on_one_thread_each_keep_their_own_objects_money_save_and_events()
    {
        using var a = new GameSceneFixture(seed: 1, prepareFolder: f => Save(f, income: 40));
        var inA = a.Scene.CreateObject("Watcher").AddComponent<Watcher>();
        using var b = new GameSceneFixture(seed: 2, prepareFolder: f => Save(f, income: 700));
        var inB = b.Scene.CreateObject("Watcher").AddComponent<Watcher>();
        a.Host.RunFrames(1);
        b.Host.RunFrames(1);

        // Outside a frame the static lookups refuse to guess between the two.
        Assert.Contains("IncomeUI.Instance", Assert.Throws<InvalidOperationException>(() => IncomeUI.Instance).Message, StringComparison.Ordinal);
        Assert.Contains("Corpse.OnEnteredCoffin",
            Assert.Throws<InvalidOperationException>(() => Corpse.OnEnteredCoffin += _ => { }).Message, StringComparison.Ordinal);

        // The first scene, built first, pays itself from outside a frame: only its counter and its save move.
        a.Scene.Singletons.Get<IncomeUI>()!.ChangeIncome(100);
        Assert.Equal((140, 700), (a.World.Money, b.World.Money));
        Assert.Equal((140, 700), (Saved(a), Saved(b)));

        // Stepped in turn until each has buried and been paid, with no pay still flying to its counter.
        for (int i = 0; i < 240 && !(Paid(a, 140) && Paid(b, 700)); i++)
        {
            a.Seconds(0.5);
            b.Seconds(0.5);
        }
        Assert.True(Paid(a, 140) && Paid(b, 700), $"both should be paid: {a.World.Money}, {b.World.Money}");
        Assert.Equal(a.World.Money, Saved(a));
        Assert.Equal(b.World.Money, Saved(b));
        foreach (var (game, watcher) in new[] { (a, inA), (b, inB) })
        {
            Assert.True(watcher.Frames > 0 && watcher.Entered.Count > 0);
            Assert.Equal(0, watcher.Strangers);
            Assert.All(watcher.Entered, corpse => Assert.Same(game.Scene, corpse.Scene));
        }

        // The second goes first; the first plays on, pays and saves as before.
        int enteredInA = inA.Entered.Count;
        b.Dispose();
        int money = a.World.Money;
        Assert.True(a.RunUntil(() => Paid(a, money), maxSeconds: 120), "the first should be paid again");
        Assert.Equal(a.World.Money, Saved(a));
        Assert.True(inA.Entered.Count > enteredInA);
        Assert.Equal(0, inA.Strangers);
    }

    private static bool Paid(GameSceneFixture game, int before) =>
        game.World.Money > before && game.Scene.Singletons.Get<IncomeUI>()!.PendingMoney == 0;

    private static void Save(string folder, int income) =>
        GameSceneFixture.WriteSave(folder, $$"""{"income":{{income}},"savedGraves":{{Graves}}}""");

    /// <summary>The income in the save file on disk, after making the game save as a pause does.</summary>
    private static int Saved(GameSceneFixture game)
    {
        game.Scene.Pause();
        game.Scene.Resume();
        return SavedData.FromJson(File.ReadAllText(game.SaveFile)).Income;
    }

    /// <summary>Reads the game's static lookups and subscribes to its static event from its own hooks, as game code may.</summary>
    private sealed class Watcher : Component
    {
        public List<Corpse> Entered { get; } = [];

        public int Frames { get; private set; }

        /// <summary>Frames in which a static lookup answered with another scene's object.</summary>
        public int Strangers { get; private set; }

        protected override void OnCreate() => Corpse.OnEnteredCoffin += Entered.Add;

        protected override void OnFrameUpdate()
        {
            Frames++;
            if (IncomeUI.Instance?.Scene != Scene || DataSaver.Instance?.Scene != Scene || ReceptionDesk.Instance?.Scene != Scene)
            {
                Strangers++;
            }
        }

        protected override void OnDestroyed() => Corpse.OnEnteredCoffin -= Entered.Add;
    }
}
