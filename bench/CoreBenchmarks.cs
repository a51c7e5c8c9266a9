/*
 * Measures three engine and language costs: raising C# events, stepping a scene full of waiting
 * routines, and stepping a scene full of updating components. The scene benchmarks build their
 * scene in the global setup, take one step there to keep first-frame work out of the figures, and
 * dispose the scene in the cleanup. Each measured call then advances the same scene by a sixtieth
 * of a second.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>Raising the game's events: C# events seeded with a do-nothing subscriber.</summary>
[MemoryDiagnoser]
public class EventRaiseBenchmarks
{
    /// <summary>
    /// The empty delegate keeps the event from being null, so it can be raised without a null
    /// check.
    /// </summary>
    private event Action<int> OnOne = delegate { };

    private event Action<int> OnEight = delegate { };

    private int sum;

    [GlobalSetup]
    public void Setup()
    {
        OnOne += Add;
        // Seven additions on top of the seeded delegate give a list of eight calls.
        for (int i = 0; i < 7; i++)
        {
            OnEight += Add;
        }
    }

    [Benchmark]
    public void RaiseWithOneSubscriber() => OnOne(1);

    [Benchmark]
    public void RaiseWithEightSubscribers() => OnEight(1);

    /// <summary>
    /// Writing to a field gives the subscriber an effect that outlives the call.
    /// </summary>
    private void Add(int value) => sum += value;
}

/// <summary>One frame of a scene whose only work is 1,000 routines waiting on timers that never end.</summary>
[MemoryDiagnoser]
public class RoutineBenchmarks
{
    private Scene scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene(new SceneOptions { LogSinks = [] });
        var host = scene.CreateObject("host").AddComponent<Host>();
        for (int i = 0; i < 1000; i++)
        {
            host.StartRoutine(Waiting());
        }
        scene.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();

    [Benchmark]
    public void FrameWithThousandWaitingRoutines() => scene.Step(1f / 60f);

    private static IEnumerator Waiting()
    {
        // The wait is a billion seconds, over 30 years of scene time, so the timers do not end
        // during a run. One wait object serves the whole loop.
        var wait = new WaitSeconds(1e9f);
        while (true)
        {
            yield return wait;
        }
    }

    private sealed class Host : Component
    {
    }
}

/// <summary>One frame of 500 components that each update every frame.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private Scene scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene(new SceneOptions { LogSinks = [] });
        for (int i = 0; i < 500; i++)
        {
            scene.CreateObject($"o{i}").AddComponent<Spinner>();
        }
        scene.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();

    [Benchmark]
    public void FrameWithFiveHundredUpdaters() => scene.Step(1f / 60f);

    private sealed class Spinner : Component
    {
        /// <summary>
        /// The angle is in radians, so the object turns one radian per second of scene time, and
        /// its transform is written each frame.
        /// </summary>
        protected override void OnFrameUpdate() =>
            Transform.LocalRotation *= System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, Scene.Clock.DeltaTime);

        /// <summary>
        /// Reading the position after the rotation was written adds a transform read to the
        /// measured frame.
        /// </summary>
        protected override void OnLateFrameUpdate() => _ = Transform.Position;
    }
}
