/*
 * Follows StateGameController through its states: Prepare, Playing, Pause and GameEnded. A start
 * request creates a level at once or after unloading the old one, but the session and the state
 * change only in a later frame, so tests step one frame for a first load and two when a level must
 * be unloaded first. The other thread is playerAchievedLevel, the stored index of the last level
 * won, from which StartNextLevel picks the level after it. FlowScene records the state changes and
 * provides the levels.
 */
using Engine;
using Quorvel.Utils;
using static Quorvel.StateGameController;

namespace Quorvel.Tests.Template;

public class StateGameControllerTests
{
    [Fact]
    public void First_run_plays_level_zero_and_the_state_changes_only_once_it_has_loaded()
    {
        using var f = new FlowScene();
        // -1 means that no level has been won yet, so the next level is -1 + 1 = 0.
        Assert.Equal(-1, f.Controller.playerAchievedLevel.Value);
        Assert.Equal(State.Prepare, f.Controller.CurrentState);

        f.Controller.StartNextLevel();
        // The level object exists right after the call, but CurrentSession stays null until the
        // next frame; code that runs in between must allow for that.
        Assert.Single(f.LiveLevels());
        Assert.Equal(State.Prepare, f.Controller.CurrentState);
        Assert.Null(f.Controller.CurrentSession);

        f.Step();
        Assert.Equal(State.Playing, f.Controller.CurrentState);
        Assert.Equal(0, f.CurrentIndex);
        Assert.Same(f.LiveLevels()[0], f.Controller.CurrentSession!.LevelController);
        Assert.Equal([State.Playing], f.Changes);
    }

    [Fact]
    public void Loading_runner_is_a_child_of_the_controller_and_not_kept_across_scene_changes()
    {
        using var f = new FlowScene();
        var runner = f.ControllerObject.GetComponentInChildren<CoroutineRunner>();
        Assert.NotNull(runner);
        Assert.Same(f.ControllerObject.Transform, runner.Transform.Parent);
        // The runner must go away with its scene, or its loading coroutines could outlive the
        // controller they belong to.
        Assert.False(runner.SceneObject.SurvivesSceneChange);
    }

    [Fact]
    public void A_win_of_the_last_level_loops_back_to_the_first_and_unloads_the_old_one()
    {
        using var f = new FlowScene();
        // Stored 1 makes level 2 next, which is the last of the three.
        f.Controller.playerAchievedLevel.Value = 1;
        f.Controller.StartNextLevel();
        f.Step();
        Assert.Equal(2, f.CurrentIndex);
        var played = f.CurrentLevel;

        f.Finish(won: true);
        Assert.Equal(State.GameEnded, f.Controller.CurrentState);
        Assert.Equal(2, f.Controller.playerAchievedLevel.Value);

        f.Controller.StartNextLevel();
        // The state stays GameEnded during the swap. The first frame below destroys the old level
        // and the second brings the new one into play, so the two never overlap.
        Assert.Equal(State.GameEnded, f.Controller.CurrentState);
        f.Step();
        Assert.True(played.SceneObject.IsDestroyed);
        f.Step();
        Assert.Equal(0, f.CurrentIndex);
        Assert.Single(f.LiveLevels());
        Assert.Equal([State.Playing, State.GameEnded, State.Playing], f.Changes);
    }

    [Fact]
    public void A_loss_keeps_the_achieved_level_so_the_same_level_plays_again()
    {
        using var f = new FlowScene();
        f.Controller.StartNextLevel();
        f.Step();
        f.Finish(won: true);
        f.Controller.StartNextLevel();
        f.Step(2);
        Assert.Equal(1, f.CurrentIndex);

        f.Finish(won: false);
        // The value is still 0 from the first win, so 0 + 1 gives level 1 again.
        Assert.Equal(0, f.Controller.playerAchievedLevel.Value);
        f.Controller.StartNextLevel();
        f.Step(2);
        Assert.Equal(1, f.CurrentIndex);
    }

    [Fact]
    public void Winning_an_earlier_level_sets_the_achieved_level_back_to_it()
    {
        using var f = new FlowScene();
        f.Controller.playerAchievedLevel.Value = 2;
        f.Controller.StartLevel(f.Asset(1));
        f.Step();
        f.Finish(won: true);
        // The stored index is overwritten, not kept at its highest: 2 becomes 1, and
        // StartNextLevel would then play level 2 again.
        Assert.Equal(1, f.Controller.playerAchievedLevel.Value);
    }

    /// <summary>
    /// The next index is the stored one plus one. -2 gives -1, which lies before the list and must
    /// still start level 0. int.MaxValue gives 2147483648, which no longer fits an int; its
    /// remainder by 3 is 2, the expected level.
    /// </summary>
    [Theory]
    [InlineData(-2, 0)]
    [InlineData(-3, 0)]
    [InlineData(int.MinValue, 0)]
    [InlineData(int.MaxValue, 2)]
    public void A_stored_achieved_level_out_of_range_still_starts_a_level(int stored, int expectedIndex)
    {
        using var f = new FlowScene();
        // Written straight to the preferences, past the controller, to imitate a damaged save. The
        // key must match the one behind playerAchievedLevel.
        f.Scene.Preferences.SetInt("PLAYER_ACHIEVED_LEVEL", stored);

        f.Controller.StartNextLevel();
        f.Step();

        Assert.Equal(State.Playing, f.Controller.CurrentState);
        Assert.Equal(expectedIndex, f.CurrentIndex);
    }

