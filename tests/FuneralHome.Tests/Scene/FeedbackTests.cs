/*
 * Watches pay and unlock effects while the autopilot plays, and compares the drawing order of
 * canvases in a scene without it. The pay test needs its steps in order: the first unlock is
 * caught before any pay shows, then the income is read, and only then does the test wait for it to
 * rise.
 */
using Engine;
using Engine.UI;

namespace FuneralHome.Tests.SceneBuilding;

/// <summary>Pay, unlocks and world-anchored circles read as a player expects, on the real scene.</summary>
public class FeedbackTests
{
    [Fact]
    public void Pay_landing_pops_a_plus_amount_over_the_counter_and_an_unlock_bursts_sparkles()
    {
        using var game = new GameSceneFixture();
        var pop = game.Scene.FindComponent<IncomePop>()!;
        var celebrations = game.Scene.FindComponents<UnlockCelebration>();

        Assert.True(game.RunUntil(() => celebrations.Any(c => c.Celebrations > 0), 40), "the autopilot buys a tutorial pad");
        var first = celebrations.Single(c => c.Celebrations > 0);
        Assert.True(first.sparkles!.IsPlaying);
        Assert.Equal(0, pop.ShownAmount);

        int before = game.Scene.Singletons.Get<IncomeUI>()!.CurrentIncome;
        Assert.True(game.RunUntil(() => game.Scene.Singletons.Get<IncomeUI>()!.CurrentIncome > before, 120), "a guest pays");
        // One more frame lets the pop react to the new income; the gain is read after it, so pay
        // landing in that frame counts too.
        game.Host.RunFrames(1);
        int gained = game.Scene.Singletons.Get<IncomeUI>()!.CurrentIncome - before;
        // Pay landing close together adds up into one "+N".
        Assert.True(pop.ShownAmount >= gained, $"shows +{pop.ShownAmount} for {gained} landed");
        Assert.True(pop.label!.Enabled);
        Assert.Equal("+" + pop.ShownAmount, pop.label.Content);
        game.Seconds(IncomePop.ShowSeconds * 3);
        // New pay may arrive during the wait, so a label still showing is allowed as long as it
        // has an amount.
        Assert.True(!pop.label.Enabled || pop.ShownAmount > 0);
    }

    [Fact]
    public void Circles_and_rings_that_follow_the_world_are_drawn_beneath_the_hud()
    {
        using var game = new GameSceneFixture(autopilot: false);
        game.Host.RunFrames(1);
        // Takes the order of the canvas the component sits under; a lower number is drawn beneath
        // a higher one.
        int CanvasOrder(Component c) => c.GetComponentInParent<Canvas>()!.SortOrder;
        int hud = CanvasOrder(game.Scene.Singletons.Get<IncomeUI>()!);
        Assert.True(CanvasOrder(game.Scene.Singletons.Get<ProgressCircleUI>()!) < hud);
        Assert.All(game.World.Graves, g => Assert.True(CanvasOrder(g.resettingFill!) < hud));
        Assert.True(CanvasOrder(game.Scene.Singletons.Get<CryButton>()!) == hud);
    }
}
