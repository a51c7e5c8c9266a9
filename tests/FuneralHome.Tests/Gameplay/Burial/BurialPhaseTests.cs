/*
 * Plays the whole game from a prepared save until one grave has finished a burial, and checks the
 * phases it passed through. The condition given to RunUntil doubles as the recorder: on each check
 * it notes a grave's phase, saved status and openness whenever the phase has changed.
 */
using FuneralHome.Tests.SceneBuilding;

namespace FuneralHome.Tests.Gameplay.Burial;

public class BurialPhaseTests
{
    // Grave_1 open and the tutorial's zones bought (resetting), so guests come at once.
    private const string Save =
        "{\"income\":0,\"savedGraves\":[{\"name\":\"Grave_1\",\"status\":1},{\"name\":\"Grave_3\",\"status\":0},{\"name\":\"Grave_4\",\"status\":0}]}";

    [Fact]
    public void A_played_burial_walks_its_phases_in_order_and_the_save_follows_them()
    {
        using var game = new GameSceneFixture(prepareFolder: f => GameSceneFixture.WriteSave(f, Save));
        // Each list starts with the present state, so phases[^1] below always has an entry to
        // compare with.
        var seen = game.World.Graves.ToDictionary(g => g, g => new List<(BurialPhase Phase, int Saved, bool Open)> { Now(g) });

        bool cycled = game.RunUntil(() =>
        {
            foreach (var (grave, phases) in seen)
            {
                if (grave.Phase != phases[^1].Phase)
                {
                    phases.Add(Now(grave));
                }
            }
            return seen.Keys.Any(g => g.BurialsFinished == 1 && g.Phase == BurialPhase.Idle);
        }, maxSeconds: 200);

        Assert.True(cycled, "a burial should run its course");
        // Which grave gets the burial is left to the game, so it is looked up afterwards.
        var buried = seen.Keys.First(g => g.BurialsFinished == 1);
        // Entries before the first open idle are skipped, since a grave may still be resetting or
        // closed when the recording starts. The saved status stays open through the funeral and
        // changes only with Resetting.
        Assert.Equal(
            [
                (BurialPhase.Idle, (int)GraveState.Open, true),
                (BurialPhase.Placing, (int)GraveState.Open, false),
                (BurialPhase.Shovelling, (int)GraveState.Open, false),
                (BurialPhase.Funeral, (int)GraveState.Open, false),
                (BurialPhase.Resetting, (int)GraveState.Resetting, false),
                (BurialPhase.Idle, (int)GraveState.Open, true),
            ],
            seen[buried].SkipWhile(p => p.Phase != BurialPhase.Idle || !p.Open));

        static (BurialPhase, int, bool) Now(Grave g) => (g.Phase, g.Scene.Singletons.Get<DataSaver>()!.GetGraveStatus(g.Name), g.IsOpen);
    }
}
