namespace Engine.Tests.Core;

/// <summary>What a component's destruction takes with it: its hooks in order, its delayed calls, its routines and its place in the frame.</summary>
public class DestroyedComponentTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_live_component_destroyed_on_its_own_is_disabled_then_destroyed_and_hears_nothing_after()
    {
        using var scene = TestScenes.New();
        var journal = new List<string>();
        var o = scene.CreateObject("o");
        var probe = o.AddComponent<Probe>(p => { p.journal = journal; p.label = "p"; });
        var stays = o.AddComponent<Probe>(p => { p.journal = journal; p.label = "q"; });
        scene.Step(Frame);
        journal.Clear();

        scene.DestroyImmediate(probe);
        Assert.Equal(["p:disable", "p:destroy"], journal);
        journal.Clear();
        scene.Step(Frame);
        scene.Step(Frame);

        Assert.DoesNotContain(journal, j => j.StartsWith("p:", StringComparison.Ordinal));
        Assert.Contains("q:update", journal);
        Assert.Same(stays, o.GetComponent<Probe>());
    }

    [Fact]
    public void Delayed_calls_and_routines_of_a_destroyed_component_never_run()
    {
        using var scene = TestScenes.New();
        var o = scene.CreateObject("o");
        var caller = o.AddComponent<Caller>();
        scene.Step(Frame);
        caller.InvokeAfter(nameof(Caller.Ring), 0.05f);
        caller.StartRoutine(caller.Count());

        // Destroyed at the end of this frame; until then it still runs as usual.
        scene.Destroy(caller);
        scene.Step(Frame);
        Assert.True(caller.IsDestroyed);
        // Its pending call is dropped at once rather than kept, with the component, until it falls due.
        Assert.False(caller.IsInvoking(nameof(Caller.Ring)));
        int countedBefore = caller.Counted;
        for (int i = 0; i < 10; i++)
        {
            scene.Step(Frame);
        }

        Assert.Equal(0, caller.Rung);
        Assert.Equal(countedBefore, caller.Counted);
    }

    private sealed class Caller : Component
    {
        public int Rung { get; private set; }

        public int Counted { get; private set; }

        public void Ring() => Rung++;

        public System.Collections.IEnumerator Count()
        {
            while (true)
            {
                yield return null;
                Counted++;
            }
        }
    }
}
