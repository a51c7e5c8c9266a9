/*
 * Tests what the player sees and hears around the controller: the game-over screen and its
 * buttons, the end sounds, the win effect and the analytics events. Most tests build a
 * PresentedFlow, call Begin and Finish, click a button and step two frames so the old level
 * unloads and the new one loads. Comparing the whole analytics list also shows that nothing was
 * reported twice. The last test leaves out the controller and checks the warning of each presenter
 * by itself.
 */
using Engine;
using Engine.UI;
using Quorvel.Template;
using Quorvel.Tests.Analytics;
using static Quorvel.StateGameController;

namespace Quorvel.Tests.Template;

public class PresenterTests
{
    [Fact]
    public void The_manager_starts_the_first_level_before_the_first_frame_with_the_screen_hidden()
    {
        using var p = new PresentedFlow();
        // The fixture never assigns this field, so the manager must have found the controller on
        // its own object.
        Assert.Same(p.Controller, p.Manager.gameController);
        p.Begin();
        Assert.Equal(State.Playing, p.Controller.CurrentState);
        Assert.Equal(0, p.Flow.CurrentIndex);
        Assert.False(p.ScreenShown);
        Assert.Equal(["level_started 0"], p.Analytics);
    }

    [Fact]
    public void A_loss_shows_the_screen_with_replay_only_and_replay_plays_the_same_level()
    {
        using var p = new PresentedFlow();
        p.Begin();
        p.Finish(won: false);
        Assert.True(p.ScreenShown);
        Assert.True(p.ReplayOffered);
        Assert.False(p.NextOffered);
        Assert.True(p.LoseSound.IsPlaying);
        Assert.False(p.WinSound.IsPlaying);
        Assert.False(p.WinParticle.IsPlaying);

        p.ReplayButton.Click();
        // Two frames are enough to swap the levels but not to end the fade, so the screen is
        // checked only after 40 more.
        p.Flow.Step(2);
        Assert.Equal(State.Playing, p.Controller.CurrentState);
        Assert.Equal(0, p.Flow.CurrentIndex);
        Assert.Single(p.Flow.LiveLevels());
        p.Flow.Step(40);
        Assert.False(p.ScreenShown);
        // A replay counts as a new start, with the same index as the level that was lost.
        Assert.Equal(["level_started 0", "level_failed 0", "level_started 0"], p.Analytics);
    }

    [Fact]
    public void A_win_offers_both_buttons_next_moves_on_and_loops_after_the_last_level()
    {
        using var p = new PresentedFlow();
        p.Begin();
        // The expected index runs 1, 2, 3, and 3 % 3 gives 0: a win of the last level leads back
        // to the first.
        for (int expected = 1; expected <= 3; expected++)
        {
            p.Finish(won: true);
            Assert.True(p.ReplayOffered);
            Assert.True(p.NextOffered);
            Assert.True(p.WinSound.IsPlaying);
            Assert.True(p.WinParticle.IsPlaying);
            // Stopped by hand so that IsPlaying in the next round proves that this win started the
            // effect, not an earlier one.
            p.WinParticle.Stop();
            p.NextButton.Click();
            p.Flow.Step(2);
            Assert.Equal(expected % 3, p.Flow.CurrentIndex);
        }
        Assert.Equal(
            ["level_started 0", "level_achieved 0", "level_started 1", "level_achieved 1",
             "level_started 2", "level_achieved 2", "level_started 0"],
            p.Analytics);
    }

    /// <summary>
    /// The last number is the count of frames between the clicks: 0 is a double tap in one frame, 2
    /// is just after the new level has loaded, and 20 is later still.
    /// </summary>
    [Theory]
    [InlineData("next", "next", 0)]
    [InlineData("replay", "replay", 0)]
    [InlineData("next", "replay", 2)]
    [InlineData("replay", "replay", 2)]
    [InlineData("replay", "replay", 20)]
    public void The_game_over_buttons_act_once_per_screen(string first, string second, int framesBetween)
    {
        using var p = new PresentedFlow();
        p.Begin();
        p.Finish(won: true);
        Button Of(string name) => name == "next" ? p.NextButton : p.ReplayButton;
        // Only the first click decides: next leads from level 0 to 1, replay stays at 0.
        int expected = first == "next" ? 1 : 0;

        Of(first).Click();
        p.Flow.Step(framesBetween);
        // With fewer than two frames the new level has not been loaded yet, so there is no
        // instance to remember.
        var loaded = framesBetween >= 2 ? Assert.Single(p.Flow.LiveLevels()) : null;
        // A second tap in the same frame, or while the screen fades out over the level just loaded.
        Of(second).Click();
        p.Flow.Step(40);

        Assert.Equal(State.Playing, p.Controller.CurrentState);
        Assert.Equal(expected, p.Flow.CurrentIndex);
        var level = Assert.Single(p.Flow.LiveLevels());
        if (loaded is not null)
        {
            // The index alone would not reveal a second load of the same level; the same instance
            // does.
            Assert.Same(loaded, level);
        }
        Assert.Equal(["level_started 0", "level_achieved 0", $"level_started {expected}"], p.Analytics);

        // The next screen takes a tap again.
        p.Finish(won: true);
        p.NextButton.Click();
        p.Flow.Step(2);
        // The first click led to level 0 or 1, so one more next gives 1 or 2 and never passes the
        // end of the three levels.
        Assert.Equal(expected + 1, p.Flow.CurrentIndex);
    }

