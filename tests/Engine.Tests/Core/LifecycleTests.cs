/*
 * Tests the life of scene objects and components through the public Scene calls: creation,
 * enabling, start, the frame phases, timed and nested destruction, activation, pausing and
 * quitting. Most of the evidence comes from Probe components that append "label:hook" lines to a
 * list, which a test may clear to watch only what follows. A test drives time itself by passing a
 * delta to scene.Step, so the number of physics steps follows from the deltas it has passed so
 * far.
 */
namespace Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Shorter than the 0.02 s physics step that the expected counts here fit, so a fresh scene may
    /// pass its first such frame without a physics step.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_batch_is_created_and_enabled_before_any_start_and_starts_come_before_the_first_update()
    {
        using var scene = TestScenes.New();
        var journal = new List<string>();
        var root = scene.CreateObject("root");
        // The root is switched off before components are added, which holds back their create and
        // enable hooks. The child's component waits too, because its parent is inactive.
        root.SetActive(false);
        var a = root.AddComponent<Probe>(p => { p.journal = journal; p.label = "a"; });
        var child = scene.CreateObject("child", root.Transform);
        child.AddComponent<Probe>(p => { p.journal = journal; p.label = "b"; });
        Assert.Empty(journal);

        // SetActive runs the hooks before it returns, and it does so in two passes: creates for
        // the whole batch, then enables. A component can therefore rely on its batch neighbours
        // having been created by the time it is enabled.
        root.SetActive(true);
        Assert.Equal(["a:create", "b:create", "a:enable", "b:enable"], journal);

        // Start is left to the next frame. Physics entries are filtered out because this test is
        // about the order of start, update and late update.
        scene.Step(Frame);
        Assert.Equal(
            ["a:create", "b:create", "a:enable", "b:enable", "a:start", "b:start", "a:update", "b:update", "a:late", "b:late"],
            journal.Where(j => !j.EndsWith(":physics", StringComparison.Ordinal)));
        Assert.Equal(ComponentState.Started, a.State);
    }

    [Fact]
    public void One_frame_runs_physics_steps_then_updates_then_routines_then_late_updates()
    {
        using var scene = TestScenes.New();
        var journal = new List<string>();
        var o = scene.CreateObject("o");
        var probe = o.AddComponent<Probe>(p => { p.journal = journal; p.label = "p"; });
        probe.StartRoutine(Recorder(journal));
        scene.Step(Frame);
        journal.Clear();

        // The earlier frame left 1/60 s over, so 0.04 s more makes about 0.0567 s. That holds two
        // steps of 0.02 s and falls short of a third.
        scene.Step(0.04f);
        Assert.Equal(["p:physics", "p:physics", "p:update", "routine", "p:late"], journal);

        static System.Collections.IEnumerator Recorder(List<string> journal)
        {
            while (true)
            {
                yield return null;
                journal.Add("routine");
            }
        }
    }

    /// <summary>
    /// With 0.02 s steps, 0.02 gives one step, and 0.05 gives two with 0.01 s left in the
    /// accumulator. Each case needs a fresh scene, since time left from an earlier frame would
    /// change the count.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1)]
    [InlineData(0.05f, 2)]
    [InlineData(1f, 8)]
    public void Physics_steps_follow_an_accumulator_of_fixed_steps_capped_at_eight(float frame, int expectedSteps)
    {
        using var scene = TestScenes.New();
        var journal = new List<string>();
        scene.CreateObject("o").AddComponent<Probe>(p => { p.journal = journal; p.label = "p"; });
        scene.Clock.TimeScale = 1f;
        // Frames longer than a third of a second are clamped, so one second gives at most 16 steps; the cap keeps 8.
        scene.Step(frame);
        Assert.Equal(expectedSteps, journal.Count(j => j == "p:physics"));
    }

    /// <summary>
    /// Frames last 0.25 s here. A delay of 0.5 runs out exactly as frame 2 ends, while 0.6 is still
    /// pending at 0.5 and goes when frame 3 ends at 0.75. A delay of 0 still waits for the end of
    /// the first frame.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.25f, 1)] // due exactly at the end of the first frame
    [InlineData(0.5f, 2)]
    [InlineData(0.6f, 3)]
    public void Timed_destroys_land_at_the_end_of_the_frame_their_delay_runs_out_in(float delay, int frames)
    {
        using var scene = TestScenes.New();
        var doomed = scene.CreateObject("doomed");
        var alongside = scene.CreateObject("alongside");
        scene.Destroy(doomed, delay);
        scene.Destroy(alongside, delay);

        // Steps through all frames but the last, so a destroy that lands a frame early fails here;
        // the step after the loop is the one that must remove both objects.
        for (int i = 1; i < frames; i++)
        {
            scene.Step(0.25f);
            Assert.False(doomed.IsDestroyed, $"gone after {i} frames");
        }
        scene.Step(0.25f);

        Assert.True(doomed.IsDestroyed);
        Assert.True(alongside.IsDestroyed, "one due in the same frame goes too");
    }

    [Fact]
    public void A_hitch_is_clamped_for_game_time_and_the_steps_it_owes_past_the_cap_are_dropped()
    {
        using var scene = TestScenes.New();
        var journal = new List<string>();
        scene.CreateObject("o").AddComponent<Probe>(p => { p.journal = journal; p.label = "p"; });
        scene.Step(Frame);

        scene.Step(5f);

        // The clamp applies to scaled frame time and so to Clock.Time, while the unscaled delta
        // reports the full 5 s.
        Assert.Equal(SceneClock.MaxFrameDelta, scene.Clock.FrameDeltaTime);
        Assert.Equal(5f, scene.Clock.UnscaledDeltaTime);
        Assert.Equal(Frame + SceneClock.MaxFrameDelta, scene.Clock.Time, 4);
        journal.Clear();
        // The next ordinary frame is not made to catch up on the steps the cap refused.
        scene.Step(Frame);
        // Either count is right, because it depends on the fraction of a step left over. Had the
        // refused steps been kept, about nine would still be owed and this frame would run
        // several.
        Assert.InRange(journal.Count(j => j == "p:physics"), 0, 1);
    }

    [Fact]
    public void Time_scale_zero_stops_physics_steps_and_scaled_time()
    {
        using var scene = TestScenes.New();
        var journal = new List<string>();
        scene.CreateObject("o").AddComponent<Probe>(p => { p.journal = journal; p.label = "p"; });
        // Only scaled time stands still: updates still run in each of the ten frames, and unscaled
        // time grows to 10/60 s.
        scene.Clock.TimeScale = 0f;
        for (int i = 0; i < 10; i++)
        {
            scene.Step(Frame);
        }
        Assert.DoesNotContain("p:physics", journal);
        Assert.Equal(0f, scene.Clock.Time);
        Assert.Equal(10 * Frame, scene.Clock.UnscaledTime, 4);
        Assert.Equal(10, journal.Count(j => j == "p:update"));
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_and_the_frame_goes_on()
    {
        var log = new MemoryLogSink();
        // The absorbing mode is needed here, as it lets the scene log a callback's exception and
        // carry on.
        using var scene = TestScenes.Absorbing(log);
        var journal = new List<string>();
        scene.CreateObject("bad").AddComponent<Probe>(p =>
        {
            p.journal = journal;
            p.label = "bad";
            p.OnUpdate = _ => throw new InvalidOperationException("boom");
        });
        scene.CreateObject("good").AddComponent<Probe>(p => { p.journal = journal; p.label = "good"; });
        scene.Step(Frame);
        Assert.Contains("good:update", journal);
        Assert.Contains("good:late", journal);
        // The log entry has to carry both the exception text and the quoted name, so that a fault
        // can be traced to its object.
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("boom") && m.Contains("'bad'"));
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame_and_then_disables_and_destroys()
    {
        using var scene = TestScenes.New();
        var journal = new List<string>();
        var target = scene.CreateObject("target");
        target.AddComponent<Probe>(p => { p.journal = journal; p.label = "t"; });
        // The destroy request comes from inside another component's update, in the middle of the
        // frame, which is the case where removing the target at once would cost it its late
        // update.
        scene.CreateObject("killer").AddComponent<Probe>(p =>
        {
            p.journal = journal;
            p.label = "k";
            p.OnUpdate = _ => scene.Destroy(target);
        });
        scene.Step(Frame);

        // Still in play for the rest of the frame it was destroyed in: late update ran.
        Assert.Contains("t:late", journal);
        Assert.True(target.IsDestroyed);
        Assert.Equal(["t:disable", "t:destroy"], journal.Where(j => j is "t:disable" or "t:destroy"));
        // By the time Step returns the object is also gone from lookup by name, not just marked as
        // destroyed.
        Assert.Null(scene.Find("target"));

        journal.Clear();
        scene.Step(Frame);
        Assert.DoesNotContain(journal, j => j.StartsWith("t:", StringComparison.Ordinal));
    }

    [Fact]
    public void An_object_destroyed_by_a_destroy_hook_goes_in_the_same_end_of_frame()
    {
        using var scene = TestScenes.New();
        var journal = new List<string>();
        var follower = scene.CreateObject("follower");
        follower.AddComponent<Probe>(p => { p.journal = journal; p.label = "f"; });
        var leader = scene.CreateObject("leader");
        leader.AddComponent<DestroysOnDestroy>(d => d.other = follower);
        // Starts both components before the destruction, so the next step deals with the destroy
        // chain alone.
        scene.Step(Frame);

        scene.Destroy(leader);
        scene.Step(Frame);

        Assert.True(leader.IsDestroyed);
        Assert.True(follower.IsDestroyed);
        // The follower is asked for only while the leader is being destroyed, so the end of frame
        // must also take in requests made during its own work. Each hook must appear once.
        Assert.Equal(["f:disable", "f:destroy"], journal.Where(j => j is "f:disable" or "f:destroy"));
        journal.Clear();
        scene.Step(Frame);
        Assert.Empty(journal);
    }

    private sealed class DestroysOnDestroy : Component
    {
        [Designer]
        public SceneObject? other;

        /// <summary>
        /// Runs during the end-of-frame destruction, which puts a new request in while earlier ones
        /// are being carried out.
        /// </summary>
        protected override void OnDestroyed() => Scene.Destroy(other);
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_children_and_reactivating_enables_them_without_new_creation()
    {
        using var scene = TestScenes.New();
        var journal = new List<string>();
        var parent = scene.CreateObject("parent");
        var child = scene.CreateObject("child", parent.Transform);
        var probe = child.AddComponent<Probe>(p => { p.journal = journal; p.label = "c"; });
        scene.Step(Frame);
        journal.Clear();

        // Only the parent is switched off. The child follows through ActiveInHierarchy, and its
        // component is disabled before SetActive returns.
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.False(probe.IsActiveAndEnabled);
        scene.Step(Frame);
        // The list was cleared before the switch, so a lone disable entry shows that the step ran
        // no update or physics hook on the inactive component.
        Assert.Equal(["c:disable"], journal);

        parent.SetActive(true);
        Assert.Equal(["c:disable", "c:enable"], journal);
        scene.Step(Frame);
        Assert.Contains("c:update", journal);
        Assert.DoesNotContain("c:create", journal);
        // Create and start belong to the first activation. Code that must run again on
        // reactivation has to sit in the enable hook.
        Assert.DoesNotContain("c:start", journal);
    }

    [Fact]
    public void A_template_stays_out_of_play()
    {
        using var scene = TestScenes.New();
        var journal = new List<string>();
        var template = scene.CreateTemplate("template");
        // Adding a component to a template runs no hook, not even create, and FindComponent passes
        // over it.
        template.AddComponent<Probe>(p => { p.journal = journal; p.label = "t"; });
        scene.Step(Frame);
        Assert.Empty(journal);
        Assert.False(template.ActiveInHierarchy);
        Assert.Null(scene.FindComponent<Probe>());
    }

    [Fact]
    public void Pause_resume_and_quit_reach_live_components_once()
    {
        using var scene = TestScenes.New();
        var journal = new List<string>();
        scene.CreateObject("o").AddComponent<Probe>(p => { p.journal = journal; p.label = "p"; });
        // No frame has been stepped yet, so these notices reach a component that has been enabled
        // but not started. The repeated Pause and Quit must add nothing, which makes both calls
        // harmless to repeat.
        scene.Pause();
        scene.Pause();
        scene.Resume();
        scene.RequestQuit();
        scene.Quit();
        scene.Quit();
        Assert.Equal(["p:pause", "p:resume", "p:quit"], journal.Where(j => j is "p:pause" or "p:resume" or "p:quit"));
    }
}
