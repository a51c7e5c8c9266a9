/*
 * Plays yards through to their result and checks what follows: the game-over screen, sounds,
 * counts of wins and losses, analytics and the yard loaded next. Wins come from the autopilot, the
 * loss from steering the player into the guard. The first test opens two fixtures one after the
 * other on the same folder, so the second shows what was kept. A yard is held in a local before it
 * ends, because f.Yard returns another object once the next one loads.
 */
using System.Numerics;
using Engine;
using Quorvel;
using Quorvel.Showcase;

namespace Quorvel.Showcase.Tests;

public class LevelFlowTests
{
    private static readonly StateGameController.State GameEnded = StateGameController.State.GameEnded;
    private static readonly StateGameController.State Playing = StateGameController.State.Playing;

    [Fact]
    public void A_yard_won_shows_the_game_over_screen_with_next_which_loads_the_next_yard_and_the_win_is_kept()
    {
        // The folder has to outlive the first fixture so the second can read it. Both are disposed
        // before the finally block deletes it, even when an assertion fails.
        string folder = ShowcaseFixture.NewFolder();
        try
        {
            using (var f = new ShowcaseFixture(folder, autopilot: true))
            {
                f.Frames(2);
                Assert.Equal(0, f.World.CurrentYardIndex);
                var firstYard = f.Yard;

                Assert.True(f.RunUntil(() => f.World.Controller.CurrentState == GameEnded, 30), "the first yard never ended");
                Assert.True(firstYard.IsVictory());
                Assert.Equal((1, 0), (f.World.LevelsWon, f.World.LevelsLost));
                Assert.True(f.World.WinSound.IsPlaying);
                Assert.False(f.World.LoseSound.IsPlaying);
                Assert.True(f.World.WinEffect.IsPlaying);
                Assert.True(Vector3.Distance(firstYard.GoalPosition, f.World.WinEffect.Transform.Position) < 1f);

                // The autopilot waits a moment on the screen; the screen has faded in by then and offers both buttons.
                Assert.True(f.RunUntil(() => f.World.GameOverVisibility.TargetAlpha == 1f && !f.World.GameOverVisibility.IsFading, 2));
                Assert.True(f.World.GameOver.nextButton!.SceneObject.ActiveSelf);
                Assert.True(f.World.GameOver.replayButton!.SceneObject.ActiveSelf);
                Assert.Equal("Yard cleared!", f.World.GameOver.title!.Content);
                // Holds the index of the yard won, so 0 stands for the first yard; the losing test
                // reads -1, where nothing has been won.
                Assert.Equal(0, f.World.Controller.playerAchievedLevel.Value);

                // The test taps nothing here: the autopilot presses NEXT, and the wait gives it
                // time to do so.
                Assert.True(f.RunUntil(() => f.World.Controller.CurrentState == Playing, 5), "NEXT was never tapped");
                f.Frames(2);
                Assert.Equal(1, f.World.CurrentYardIndex);
                // The old yard must be gone, or two yards would run in one scene.
                Assert.False(firstYard.SceneObject.IsAlive());
                Assert.Single(f.Scene.FindComponents<YardLevel>());
                Assert.Equal(0f, f.World.GameOverVisibility.TargetAlpha);
                Assert.Equal(["level_started 0", "level_achieved 0", "level_started 1"], f.Analytics.Received);
            }

            // A new start goes on with the yard after the one won.
            using (var again = new ShowcaseFixture(folder))
            {
                // Nothing has been won in this fixture, so an index of 1 can only come from the
                // folder.
                again.Frames(2);
                Assert.Equal(1, again.World.CurrentYardIndex);
            }
        }
        finally
        {
            ShowcaseFixture.DeleteFolder(folder);
        }
    }

