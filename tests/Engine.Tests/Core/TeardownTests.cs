/*
 * Checks Scene.Dispose as a whole: the order of hooks, the end of running work, the limit on
 * endless object making, and the refusal to dispose inside a frame. Most of the tests fill a
 * scene, dispose it from outside a frame and then read the scene object, whose roots, counts and
 * IsDisposed flag stay readable. The last one calls Dispose from a component's update instead and
 * expects an exception. Probe supplies the journal entries and the update callback, while Breeder
 * makes a new copy of itself each time it is destroyed.
 */
using System.Numerics;
using Engine.Tweens;

namespace Engine.Tests.Core;

public class TeardownTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void Dispose_disables_every_object_then_destroys_every_object_and_leaves_templates_silent()
    {
        var journal = new List<string>();
        var scene = TestScenes.New();
        var root = scene.CreateObject("root");
        root.AddComponent<Probe>(p => { p.journal = journal; p.label = "root"; });
        var child = scene.CreateObject("child", root.Transform);
        child.AddComponent<Probe>(p => { p.journal = journal; p.label = "child"; });
        var other = scene.CreateObject("other");
        other.AddComponent<Probe>(p => { p.journal = journal; p.label = "other"; });
        var sleeping = scene.CreateObject("sleeping");
        sleeping.AddComponent<Probe>(p => { p.journal = journal; p.label = "sleeping"; });
        // Switched off before the first step, so it is already inactive at teardown: its journal
        // shows a destroy but no disable.
        sleeping.SetActive(false);
        var template = scene.CreateTemplate("template");
        template.AddComponent<Probe>(p => { p.journal = journal; p.label = "template"; });
        scene.Step(Frame);
        // Drops the entries from set-up and the first frame, leaving just those of teardown.
        journal.Clear();

        scene.Dispose();

        // Two full passes, each with the parent before its child. The template writes nothing, yet
        // the next check finds it destroyed as well.
        Assert.Equal(
            ["root:disable", "child:disable", "other:disable", "root:destroy", "child:destroy", "other:destroy", "sleeping:destroy"],
            journal);
        Assert.All([root, child, other, sleeping, template], o => Assert.True(o.IsDestroyed));
        Assert.Empty(scene.Roots);
    }

    [Fact]
    public void Dispose_ends_routines_delayed_calls_and_tweens_without_their_completions()
    {
        var scene = TestScenes.New();
        var probe = scene.CreateObject("o").AddComponent<Probe>();
        int resumed = 0;
        bool completed = false;
        probe.StartRoutine(Forever());
        // Both tweens last 5 s and the scene runs for 1/60 s, so a completion could come from
        // Dispose alone.
        probe.Transform.Move(Vector3.One, 5f).OnComplete(() => completed = true);
        scene.Tweens.Value(0f, 1f, 5f, _ => { }).OnComplete(() => completed = true);
        scene.Step(Frame);

        scene.Dispose();

        Assert.Equal(0, scene.Routines.RunningCount);
        Assert.Equal(0, scene.Tweens.ActiveCount);
        Assert.False(completed);
        Assert.True(scene.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => scene.Step(Frame));

        System.Collections.IEnumerator Forever()
        {
            while (true)
            {
                resumed++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Objects_made_by_destroy_hooks_are_torn_down_too_and_a_hook_that_keeps_making_them_cannot_hang_teardown()
    {
        var log = new MemoryLogSink();
        var scene = TestScenes.New(log);
        scene.CreateObject("breeder").AddComponent<Breeder>();

        scene.Dispose();

        Assert.Empty(scene.Roots);
        // Each destroyed breeder leaves another, so teardown must give up at some point; the
        // warning shows that it did, and the roots are empty all the same.
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("Teardown left", StringComparison.Ordinal));
    }

    [Fact]
    public void Disposing_inside_a_frame_is_refused_with_what_to_do_instead()
    {
        using var scene = TestScenes.New();
        Exception? refused = null;
        // Record.Exception catches the refusal within the update, so it reaches the assertions
        // rather than leaving the hook as a component error.
        scene.CreateObject("o").AddComponent<Probe>(p => p.OnUpdate = _ => refused = Record.Exception(scene.Dispose));

        scene.Step(Frame);

        Assert.IsType<InvalidOperationException>(refused);
        Assert.Contains("RequestQuit", refused!.Message, StringComparison.Ordinal);
        // The refused call must leave the scene usable; the using declaration then disposes it
        // outside the frame.
        Assert.False(scene.IsDisposed);
    }

    private sealed class Breeder : Component
    {
        protected override void OnDestroyed() => Scene.CreateObject("offspring").AddComponent<Breeder>();
    }
}
