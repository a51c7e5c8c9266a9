/*
 * Tests how a component finds its scene's single instance of a type, through a static Instance
 * property or through Service. One registers itself in its create hook, and Reader reports what
 * both lookups give from inside its own hooks. The cases cover several scenes on one thread,
 * scenes on two threads, a scene passed between threads, and use outside any frame. The last class
 * asserts how many scenes are alive in the process, so it sits in a collection that does not run
 * in parallel.
 */
using System.Runtime.CompilerServices;

namespace Engine.Tests.Core;

/// <summary>Static Instance properties answer for the scene of the running frame or hook, else only for the one scene alive.</summary>
public class SceneLookupTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void Inside_a_frame_or_hook_a_static_instance_and_a_components_service_answer_for_its_own_scene()
    {
        using var a = TestScenes.New();
        var inA = a.CreateObject("one").AddComponent<One>();
        using var b = TestScenes.New();
        var inB = b.CreateObject("one").AddComponent<One>();
        var seen = new List<(string Who, One? Instance, One? Service)>();
        // Each entry starts with the scene's letter, which later decides the instance it must
        // match. Both lookups are made inside the hook, while that scene is the running one.
        Reader Read(Scene scene, string who) =>
            scene.CreateObject("reader").AddComponent<Reader>(r => r.Seen = (hook, r) => seen.Add(($"{who} {hook}", One.Instance, r.Find())));
        Read(a, "a");
        Read(b, "b");

        // The scenes are stepped in the reverse of their creation order, so a lookup that simply
        // returned the first or the latest scene's instance would fail for one of them.
        b.Step(Frame);
        a.Step(Frame);
        b.Pause();
        a.Pause();

        Assert.NotEmpty(seen);
        Assert.All(seen, s =>
        {
            var mine = s.Who.StartsWith('a') ? inA : inB;
            Assert.Same(mine, s.Instance);
            Assert.Same(mine, s.Service);
        });
        // Assert.All checks only entries that exist. These two lines make sure that hooks run
        // outside Step, by AddComponent and by Pause, were really among them.
        Assert.Contains(seen, s => s.Who == "a create");
        Assert.Contains(seen, s => s.Who == "b pause");
    }

    [Fact]
    public void Outside_a_frame_with_two_scenes_alive_a_static_instance_refuses_and_names_the_problem()
    {
        using var a = TestScenes.New();
        using var b = TestScenes.New();
        // Adding One works with two scenes alive because its create hook assigns Instance while a
        // hook is running. The same property used from the test body below is refused, for reading
        // and for writing.
        a.CreateObject("one").AddComponent<One>();
        b.CreateObject("one").AddComponent<One>();

        var read = Assert.Throws<InvalidOperationException>(() => One.Instance);
        var cleared = Assert.Throws<InvalidOperationException>(() => One.Instance = null);

        Assert.All([read.Message, cleared.Message], m =>
        {
            Assert.StartsWith("One.Instance was used outside a frame or hook while", m, StringComparison.Ordinal);
            Assert.Contains("scenes are alive", m, StringComparison.Ordinal);
            Assert.Contains("Service<T>()", m, StringComparison.Ordinal);
        });
    }

    [Fact]
    public void Scenes_stepped_on_two_threads_at_once_each_see_only_their_own_instance()
    {
        // Holds both threads until each has its scene and instance, so the 2000 frames overlap
        // instead of running one after the other.
        using var start = new Barrier(2);
        int Run()
        {
            using var scene = TestScenes.New();
            var mine = scene.CreateObject("one").AddComponent<One>();
            int strangers = 0;
            // Counts the frames in which Instance was not this scene's own object; a correct run
            // returns 0.
            scene.CreateObject("reader").AddComponent<Probe>(p => p.OnUpdate = _ => strangers += One.Instance == mine ? 0 : 1);
            start.SignalAndWait();
            for (int i = 0; i < 2000; i++)
            {
                scene.Step(Frame);
            }
            return strangers;
        }
        // Starts at -1 so that a thread that never stored its result cannot pass for one that
        // counted zero.
        int firstStrangers = -1;
        var first = new Thread(() => firstStrangers = Run());
        first.Start();
        int secondStrangers = Run();
        first.Join();

        Assert.Equal(0, firstStrangers);
        Assert.Equal(0, secondStrangers);
    }

    [Fact]
    public void A_thread_that_built_a_scene_keeps_nothing_of_it_once_another_thread_disposed_it()
    {
        // As the windowed program does: built on a worker thread, stepped and disposed on the main one.
        using var built = new ManualResetEventSlim();
        using var look = new ManualResetEventSlim();
        var handedOver = new Holder();
        Scene? seenAfterwards = null;
        // The builder has to stay alive, blocked on look, while the collection is checked.
        // Anything its thread still held would then keep the scene reachable and fail the test.
        var builder = new Thread(() =>
        {
            Build(handedOver);
            built.Set();
            look.Wait();
            seenAfterwards = Scene.Current;
        });
        builder.Start();
        built.Wait();

        var gone = StepAndDispose(handedOver);
        // The first collection finds unreachable objects, the wait lets their finalizers finish,
        // and the second collection frees what those finalizers were still holding.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // Read before look is set, since once the builder ends, its thread's own references would
        // no longer count.
        bool collectedWhileTheBuilderLives = !gone.TryGetTarget(out _);
        look.Set();
        builder.Join();

        Assert.True(collectedWhileTheBuilderLives, "nothing, the builder thread included, holds the disposed scene");
        Assert.Null(seenAfterwards);
    }

    private sealed class Holder
    {
        public Scene? Scene { get; set; }
    }

    // Frames of their own, so no stack slot of either thread (even unoptimised) keeps the scene.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Build(Holder into)
    {
        var scene = TestScenes.New();
        scene.CreateObject("one").AddComponent<One>();
        scene.Step(Frame);
        into.Scene = scene;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<Scene> StepAndDispose(Holder from)
    {
        var s = from.Scene!;
        // The holder is still reachable from the test method, so its reference must be cleared or
        // the scene could not be collected.
        from.Scene = null;
        s.Step(Frame);
        s.Dispose();
        // Only a weak reference leaves this method, so the caller can ask about the scene without
        // keeping it alive.
        return new WeakReference<Scene>(s);
    }

    internal sealed class One : Component
    {
        public static One? Instance
        {
            get => Singleton<One>.Current;
            set => Singleton<One>.Assign(value);
        }

        /// <summary>
        /// Registration happens on creation, so Instance is set as soon as AddComponent on an
        /// active object returns.
        /// </summary>
        protected override void OnCreate() => Instance = this;
    }

    internal sealed class Reader : Component
    {
        /// <summary>
        /// Must be set in the AddComponent callback; set any later, the create report would be
        /// lost.
        /// </summary>
        public Action<string, Reader>? Seen { get; set; }

        public One? Find() => Service<One>();

        protected override void OnCreate() => Seen?.Invoke("create", this);

        protected override void OnFrameUpdate() => Seen?.Invoke("update", this);

        protected override void OnAppPause(bool paused) => Seen?.Invoke("pause", this);
    }
}

