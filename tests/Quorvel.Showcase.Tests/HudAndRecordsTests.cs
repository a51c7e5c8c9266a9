/*
 * Follows what the player is told about runs: the yard named in the header, the yard cards and the
 * results list. The first test starts a yard from the menu and loses it on purpose, so that a run
 * is recorded and can be compared with the time measured here. The second looks at a fresh start,
 * where the history holds only sample runs.
 */
using Engine;
using Quorvel;
using Quorvel.Showcase;

namespace Quorvel.Showcase.Tests;

public class HudAndRecordsTests
{
    [Fact]
    public void A_yard_chosen_from_the_menu_is_named_in_the_header_and_its_run_is_timed_from_its_own_start()
    {
        using var f = new ShowcaseFixture();
        var hud = f.Scene.FindComponent<HudPresenter>()!;
        f.Frames(2);
        Assert.Equal("YARD 1 OF 3", hud.levelTitle!.Content);
        Assert.Equal(f.World.Content.Yards[0].Name, hud.levelName!.Content);
        // Time spent in the first yard: if the clock of the run did not restart with the second
        // one, these seconds would push run.Seconds beyond the 0.2 tolerance below.
        f.Seconds(3);

        // Mid-yard: open the menu, step the carousel to the second yard and play it.
        f.Tap(f.World.Menu.openButton!);
        f.Seconds(0.5);
        f.Tap(f.World.Levels.next!);
        f.Seconds(0.5);
        f.Tap(f.World.Levels.play!);
        Assert.True(f.RunUntil(() => f.World.CurrentYardIndex == 1, 2));
        float started = f.Scene.Clock.Time;
        f.Frames(1);
        Assert.Equal("YARD 2 OF 3", hud.levelTitle.Content);
        Assert.Equal(f.World.Content.Yards[1].Name, hud.levelName.Content);

        var yard = f.Yard;
        var guard = yard.guardMachines[0].Transform;
        Assert.True(f.RunUntil(() =>
        {
            f.Push(guard.Position - yard.Player!.Position);
            return f.World.Controller.CurrentState == StateGameController.State.GameEnded;
        }, 20), "the guard never caught the player");
        f.ReleaseStick();

        // The newest run comes first, ahead of the samples, and is number 1 because samples use up
        // no numbers.
        var run = f.World.Records.Results[0];
        Assert.False(run.IsSample);
        Assert.Equal(1, run.Number);
        Assert.Equal(f.World.Content.Yards[1].Name, run.YardName);
        Assert.Equal(f.Scene.Clock.Time - started, run.Seconds, 0.2f);
    }

    [Fact]
    public void A_fresh_start_counts_no_sample_run_as_a_record_and_marks_sample_rows_as_such()
    {
        using var f = new ShowcaseFixture();
        f.Frames(2);
        f.Tap(f.World.Menu.openButton!);
        f.Seconds(0.5);

        Assert.All(f.World.Levels.cards, c => Assert.EndsWith("not cleared yet", c.status!.Content, StringComparison.Ordinal));
        f.Tap(f.World.Tabbar.tabButtons[1].btn!);
        f.Seconds(0.5);
        var rows = f.World.Results.GetAllView().ConvertAll(v => v.GetComponent<ResultRowView>()!);
        // Assert.All passes on an empty list, so the rows must be shown to exist first.
        Assert.NotEmpty(rows);
        Assert.All(rows, r => Assert.Equal("sample", r.number!.Content));
        // The rows cover only the runs in view; this covers the whole history.
        Assert.All(f.World.Records.Results, r => Assert.True(r.IsSample));
    }
}
