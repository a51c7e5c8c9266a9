/*
 * Plays the game's levels through a GameFixture and checks what the player sees and what is kept
 * afterwards. Each test steers with held keys or lets the clock run, waits for the game-over
 * screen, then reads the level's outcome, the HUD texts and the achieved level. The order of the
 * steps matters, because every assertion reads the live scene as it stands at that moment. One
 * test hands the same MemoryFileStore to two fixtures in turn, which is how progress passes from
 * the first game to the second.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Quorvel;

namespace QuorvelGame.Tests;

/// <summary>The two levels played through the real scene: winning, losing, and the game-over screen between them.</summary>
public sealed class LevelFlowTests
{
    [Fact]
    public void Steering_with_the_keys_to_the_flag_wins_and_next_loads_the_second_level()
    {
        using var game = new GameFixture();
        Assert.Equal(0, game.World.CurrentLevelIndex);
        Assert.Equal(StateGameController.State.Playing, game.State);

        Assert.True(game.World.Hud.Banner.SceneObject.ActiveInHierarchy, "no GO! at the start");
        foreach (var point in game.Level.route)
        {
            Assert.True(game.WalkWithKeys(point.At), $"the worker did not get to {point.At}");
        }
        // The banner shown at the start must be gone by the time the route is walked, so the later
        // check at the second level proves it came back.
        Assert.False(game.World.Hud.Banner.SceneObject.ActiveInHierarchy);
        // About 25 puffs were kicked up on the way; the pool made only the few in the air at once.
        var dust = game.Level.worker!.GetComponent<DustTrail>()!;
        Assert.InRange(dust.PuffsMade, 1, 8);

        Assert.True(game.RunUntilGameOverShown());
        Assert.Equal(LevelOutcome.Delivered, game.Level.Outcome);
        // The achieved level is a zero-based index: 0 means the first level is won, while the
        // losing test below expects -1.
        Assert.Equal(0, game.World.Controller.playerAchievedLevel.Value);
        Assert.Equal("DELIVERED!", game.World.Hud.GameOver.title!.Content);
        Assert.True(game.World.Hud.GameOver.nextButton!.SceneObject.ActiveInHierarchy);
        Assert.Equal(1, game.World.Records.LevelsWon);

        game.Tap(game.World.Hud.GameOver.nextButton);
        // Thirty frames leave time for the next level to load. The check on visibility further
        // down reads the target alpha, so it does not depend on how far a fade has got.
        game.Host.RunFrames(30);
        Assert.Equal(1, game.World.CurrentLevelIndex);
        Assert.Equal(StateGameController.State.Playing, game.State);
        Assert.Equal(0f, game.World.Hud.GameOverVisibility.TargetAlpha);
        Assert.True(game.World.Hud.Banner.SceneObject.ActiveInHierarchy, "no GO! at the second level");
        Assert.Contains(game.Log.Lines, l => l.Message.StartsWith("Level 'First Delivery' ended: Delivered", StringComparison.Ordinal));
        Assert.Empty(game.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_score_on_screen_counts_each_delivery_and_the_next_run_starts_from_it()
    {
        var files = new MemoryFileStore();
        using (var first = new GameFixture(files: files))
        {
            Assert.Equal("Delivered: 0", first.World.Hud.Score.Content);
            foreach (var point in first.Level.route)
            {
                Assert.True(first.WalkWithKeys(point.At), $"the worker did not get to {point.At}");
            }
            Assert.True(first.RunUntilGameOverShown());
            Assert.Equal("Delivered: 1", first.World.Hud.Score.Content);
        }

        // With no achieved level given, the start comes from the shared store: the first run won
        // index 0, so this one opens at index 1 with one delivery already on screen.
        using var second = new GameFixture(achievedLevel: null, files: files);
        Assert.Equal("Delivered: 1", second.World.Hud.Score.Content);
        Assert.Equal(1, second.World.CurrentLevelIndex);
        // One second past the limit is a certain loss if the worker stands still, and a loss must
        // leave the count at 1.
        second.Host.RunSeconds(second.Level.timeLimit + 1f);
        Assert.True(second.RunUntilGameOverShown());
        Assert.Equal("Delivered: 1", second.World.Hud.Score.Content);
    }

    [Fact]
    public void Running_out_of_time_loses_and_replay_restarts_the_same_level_with_the_full_time()
    {
        using var game = new GameFixture();
        var first = game.Level;
        // Stops one second before the hurry hint is due. With a limit of T and a hurry time of H,
        // this runs to T - H - 1, and the next run of H seconds ends at T - 1: the hint has
        // changed but the level is still being played.
        game.Host.RunSeconds(first.timeLimit - HudPresenter.HurrySeconds - 1f);
        Assert.Equal(HudPresenter.DefaultHint, game.World.Hud.Hint.Content);
        game.Host.RunSeconds(HudPresenter.HurrySeconds);
        Assert.Equal(StateGameController.State.Playing, game.State);
        Assert.Equal(HudPresenter.HurryHint, game.World.Hud.Hint.Content);

        Assert.True(game.RunUntilGameOverShown());
        Assert.Equal(LevelOutcome.TimeUp, first.Outcome);
        Assert.False(first.IsVictory());
        Assert.Equal(-1, game.World.Controller.playerAchievedLevel.Value);
        Assert.Equal("TRY AGAIN", game.World.Hud.GameOver.title!.Content);
        Assert.False(game.World.Hud.GameOver.nextButton!.SceneObject.ActiveInHierarchy);

        game.Tap(game.World.Hud.GameOver.replayButton!);
        game.Host.RunFrames(2);
        // The old level is held in a local from before the loss, so this tells a newly built level
        // from the same one reset.
        Assert.NotSame(first, game.Level);
        Assert.Equal(0, game.World.CurrentLevelIndex);
        // Two frames have already run since the tap, so the time left may be slightly under the
        // full limit.
        Assert.InRange(game.Level.TimeLeft, game.Level.timeLimit - 0.5f, game.Level.timeLimit);
        Assert.Equal(1, game.World.Records.LevelsLost);
    }

    [Fact]
    public void A_barrel_that_rolls_into_the_worker_loses_the_level_and_stops_him()
    {
        using var game = new GameFixture(achievedLevel: 0);
        Assert.Equal(1, game.World.CurrentLevelIndex);
        Assert.NotEmpty(game.Level.sweepers);

        // Through the gap, then stand in the barrels' lane until one comes by.
        Assert.True(game.WalkWithKeys(new Vector2(3.6f, -3.4f)));
        Assert.True(game.WalkWithKeys(new Vector2(-4.6f, -1.4f)));
        // The result is ignored on purpose: this walk only has to bring the worker into the lane
        // within 120 frames, and a barrel may stop him short of the point.
        game.WalkWithKeys(new Vector2(-4.6f, 4.6f), maxFrames: 120);
        Assert.True(game.Host.RunUntil(() => game.World.Hud.Hint.Content == HudPresenter.BarrelHint, 600), "no warning as the barrel came");
        Assert.True(game.RunUntilGameOverShown());

        Assert.Equal(LevelOutcome.KnockedOver, game.Level.Outcome);
        // The position is taken after the game-over screen is up, then Up is held for 60 frames. A
        // small drift below 0.3 units is allowed, but walking on is not.
        var at = game.Worker;
        game.Input.HoldKey(Key.Up);
        game.Host.RunFrames(60);
        Assert.True(Vector2.Distance(at, game.Worker) < 0.3f, "the worker kept moving after the level ended");
    }
}