    [Fact]
    public void Replay_after_a_win_plays_the_same_level_and_a_second_win_keeps_its_index()
    {
        using var p = new PresentedFlow();
        // Must be set before Begin, because the manager picks the first level from it: achieved 0
        // means that level 1 is next.
        p.Controller.playerAchievedLevel.Value = 0;
        p.Begin();
        Assert.Equal(1, p.Flow.CurrentIndex);
        p.Finish(won: true);
        p.ReplayButton.Click();
        p.Flow.Step(2);
        Assert.Equal(1, p.Flow.CurrentIndex);
        p.Finish(won: true);
        // Winning level 1 twice stores 1 both times; the value is the index of the level won, not
        // a count of wins.
        Assert.Equal(1, p.Controller.playerAchievedLevel.Value);
    }

    [Fact]
    public void Pause_and_resume_hide_the_screen_again_and_report_the_start_again()
    {
        using var p = new PresentedFlow();
        p.Begin();
        // Drops what the start of the game recorded, so the list holds only the effects of the
        // pause and the resume.
        p.ScreenEvents.Clear();
        p.Controller.Pause();
        p.Controller.Resume();
        // Two state changes give two "hidden" events without a "hide" before them: the screen is
        // hidden at once, with no fade and no frame stepped.
        Assert.Equal(["hidden", "hidden"], p.ScreenEvents);
        // Resuming returns to Playing, which the emitter reports as a start, so a "level_started"
        // event does not always mean a newly loaded level.
        Assert.Equal(["level_started 0", "level_started 0"], p.Analytics);
    }

    [Fact]
    public void Without_an_analytics_manager_the_flow_goes_on()
    {
        using var p = new PresentedFlow(withAnalytics: false);
        p.Begin();
        p.Finish(won: true);
        p.NextButton.Click();
        p.Flow.Step(2);
        Assert.Equal(1, p.Flow.CurrentIndex);
        Assert.DoesNotContain(p.Flow.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Starting_a_level_during_play_makes_no_presenter_react()
    {
        using var p = new PresentedFlow();
        p.Begin();
        p.ScreenEvents.Clear();
        p.Controller.StartLevel(p.Flow.Asset(2));
        p.Flow.Step(3);
        Assert.Equal(2, p.Flow.CurrentIndex);
        // The state stays Playing when one level replaces another, so no state change reaches the
        // presenters. As a result the start of level 2 is missing from the analytics.
        Assert.Empty(p.ScreenEvents);
        Assert.Equal(["level_started 0"], p.Analytics);
    }

    [Fact]
    public void The_sound_presenter_stops_listening_once_destroyed()
    {
        using var p = new PresentedFlow();
        p.Begin();
        // Destroyed before the level ends, so a subscription left on the controller would still
        // play the sound and fail the test.
        p.Flow.Scene.DestroyImmediate(p.Sound);
        p.Finish(won: false);
        Assert.False(p.LoseSound.IsPlaying);
    }

    [Fact]
    public void The_game_over_screen_sets_its_title_and_raises_its_buttons_as_events()
    {
        using var p = new PresentedFlow();
        var heard = new List<string>();
        p.GameOver.Replay += () => heard.Add("replay");
        p.GameOver.Next += () => heard.Add("next");
        p.GameOver.SetTitle("Level complete");
        p.Visibility.ShowImmediately();
        Assert.Equal("Level complete", p.GameOver.title!.Content);
        p.ReplayButton.Click();
        p.NextButton.Click();
        // Both clicks are raised during a single showing, so GameOverUI does not itself limit a
        // screen to one tap.
        Assert.Equal(["replay", "next"], heard);
    }

    [Fact]
    public void A_copy_of_a_live_game_over_screen_raises_each_click_once_on_the_copy()
    {
        using var p = new PresentedFlow();
        // The source is already live when it is copied, so the copy has to connect to its own
        // button, and only once: no connection would give 0 replays and a double one 2.
        var copy = p.Flow.Scene.Copy(p.GameOver);
        copy.GetComponent<Quorvel.UI.CanvasGroupVisibility>()!.ShowImmediately();
        int replays = 0;
        copy.Replay += () => replays++;
        copy.replayButton!.Click();
        Assert.Equal(1, replays);
        // The field must point to the button inside the copy, or a click on one screen would be
        // raised by the other.
        Assert.NotSame(p.ReplayButton, copy.replayButton);
    }

    /// <summary>
    /// Each row holds the presenter's type name, a function that adds it and the end of its
    /// warning, which names the effect that will be missing.
    /// </summary>
    public static TheoryData<string, Func<SceneObject, Component>, string> ControllerlessPresenters => new()
    {
        { nameof(StateBasedGameLoopManager), o => o.AddComponent<StateBasedGameLoopManager>(), "the game will not start" },
        { nameof(StateBasedAnalyticsEmitter), o => o.AddComponent<StateBasedAnalyticsEmitter>(), "nothing will be reported" },
        { nameof(StateBasedWinParticleController), o => o.AddComponent<StateBasedWinParticleController>(), "the win effect will not play" },
        { nameof(StateBasedLevelEndSoundFX), o => o.AddComponent<StateBasedLevelEndSoundFX>(), "no level-end sound will play" },
    };

    [Theory]
    [MemberData(nameof(ControllerlessPresenters))]
    public void A_presenter_without_a_controller_says_what_will_not_happen_and_stays_quiet(
        string presenter, Func<SceneObject, Component> add, string withoutIt)
    {
        var log = new MemoryLogSink();
        using var scene = new Scene(new SceneOptions { LogSinks = [log] });
        add(scene.CreateObject("Presenter"));

        // One frame is stepped so that the component's start-up code has run before the log is
        // read.
        scene.Step(1f / 60);

        // Comparing the full list proves that there is exactly one warning, with the object's name
        // in it.
        Assert.Equal([$"{presenter} on 'Presenter' has no game controller; {withoutIt}."], log.Messages(LogLevel.Warning));
        Assert.Empty(log.Messages(LogLevel.Error));
    }
}
