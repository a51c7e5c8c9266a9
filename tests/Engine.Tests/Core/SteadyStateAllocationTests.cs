/*
 * Checks two properties of switching object branches on and off. Repeated searches and switches
 * must allocate no managed memory, which is measured with the thread's allocation counter around
 * warmed-up work. A hook may also switch a second branch while the first is still being activated,
 * which is read from the order of entries two probes write to one journal.
 */
namespace Engine.Tests.Core;

public class SteadyStateAllocationTests
{
    [Fact]
    public void Searching_children_and_switching_a_branch_off_and_on_allocate_nothing_once_warm()
    {
        using var scene = TestScenes.New();
        var root = scene.CreateObject("root");
        for (int i = 0; i < 4; i++)
        {
            var child = scene.CreateObject($"child {i}", root.Transform);
            child.AddComponent<Marker>();
            scene.CreateObject("grandchild", child.Transform).AddComponent<Marker>();
        }
        void Work(int times)
        {
            for (int i = 0; i < times; i++)
            {
                // The tree holds no Probe, so the search cannot stop early at a match among the
                // eight descendants.
                _ = root.GetComponentInChildren<Probe>();
                _ = scene.Find("missing");
                root.SetActive(false);
                root.SetActive(true);
            }
        }
        // Two unmeasured rounds absorb one-time costs, such as buffers growing to size, before the
        // counter is read.
        Work(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Work(10);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(scene.FindComponents<Marker>(), m => Assert.True(m.IsActiveAndEnabled));
    }

    [Fact]
    public void A_hook_that_switches_another_branch_during_activation_leaves_both_branches_whole()
    {
        using var scene = TestScenes.New();
        var journal = new List<string>();
        var other = scene.CreateObject("other");
        other.SetActive(false);
        scene.CreateObject("other child", other.Transform).AddComponent<Probe>(p => { p.journal = journal; p.label = "o"; });
        var root = scene.CreateObject("root");
        root.SetActive(false);
        root.AddComponent<Switcher>(s => s.target = other);
        scene.CreateObject("root child", root.Transform).AddComponent<Probe>(p => { p.journal = journal; p.label = "r"; });

        // Switcher sits on the root itself, so its create hook runs before the child's and puts
        // both "o" entries ahead of the "r" ones.
        root.SetActive(true);

        Assert.Equal(["o:create", "o:enable", "r:create", "r:enable"], journal);
        // The two branches are separate roots, so this adds "r:disable" alone and "o:disable"
        // waits for the next call.
        root.SetActive(false);
        other.SetActive(false);
        Assert.Equal(["o:create", "o:enable", "r:create", "r:enable", "r:disable", "o:disable"], journal);
    }

    private sealed class Marker : Component
    {
    }

    /// <summary>Switches another object on from inside its own creation, while its batch is still running.</summary>
    private sealed class Switcher : Component
    {
        [Designer]
        public SceneObject? target;

        protected override void OnCreate() => target?.SetActive(true);
    }
}
