/*
 * Tests a single grave assembled from bare objects: how swings turn dirt into fill, how a saved
 * status sets it up at the start, how it resets and how it is bought. Each test first puts a save
 * or counter in the scene, then builds the grave with Site and steps the fixture, so the grave
 * starts up with its saved status already available. After that it is driven by direct HandleSwing
 * calls or by letting time pass. The fixture is the shared state, one per test.
 */
using System.Numerics;
using Engine;
using FuneralHome.Tests.Gameplay;
using Quorvel.Analytics;

namespace FuneralHome.Tests.Gameplay.Burial;

public sealed class GraveTests : IDisposable
{
    private readonly GameplayFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Builds a grave with one fill part for each pile. It does nothing until the fixture steps, so
    /// a test can still change prices or references on the result.
    /// </summary>
    private Grave Site(string name, int piles, int shovelingTimes, float resettingTime = 2f)
    {
        var site = f.Object(name);
        var pileHolder = f.Object("DirtPiles", parent: site.Transform).Transform;
        var fillHolder = f.Object("Fill", parent: site.Transform).Transform;
        for (int i = 0; i < piles; i++)
        {
            // Piles and parts get sizes other than one, so a test can tell a return to the
            // authored size from a plain reset to one.
            f.Object($"Pile {i}", parent: pileHolder).Transform.LocalScale = new Vector3(0.7f);
            f.Object($"Part {i}", parent: fillHolder).Transform.LocalScale = new Vector3(1f, 0.2f, 0.4f);
        }
        var zone = BurialPieces.Zone(f, new Vector3(0f, 0f, -3f), 20);
        zone.Transform.SetParent(site.Transform);
        var stone = f.Object("HeadStone", parent: site.Transform).Transform;
        var flowers = f.Object("Flowers", parent: site.Transform).Transform;
        var grass = f.Object("Grass", parent: site.Transform);
        var trigger = f.Object("Trigger", parent: site.Transform).AddComponent<TriggerEvent>();
        return site.AddComponent<Grave>(g =>
        {
            g.unlocker = zone;
            g.grassPlane = grass;
            g.dirtPilesHolder = pileHolder;
            g.fillHolder = fillHolder;
            g.shovelingTimes = shovelingTimes;
            g.headStone = stone;
            g.headStoneMaxHeight = 3f;
            g.flowers = flowers;
            g.playerFillingTrigger = trigger;
            g.resettingTime = resettingTime;
        });
    }

    /// <summary>
    /// A pile counts as removed once its scale is exactly zero; the result holds child indices in
    /// ascending order.
    /// </summary>
    private static int[] Removed(Grave grave) =>
        [.. Enumerable.Range(0, grave.dirtPilesHolder!.ChildCount).Where(i => grave.dirtPilesHolder.GetChild(i).LocalScale == Vector3.Zero)];

