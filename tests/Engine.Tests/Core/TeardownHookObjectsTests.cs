/*
 * Checks what happens to objects, tweens and preferences that components make from their own
 * OnDisabled and OnDestroyed hooks. Each test builds a scene, steps it one frame, then disposes it
 * or destroys the parent, which sets off the hook in one of the private components below. Where
 * order matters, the component and the probes it makes write to one shared journal list, which the
 * test compares with an exact sequence. The other tests read what outlives teardown: the tween
 * count, a callback counter, or the file store handed to a second scene.
 */
using Engine.Tweens;

namespace Engine.Tests.Core;

/// <summary>What teardown does with objects that its own disable and destroy hooks make while it runs.</summary>
public class TeardownHookObjectsTests
{
    [Fact]
    public void Objects_made_by_disable_and_destroy_hooks_are_all_disabled_then_all_destroyed_and_leave_nothing_behind()
    {
        var log = new MemoryLogSink();
        var scene = TestScenes.New(log);
        var journal = new List<string>();
        scene.CreateObject("maker").AddComponent<Maker>(m => m.Journal = journal);
        scene.Step(1f / 60f);

        scene.Dispose();

        // Both late objects are disabled before either is destroyed, even the one born in the
        // destroy hook. The filter drops their create and enable entries.
        Assert.Equal(
            ["fromDisable:disable", "fromDestroy:disable", "fromDisable:destroy", "fromDestroy:destroy"],
            journal.Where(j => j.StartsWith("from", StringComparison.Ordinal) && (j.EndsWith(":disable", StringComparison.Ordinal) || j.EndsWith(":destroy", StringComparison.Ordinal))));
        Assert.Empty(log.Messages(LogLevel.Warning));
        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.Empty(scene.Roots);
    }

    [Fact]
    public void A_child_made_under_a_dying_parent_by_its_disable_hook_is_destroyed_with_it()
    {
        var scene = TestScenes.New();
        var journal = new List<string>();
        var parent = scene.CreateObject("parent");
        parent.AddComponent<ChildMaker>(m => m.Journal = journal);
        scene.Step(1f / 60f);

        scene.Dispose();

        // Exact equality also proves that no hook ran twice.
        Assert.Equal(["late-child:create", "late-child:enable", "late-child:disable", "late-child:destroy"], journal);
    }

    [Fact]
    public void A_child_made_under_an_object_destroyed_in_play_is_destroyed_with_it_and_no_longer_updated()
    {
        using var scene = TestScenes.New();
        var journal = new List<string>();
        var parent = scene.CreateObject("parent");
        parent.AddComponent<ChildMaker>(m => m.Journal = journal);
        scene.Step(1f / 60f);

        scene.Destroy(parent);
        // Two more frames run after the request; an update entry from the child in either would
        // lengthen the journal and fail the test.
        scene.Step(1f / 60f);
        scene.Step(1f / 60f);

        Assert.Equal(["late-child:create", "late-child:enable", "late-child:disable", "late-child:destroy"], journal);
    }

    [Fact]
    public void A_tween_started_by_a_teardown_hook_is_dropped_with_the_scene()
    {
        var scene = TestScenes.New();
        int ran = 0;
        var o = scene.CreateObject("starter");
        o.AddComponent<Starter>(s => s.OnRan = () => ran++);
        scene.Step(1f / 60f);

        scene.Dispose();

        Assert.Equal(0, ran);
        Assert.Equal(0, scene.Tweens.ActiveCount);
    }

    [Fact]
    public void A_preference_set_by_a_destroy_hook_during_teardown_is_in_the_file()
    {
        var files = new MemoryFileStore();
        var scene = new Scene(new SceneOptions { Files = files, LogSinks = [new MemoryLogSink()] });
        scene.CreateObject("keeper").AddComponent<SavesOnDestroy>();
        scene.Step(1f / 60f);

        scene.Dispose();

        // The second scene shares nothing with the first but the file store, so the 7 must have
        // been written out.
        using var again = new Scene(new SceneOptions { Files = files, LogSinks = [new MemoryLogSink()] });
        Assert.Equal(7, again.Preferences.GetInt("left at"));
    }

    private sealed class SavesOnDestroy : Component
    {
        /// <summary>
        /// Runs inside Dispose, so preferences have to be saved after the destroy hooks; saving
        /// them earlier would lose this value.
        /// </summary>
        protected override void OnDestroyed() => Scene.Preferences.SetInt("left at", 7);
    }

    private sealed class Maker : Component
    {
        public List<string> Journal { get; set; } = [];

        protected override void OnDisabled() => Make("fromDisable");

        protected override void OnDestroyed() => Make("fromDestroy");

        private void Make(string label)
        {
            // The name is the switch: renaming the object in the test would leave the journal
            // empty.
            if (SceneObject.Name != "maker")
            {
                return;
            }
            var made = Scene.CreateObject(label);
            made.AddComponent<Probe>(p => { p.journal = Journal; p.label = label; });
        }
    }

    private sealed class ChildMaker : Component
    {
        public List<string> Journal { get; set; } = [];

        protected override void OnDisabled()
        {
            // Passing Transform parents the new child to the object that is being disabled at that
            // moment.
            var child = Scene.CreateObject("late-child", Transform);
            child.AddComponent<Probe>(p => { p.journal = Journal; p.label = "late-child"; });
        }
    }

    private sealed class Starter : Component
    {
        public Action? OnRan { get; set; }

        protected override void OnDestroyed()
        {
            var other = Scene.CreateObject("tweened");
            // The move lasts 0.01 s, less than one frame of about 0.0167 s, so a single further
            // tween update could finish it and raise the counter.
            other.Transform.Move(System.Numerics.Vector3.One, 0.01f).OnComplete(() => OnRan?.Invoke());
        }
    }
}