    [Fact]
    public void Running_into_the_guard_loses_the_yard_and_replay_loads_it_afresh()
    {
        using var f = new ShowcaseFixture();
        f.Frames(2);
        var yard = f.Yard;
        var guard = yard.guardMachines[0].Transform;
        // The push is aimed at the guard again on each poll, since both move, until the catch ends
        // the yard.
        Assert.True(f.RunUntil(() =>
        {
            f.Push(guard.Position - yard.Player!.Position);
            return f.World.Controller.CurrentState == GameEnded;
        }, 20), "the guard never caught the player");
        f.ReleaseStick();

        Assert.False(yard.IsVictory());
        Assert.Equal((0, 1), (f.World.LevelsWon, f.World.LevelsLost));
        Assert.True(f.World.LoseSound.IsPlaying);
        Assert.False(f.World.WinEffect.IsPlaying);
        Assert.Equal("Caught!", f.World.GameOver.title!.Content);
        // A lost yard offers only replay; the win above shows both buttons.
        Assert.False(f.World.GameOver.nextButton!.SceneObject.ActiveSelf);
        Assert.Equal(-1, f.World.Controller.playerAchievedLevel.Value);
        // Nothing moves once the yard is over.
        var at = yard.Player!.Position;
        f.Seconds(1);
        Assert.True(Vector3.Distance(at, yard.Player.Position) < 0.05f);

        f.Tap(f.World.GameOver.replayButton!);
        f.Frames(2);

        Assert.Equal(Playing, f.World.Controller.CurrentState);
        Assert.Equal(0, f.World.CurrentYardIndex);
        // The index is the same but the object is not: replay builds the yard again instead of
        // resetting the old one, so the ended state cannot carry over.
        Assert.NotSame(yard, f.Yard);
        Assert.False(f.Yard.Ended);
        Assert.True(Vector3.Distance(f.World.Content.Yards[0].PlayerStart.ToVector3(), f.Yard.Player!.Position) < 0.2f);
        Assert.Equal(["level_started 0", "level_failed 0", "level_started 0"], f.Analytics.Received);
    }

    [Fact]
    public void The_autopilot_clears_every_yard_and_tours_the_menu_on_the_way()
    {
        using var f = new ShowcaseFixture(autopilot: true);
        var pagesSeen = new HashSet<int>();
        var yardsPlayed = new List<int>();
        // The failure message is put together after RunUntil returns, so it reports the final
        // counts.
        Assert.True(f.RunUntil(() =>
        {
            // A page counts as seen only while the menu is open; CurrentTab can be read when it is
            // closed too.
            if (f.World.Menu.IsOpen)
            {
                pagesSeen.Add(f.World.Tabview.CurrentTab);
            }
            // Repeats in a row are dropped, so playing the same yard twice running leaves one
            // entry.
            if (yardsPlayed.Count == 0 || yardsPlayed[^1] != f.World.CurrentYardIndex)
            {
                yardsPlayed.Add(f.World.CurrentYardIndex);
            }
            return f.World.LevelsWon >= 4;
        }, 120), $"won {f.World.LevelsWon}, lost {f.World.LevelsLost}");

        Assert.Equal(1, f.Autopilot!.ToursTaken);
        Assert.Equal([0, 1, 2], pagesSeen.Order());
        // After the second yard the tour picks the carousel's next card (yard 2) and plays it again, then goes on.
        Assert.Equal([-1, 0, 1, 2], yardsPlayed);
        // Results are newest first, so the latest four are taken and turned round into playing
        // order. Index 1 appears twice here because each run has its own record, while yardsPlayed
        // lists it once. The -1 at the head of that list is the index before any yard has loaded.
        Assert.Equal([0, 1, 1, 2], f.World.Records.Results.Take(4).Reverse().Select(r => r.YardIndex));
        Assert.False(f.World.Menu.IsOpen);
        // The session's runs sit on top of the sample history.
        Assert.Equal(1000 + f.World.LevelsWon + f.World.LevelsLost, f.World.Results.ItemCount);
    }
}