    [Fact]
    public void The_achieved_level_is_remembered_across_runs()
    {
        // Both scenes share this store, which stands for the disk between two runs. The first
        // scene is disposed before the second one opens.
        var files = new MemoryFileStore();
        using (var first = new FlowScene(files: files))
        {
            first.Controller.StartNextLevel();
            first.Step();
            first.Finish(won: true);
        }
        using var second = new FlowScene(files: files);
        // The default of -1 differs from the expected 0, so a value that was not saved would show.
        Assert.Equal(0, second.Scene.Preferences.GetInt("PLAYER_ACHIEVED_LEVEL", -1));
        second.Controller.StartNextLevel();
        second.Step();
        Assert.Equal(1, second.CurrentIndex);
    }

    [Fact]
    public void Two_starts_in_one_frame_load_only_the_first()
    {
        using var f = new FlowScene();
        // The first request is still loading when the others arrive, and they are dropped, not
        // queued: level 1 plays even after further frames.
        f.Controller.StartLevel(f.Asset(1));
        f.Controller.StartLevel(f.Asset(2));
        f.Controller.StartNextLevel();
        f.Step(2);
        Assert.Single(f.LiveLevels());
        Assert.Equal(1, f.CurrentIndex);
    }

    [Fact]
    public void Pause_and_resume_act_only_from_playing_and_pause()
    {
        using var f = new FlowScene();
        // Nothing has been loaded yet, so both calls must do nothing, even without a session.
        f.Controller.Pause();
        f.Controller.Resume();
        Assert.Equal(State.Prepare, f.Controller.CurrentState);

        f.Controller.StartNextLevel();
        f.Step();
        // Resume is ignored during play, and so are the second Pause and the second Resume. The
        // level must hear one call of each kind, not one per request.
        f.Controller.Resume();
        f.Controller.Pause();
        f.Controller.Pause();
        Assert.Equal(State.Pause, f.Controller.CurrentState);
        f.Controller.Resume();
        f.Controller.Resume();
        Assert.Equal(["pause", "resume"], f.CurrentLevel.Calls);

        f.Finish(won: true);
        f.Controller.Pause();
        f.Controller.Resume();
        Assert.Equal(State.GameEnded, f.Controller.CurrentState);
        Assert.Equal([State.Playing, State.Pause, State.Playing, State.GameEnded], f.Changes);
        // The session outlives the end of its level, so CurrentLevel can still be read in
        // GameEnded.
        Assert.Equal(["pause", "resume"], f.CurrentLevel.Calls);
    }

    [Fact]
    public void A_level_that_ends_while_paused_goes_straight_to_ended()
    {
        using var f = new FlowScene();
        f.Controller.StartNextLevel();
        f.Step();
        f.Controller.Pause();
        f.Finish(won: false);
        // There is no Playing between Pause and GameEnded: the controller notices the end of a
        // level in a pause too.
        Assert.Equal([State.Playing, State.Pause, State.GameEnded], f.Changes);
    }

    [Fact]
    public void Listeners_of_the_end_still_see_the_old_achieved_level()
    {
        using var f = new FlowScene();
        f.Controller.StartNextLevel();
        f.Step();
        // A start value that the controller never stores here, so a listener that did not run
        // can't pass for one that saw -1.
        int seen = int.MinValue;
        f.Controller.StateChanged += () => seen = f.Controller.playerAchievedLevel.Value;
        f.Finish(won: true);
        // StateChanged is raised before the win is stored. A listener that needs the index of the
        // level just ended must take it from the session, not from playerAchievedLevel.
        Assert.Equal(-1, seen);
        Assert.Equal(0, f.Controller.playerAchievedLevel.Value);
    }

    [Fact]
    public void Starting_a_level_while_one_plays_replaces_it_silently_and_forgets_the_old_one()
    {
        using var f = new FlowScene();
        f.Controller.StartLevel(f.Asset(0));
        f.Step();
        var old = f.CurrentLevel;

        f.Controller.StartLevel(f.Asset(1));
        // The first frame unloads the old level and the second puts the new one into play.
        f.Step(2);
        Assert.True(old.SceneObject.IsDestroyed);
        Assert.Equal(1, f.CurrentIndex);
        Assert.Equal(State.Playing, f.Controller.CurrentState);
        // The state was Playing before and after the swap, so no second change is raised.
        Assert.Equal([State.Playing], f.Changes);

        // The earlier game loop was stopped, so the old level can no longer end the new one's play.
        old.EndLevel();
        f.Step();
        Assert.Equal(State.Playing, f.Controller.CurrentState);

        // The new level's own loop must still work after the old one was stopped.
        f.Finish(won: true);
        Assert.Equal(State.GameEnded, f.Controller.CurrentState);
        Assert.Equal(1, f.Controller.playerAchievedLevel.Value);
    }

    [Fact]
    public void Without_a_storage_the_next_level_is_not_loaded_and_a_warning_says_why()
    {
        using var f = new FlowScene(withStorage: false);
        f.Controller.StartNextLevel();
        f.Step();
        // A missing storage is reported as a warning and not thrown, and the controller stays in
        // Prepare.
        Assert.Contains((LogLevel.Warning, "LevelStorage is null"), f.Log.Lines);
        Assert.Empty(f.LiveLevels());
        Assert.Equal(State.Prepare, f.Controller.CurrentState);
    }
}