    [Theory]
    [InlineData(6, 3, new[] { 0, 1 }, new[] { 0, 1, 2, 3 }, new[] { 0, 1, 2, 3, 4, 5 })]
    [InlineData(7, 3, new[] { 0, 1 }, new[] { 0, 1, 2, 3 }, new[] { 0, 1, 2, 3, 4, 5 })]
    public void Each_swing_swaps_its_block_of_piles_for_fill(int piles, int swings, int[] afterFirst, int[] afterSecond, int[] afterLast)
    {
        // Status 1 is an open grave, ready to be filled.
        BurialPieces.Saver(f, "{\"income\":0,\"savedGraves\":[{\"name\":\"G\",\"status\":1}]}");
        var grave = Site("G", piles, swings);
        f.Step();
        // The argument is the number of swings still to come, so three swings count 2, 1, 0. Each
        // takes piles / swings in whole numbers: 6 / 3 and 7 / 3 are both 2, so the first takes
        // piles 0 and 1, the second 2 and 3, the last 4 and 5. With seven piles, number 6 is never
        // swapped.
        grave.HandleSwing(2);
        Assert.Equal(afterFirst, Removed(grave));
        grave.HandleSwing(1);
        Assert.Equal(afterSecond, Removed(grave));
        grave.HandleSwing(0);
        Assert.Equal(afterLast, Removed(grave));
        // The fill stands at its authored size straight after the swing, with no step in between.
        Assert.All(afterLast, k => Assert.Equal(new Vector3(1f, 0.2f, 0.4f), grave.fillHolder!.GetChild(k).LocalScale));
        // Shovelled-away piles are switched off and the fill they became is on; whatever was not swapped stays as it was.
        for (int k = 0; k < piles; k++)
        {
            bool swapped = afterLast.Contains(k);
            Assert.Equal(!swapped, grave.dirtPilesHolder!.GetChild(k).SceneObject.ActiveSelf);
            Assert.Equal(swapped, grave.fillHolder!.GetChild(k).SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void A_last_swing_outside_a_burial_is_refused_when_it_would_start_a_funeral_and_the_grave_stays_idle()
    {
        BurialPieces.Saver(f, "{\"income\":0,\"savedGraves\":[{\"name\":\"G\",\"status\":1}]}");
        var grave = Site("G", 6, 3);
        f.Step();

        grave.HandleSwing(0);
        // The swing itself goes through; the fault only comes while time runs on, when the grave
        // tries to begin the funeral.
        var refused = Assert.Throws<SceneFaultException>(() => f.Seconds(1.5));
        // Runs on past the fault, to show that the grave does not slip into a funeral afterwards.
        f.Seconds(1.5);

        Assert.Contains("Grave 'G' cannot go from Idle to Funeral.", refused.Message, StringComparison.Ordinal);
        Assert.Contains(f.Log.Messages(LogLevel.Error), m => m.Contains("Grave 'G' cannot go from Idle to Funeral.", StringComparison.Ordinal));
        Assert.Equal(BurialPhase.Idle, grave.Phase);
        Assert.Equal(Vector3.Zero, grave.flowers!.LocalScale);
    }

    [Fact]
    public void A_grave_saved_as_resetting_shows_its_stone_and_flowers_and_clears_after_its_full_time()
    {
        // Status 0 is a burial that was finished but not yet cleared when the game was saved.
        var saver = BurialPieces.Saver(f, "{\"income\":0,\"savedGraves\":[{\"name\":\"G\",\"status\":0}]}");
        var grave = Site("G", 6, 3, resettingTime: 2f);
        f.Step();
        Assert.True(grave.IsResetting);
        // The stone is already down at 0 and not hanging at its maximum height of 3, so the drop
        // is not played again on loading.
        Assert.Equal(0f, grave.headStone!.Position.Y, 4);
        Assert.Equal(Vector3.One, grave.flowers!.LocalScale);
        Assert.True(grave.flowers.SceneObject.ActiveSelf);
        Assert.All(grave.fillHolder!.Children, part => Assert.True(part.SceneObject.ActiveSelf));
        Assert.False(grave.dirtPilesHolder!.SceneObject.ActiveSelf);
        Assert.False(grave.IsOpen);

        // Just short of the 2 s resetting time; the next 0.2 s carries it past. Together they show
        // that the wait starts over in full after loading.
        f.Seconds(1.9);
        Assert.Equal(0, saver.GetGraveStatus("G"));
        f.Seconds(0.2);
        Assert.False(grave.IsResetting);
        Assert.True(grave.IsOpen);
        Assert.Equal(1, saver.GetGraveStatus("G"));
        // The flowers and the fill are still on while they shrink, the piles are back on to grow.
        Assert.True(grave.flowers.SceneObject.ActiveSelf);
        Assert.All(grave.fillHolder.Children, part => Assert.True(part.SceneObject.ActiveSelf));
        Assert.True(grave.dirtPilesHolder.SceneObject.ActiveSelf);
        // Time for the shrinking and growing to finish, after which the objects that shrank are
        // switched off.
        f.Seconds(0.6);
        Assert.Equal(3f, grave.headStone.Position.Y, 3);
        Assert.Equal(Vector3.Zero, grave.flowers.LocalScale);
        Assert.False(grave.flowers.SceneObject.ActiveSelf);
        Assert.All(grave.fillHolder.Children, part => Assert.False(part.SceneObject.ActiveSelf));
        // The piles grow back to their own 0.7, ready for the next burial.
        Assert.All(grave.dirtPilesHolder.Children, pile => Assert.Equal(new Vector3(0.7f), pile.LocalScale));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-3)]
    public void An_unknown_saved_state_offers_the_grave_for_sale_again_and_warns(int state)
    {
        // With two dollar signs only doubled braces insert a value, so the JSON's single braces
        // stay as they are.
        BurialPieces.Saver(f, $$"""{"income":0,"savedGraves":[{"name":"G","status":{{state}}}]}""");
        var grave = Site("G", 6, 3);
        f.Step();
        // A purchase zone at full size is how a grave shows that it is for sale.
        Assert.Equal(Vector3.One, grave.unlocker!.Transform.LocalScale);
        Assert.Contains(f.Log.Messages(LogLevel.Warning), m => m.Contains("'G'") && m.Contains(state.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void Unlocking_reports_achieved_then_started_and_saves_open_before_the_chime()
    {
        var counter = BurialPieces.Counter(f, 100);
        var saver = f.Scene.Singletons.Get<DataSaver>()!;
        var journal = new List<string>();
        var manager = f.Object("Analytics").AddComponent<AnalyticsManager>();
        var recorder = f.Object("Recorder").AddComponent<RecordingService>(r =>
        {
            r.journal = journal;
            r.saver = saver;
        });
        manager.Services.Add(recorder);
        // Placed exactly where Site puts the purchase zone, so the buying starts without anyone
        // having to walk.
        var spender = BurialPieces.Spender(f, new Vector3(0f, 0f, -3f));
        var sounds = f.Object("Sounds");
        sounds.AddComponent<Engine.Audio.AudioSource>();
        var chime = new Engine.Audio.AudioClip("chime", new float[441]);
        sounds.AddComponent<SoundManager>(m => m.unlockingSound = chime);
        var grave = Site("G", 6, 3);
        var grass = grave.grassPlane!;
        // The price is set on the grave and on its zone, both before the first step.
        grave.price = 10;
        grave.unlocker!.SetPrice(10);
        // Notes the saved status at the moment the sound starts, which is what proves that the
        // save came first.
        f.SoundStarted += clip =>
        {
            if (clip == chime)
            {
                journal.Add($"chime (saved {saver.GetGraveStatus("G")})");
            }
        };
        // Lets the grave settle as locked, grass showing and piles hidden, before the purchase is
        // complete.
        f.Step(2);
        Assert.Equal(Vector3.One, grass.Transform.LocalScale);
        Assert.True(grass.ActiveSelf);
        Assert.False(grave.dirtPilesHolder!.SceneObject.ActiveSelf);
        // Drops whatever was reported during start-up, so that only the purchase is left in the
        // journal.
        journal.Clear();
        f.Seconds(1);
        _ = counter;
        _ = spender;

        // The status reads -1 until the grave is saved as open. Both events still see -1 and the
        // chime sees 1, which places the save between them.
        Assert.Equal(["achieved 0 (saved -1)", "started 0 (saved -1)", "chime (saved 1)"], journal);
        Assert.Equal(1, saver.GetGraveStatus("G"));
        Assert.True(grave.IsOpen);
        // The zone and the grass have shrunk away and the dirt piles beside the open hole have grown in.
        Assert.Equal(Vector3.Zero, grave.unlocker.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, grass.Transform.LocalScale);
        Assert.False(grass.ActiveSelf);
        Assert.Equal(Vector3.One, grave.dirtPilesHolder.LocalScale);
        Assert.True(grave.dirtPilesHolder.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Writes each level event to the test's journal along with the grave's saved status at that
    /// moment, so one list shows both the order of events and when the save happened.
    /// </summary>
    private sealed class RecordingService : AnalyticsService, LevelAchievedEvent.ILogger, LevelStartedEvent.ILogger
    {
        public List<string> journal = [];
        public DataSaver? saver;

        /// <summary>
        /// Left empty because the test follows the two typed events below and not the general log.
        /// </summary>
        public override void SendEventLog(string eventKey, Dictionary<string, object> additionData)
        {
        }

        public void LevelAchieved(int levelIndex) => journal.Add($"achieved {levelIndex} (saved {saver!.GetGraveStatus("G")})");

        public void LevelStarted(int levelIndex) => journal.Add($"started {levelIndex} (saved {saver!.GetGraveStatus("G")})");
    }
}
