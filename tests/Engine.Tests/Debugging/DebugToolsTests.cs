/*
 * Checks the debugging aids that sit on a scene: the time control, the log history, the frame
 * statistics, the overlay accounting and the live counts. TimeControl is tested alone by feeding
 * it real frame times and reading the delta it hands back. The others are reached through
 * scene.Debug and read after Step has run whole frames. Two small components allocate arrays of
 * known size, one in its update and one while drawing gizmos, so that the byte figures can be told
 * apart.
 */
using Engine.Debugging;
using Engine.Physics;
using Engine.Tests.Core;

namespace Engine.Tests.Debugging;

public class DebugToolsTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void Time_control_holds_steps_once_and_scales_within_a_quarter_and_four_times()
    {
        var time = new TimeControl();
        // Advance says whether the game should run this frame, and by how much through the out
        // value.
        Assert.True(time.Advance(0.02f, Frame, out float delta));
        Assert.Equal(0.02f, delta);

        time.Paused = true;
        Assert.False(time.Advance(0.5f, Frame, out _));
        time.StepOnce();
        // A single step uses the fixed frame time and not the 3 s that really passed; the next
        // call finds the step used up and holds again.
        Assert.True(time.Advance(3f, Frame, out delta));
        Assert.Equal(Frame, delta);
        Assert.False(time.Advance(0.02f, Frame, out _));

        time.Paused = false;
        // Ten calls are enough to run into the limit: 0.01 s becomes 0.04 s, a factor of 4 and no
        // more.
        for (int i = 0; i < 10; i++)
        {
            time.Faster();
        }
        Assert.True(time.Advance(0.01f, Frame, out delta));
        Assert.Equal(0.04f, delta, 6);
        for (int i = 0; i < 10; i++)
        {
            time.Slower();
        }
        Assert.Equal(0.25f, time.Scale);
    }

    [Fact]
    public void The_recent_log_keeps_the_newest_lines_and_filters_by_level_and_text()
    {
        var log = new MemoryLogSink();
        using var scene = TestScenes.New(log);
        var history = scene.Debug.RecentLog;
        for (int i = 0; i < LogHistory.Capacity + 20; i++)
        {
            scene.Log.Info($"line {i}");
        }
        scene.Log.Warning("Coffin stuck at the belt");
        scene.Log.Error("save failed");

        Assert.Equal(LogHistory.Capacity, history.Count);
        // Capacity + 22 lines were logged in all, so the oldest 22, numbers 0 to 21, are gone and
        // index 0 is the oldest one kept.
        Assert.Equal("line 22", history[0].Message);

        var shown = new List<LogLine>();
        history.MinimumLevel = LogLevel.Warning;
        // Filter replaces what the list held, which lets the test reuse it for each query.
        history.Filter(shown);
        Assert.Equal(["Coffin stuck at the belt", "save failed"], shown.Select(l => l.Message));

        history.MinimumLevel = LogLevel.Debug;
        // Matches "Coffin" too, so case is ignored.
        history.Text = "COFFIN";
        history.Filter(shown);
        Assert.Equal(LogLevel.Warning, Assert.Single(shown).Level);

        history.Text = "line";
        history.Filter(shown, max: 3);
        // The maximum keeps the newest matches, still oldest first. These numbers rest on a
        // capacity of 500, whose last info line is 519; change the capacity and they must change
        // too.
        Assert.Equal(["line 517", "line 518", "line 519"], shown.Select(l => l.Message));
    }

    [Fact]
    public void Statistics_measure_phases_and_allocation_only_while_enabled()
    {
        using var scene = TestScenes.New();
        scene.CreateObject("allocates").AddComponent<Allocator>();
        var stats = scene.Debug.Statistics;
        scene.Step(Frame);
        Assert.Equal(0, stats.FramesMeasured);
        Assert.Equal(0, stats.AllocatedBytes);

        stats.Enabled = true;
        scene.Step(Frame);
        scene.Step(Frame);

        Assert.Equal(2, stats.FramesMeasured);
        // The figure is wide on purpose: the component's 100,000 bytes must fit, along with
        // whatever else the frame allocates.
        Assert.InRange(stats.AllocatedBytes, 64 * 1024, 1024 * 1024);
        Assert.True(stats.PhaseMilliseconds(FramePhase.Update) > 0);
        Assert.True(stats.FrameMilliseconds(1) >= stats.PhaseMilliseconds(FramePhase.Update));
    }

    [Fact]
    public void What_the_overlays_allocate_is_reported_apart_and_left_out_of_the_games_figure()
    {
        using var scene = TestScenes.New();
        scene.CreateObject("allocates").AddComponent<Allocator>();
        scene.CreateObject("drawn").AddComponent<AllocatingGizmo>();
        var stats = scene.Debug.Statistics;
        stats.Enabled = true;
        scene.Gizmos.Shown = true;
        scene.Step(Frame);
        scene.Step(Frame);

        // The gizmo's 400,000 bytes would push this far past 140,000 if counted as the game's. The
        // range also shows that the figure is per frame, since two frames together would reach
        // 200,000.
        Assert.InRange(stats.AllocatedBytes, 100_000, 140_000);
        Assert.InRange(stats.OverlayBytes, 400_000, 440_000);

        scene.Gizmos.Shown = false;
        scene.Step(Frame);
        // Once gizmos are hidden the overlay figure falls back to 0, so it does not add up over
        // time.
        Assert.Equal(0, stats.OverlayBytes);
        Assert.InRange(stats.AllocatedBytes, 100_000, 140_000);
    }

    [Fact]
    public void Live_counts_and_named_counters_read_the_scene()
    {
        using var scene = TestScenes.New();
        var body = scene.CreateObject("ball");
        body.AddComponent<Rigidbody>();
        body.AddComponent<SphereCollider>();
        scene.CreateObject("floor").AddComponent<BoxCollider>(b => b.Size = new System.Numerics.Vector3(10f, 1f, 10f));
        int pooled = 3;
        scene.Debug.AddCounter("coffin pool", () => pooled);
        // The same name replaces the earlier counter: one is left, and it reads 3 · 2 = 6.
        scene.Debug.AddCounter("coffin pool", () => pooled * 2);
        for (int i = 0; i < 3; i++)
        {
            scene.Step(Frame);
        }

        var counts = scene.Debug.Sample();

        // The floor has a collider but no rigidbody, hence one body against two colliders.
        Assert.Equal((1, 2), (counts.Bodies, counts.Colliders));
        Assert.Equal(1, counts.ContactPairs);
        Assert.Equal(6, Assert.Single(scene.Debug.Counters).Read());
    }

    private sealed class Allocator : Component
    {
        public byte[]? Last;

        /// <summary>
        /// Storing the array in a field lets it outlive the call, so it has to be a real heap
        /// allocation.
        /// </summary>
        protected override void OnFrameUpdate() => Last = new byte[100_000];
    }

    private sealed class AllocatingGizmo : Component
    {
        public byte[]? Last;

        protected override void OnGizmos(Gizmos gizmos) => Last = new byte[400_000];
    }
}