/// <summary>Runs alone, after the parallel tests, so the scenes alive are the ones each test makes.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SceneCountingCollection
{
    /// <summary>
    /// The definition and the test class both use this constant, which ties them to the same
    /// collection.
    /// </summary>
    public const string Name = "Counts the scenes alive in the process";
}

[Collection(SceneCountingCollection.Name)]
public class OneSceneAliveLookupTests
{
    [Fact]
    public void Outside_a_frame_a_static_instance_answers_for_the_one_scene_alive_and_never_for_a_disposed_one()
    {
        // Scenes other tests dropped without disposing are not alive once collected.
        GC.Collect();
        GC.WaitForPendingFinalizers();

        // Disposed by hand and not with using, because the order of disposal is what the test
        // follows: one scene alive, then two, one again, then none.
        var a = TestScenes.New();
        var inA = a.CreateObject("one").AddComponent<SceneLookupTests.One>();
        Assert.Same(inA, SceneLookupTests.One.Instance);

        var b = TestScenes.New();
        b.CreateObject("one").AddComponent<SceneLookupTests.One>();
        Assert.Contains("2 scenes are alive", Assert.Throws<InvalidOperationException>(() => SceneLookupTests.One.Instance).Message, StringComparison.Ordinal);

        b.Dispose();
        // With b disposed the lookup is unambiguous again, though the test is still outside a
        // frame.
        Assert.Same(inA, SceneLookupTests.One.Instance);

        a.Dispose();
        var none = Assert.Throws<InvalidOperationException>(() => SceneLookupTests.One.Instance);
        Assert.Contains("no scene is alive", none.Message, StringComparison.Ordinal);
        Assert.Null(Scene.Current);
    }
}
