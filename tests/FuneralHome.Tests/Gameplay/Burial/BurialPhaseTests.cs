using FuneralHome.Tests.SceneBuilding;

namespace FuneralHome.Tests.Gameplay.Burial;

public class BurialPhaseTests
{
    [Fact]
    public void A_played_burial_walks_its_phases_in_order_and_the_save_follows_them()
    {
        using var game = new GameSceneFixture(prepareFolder: f =>
            GameSceneFixture.WriteSave(f, "{\"income\":0,\"savedGraves\":[{\"name\":\"Grave_1\",\"status\":1}]}"));
        var grave = game.Grave("Grave_1");
        var seen = new List<(BurialPhase Phase, int Saved, bool Trigger)> { (grave.Phase, Saved(), grave.IsOpen) };

        bool cycled = game.RunUntil(() =>
        {
            if (grave.Phase != seen[^1].Phase)
            {
                seen.Add((grave.Phase, Saved(), grave.IsOpen));
            }
            return grave.BurialsFinished == 1 && grave.Phase == BurialPhase.Idle;
        }, maxSeconds: 200);

        Assert.True(cycled, $"the burial should run its course; phases seen: {string.Join(", ", seen)}");
        Assert.Equal(
            [
                (BurialPhase.Idle, (int)GraveState.Open, true),
                (BurialPhase.Placing, (int)GraveState.Open, false),
                (BurialPhase.Shovelling, (int)GraveState.Open, false),
                (BurialPhase.Funeral, (int)GraveState.Open, false),
                (BurialPhase.Resetting, (int)GraveState.Resetting, false),
                (BurialPhase.Idle, (int)GraveState.Open, true),
            ],
            seen);

        int Saved() => DataSaver.Instance!.GetGraveStatus(grave.Name);
    }
}
