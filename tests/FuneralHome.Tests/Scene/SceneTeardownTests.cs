using System.Runtime.CompilerServices;
using Engine;
using FuneralHome.Tests.Reliability;
using Quorvel.Analytics;
using Xunit.Abstractions;

namespace FuneralHome.Tests.SceneBuilding;

[Collection(HeapMeasuringCollection.Name)]
public sealed class SceneTeardownTests(ITestOutputHelper output)
{
    private const int Scenes = 12;
    // One grave open and the tutorial's zones bought, so guests come at once.
    private const string OpenGraveSave =
        "{\"income\":0,\"savedGraves\":[{\"name\":\"Grave_1\",\"status\":1},{\"name\":\"Grave_3\",\"status\":0},{\"name\":\"Grave_4\",\"status\":0}]}";

    [Fact]
    public void A_dozen_funeral_homes_built_played_and_disposed_leave_flat_memory_and_nothing_reachable()
    {
        var scenes = new List<WeakReference>();
        var heap = new long[Scenes];
        for (int i = 0; i < Scenes; i++)
        {
            var (scene, subscribers, ownAnalytics) = PlayOneAndDispose(seed: i + 1);
            scenes.Add(scene);
            heap[i] = SettledHeap();
            // Each scene hears only its own coffins and reports to its own analytics.
            // The do-nothing subscriber and the coffin in play: the same in every scene, not one more per scene.
            Assert.Equal(2, subscribers);
            Assert.True(ownAnalytics, $"scene {i + 1} reported analytics through a manager of its own");
            Assert.Null(Scene.Current);
        }

        output.WriteLine($"heap after each disposal (MiB): {string.Join(", ", heap.Select(h => (h / 1048576.0).ToString("0.0")))}");
        Assert.All(scenes, s => Assert.False(s.IsAlive, "a disposed scene is still reachable"));
        // Leaking each scene grew the heap by ~10 MiB a scene; flat means the last is within noise of the second.
        Assert.InRange(heap[^1] - heap[1], long.MinValue, 4L * 1048576);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference Scene, int CoffinSubscribers, bool OwnAnalytics) PlayOneAndDispose(int seed)
    {
        var game = new GameSceneFixture(seed: seed, prepareFolder: f => GameSceneFixture.WriteSave(f, OpenGraveSave));
        int entered = 0;
        Action<Corpse> count = _ => entered++;
        var hub = game.Scene.Singletons.GetOrAdd<Corpse.EnteredCoffinHub>();
        hub.Raised += count;
        Assert.True(game.RunUntil(() => entered > 0, maxSeconds: 90), "a corpse should reach a coffin");
        hub.Raised -= count;
        int subscribers = hub.SubscriberCount;
        bool ownAnalytics = game.Scene.Singletons.Get<AnalyticsManager>() is { } manager && manager.Scene == game.Scene && !manager.IsDestroyed;
        var scene = new WeakReference(game.Scene);

        game.Dispose();

        // Teardown ran the coffin's destroy hook, which let go of the event.
        Assert.Equal(1, hub.SubscriberCount);
        return (scene, subscribers, ownAnalytics);
    }

    private static long SettledHeap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
