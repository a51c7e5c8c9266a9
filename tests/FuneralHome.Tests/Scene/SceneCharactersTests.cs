/*
 * Compares, on each poll of a running game, the lists kept by SceneCharacters with a fresh
 * component search of the same scene, so a missed arrival or departure shows up while play goes
 * on.
 */
namespace FuneralHome.Tests.SceneBuilding;

/// <summary>The live list of characters, in the real game played by the autopilot while guests come and go.</summary>
public sealed class SceneCharactersTests
{
    [Fact]
    public void The_live_lists_hold_exactly_the_characters_a_scene_search_finds_as_guests_arrive_and_leave()
    {
        using var game = new GameSceneFixture();
        var live = SceneCharacters.For(game.Scene);
        var seen = new HashSet<Guest>();
        var gone = new HashSet<Guest>();
        bool Watch()
        {
            var criers = game.Scene.FindComponents<Crier>();
            var guests = game.Scene.FindComponents<Guest>();
            // Sets ignore order and hide repeats, so the count check after each comparison is what
            // catches a character listed twice.
            Assert.Equal(criers.ToHashSet(), live.Criers.ToHashSet());
            Assert.Equal(criers.Count, live.Criers.Count);
            Assert.Equal(guests.ToHashSet(), live.Guests.ToHashSet());
            Assert.Equal(guests.Count, live.Guests.Count);
            seen.UnionWith(guests);
            // The set still holds guests that the search no longer returns, which is how a
            // destroyed one can be found here.
            gone.UnionWith(seen.Where(g => g.IsDestroyed));
            return game.World.Burials == 1 && gone.Count > 0;
        }
        Assert.True(game.RunUntil(Watch, maxSeconds: 240), "a burial should finish and its guests leave");
        Assert.NotEmpty(live.Guests);
        Assert.DoesNotContain(live.Guests, g => g.IsDestroyed);
        Assert.Contains(live.Criers, c => c.GetComponent<Guest>() is null);
    }
}
