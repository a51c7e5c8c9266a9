/*
 * Times three pieces of utility code: an object pool, the evaluation of a Bezier curve, and the
 * rebuilding of a line and a loft from such a curve. Each class prepares its state once in Setup,
 * and the benchmarks then call the measured method directly. The two curve classes build similar
 * ten-point curves in the callback passed to AddComponent and dispose of their scene afterwards.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;
using Quorvel;
using Quorvel.Utils;

namespace Bench;

/// <summary>Handing an object out of a warm pool and taking it back.</summary>
[MemoryDiagnoser]
public class ObjectPoolingBenchmarks
{
    private readonly ObjectPooling<object> pool = new(() => new object(), _ => { }, _ => { }, null, null);

    [GlobalSetup]
    public void Setup() => pool.RefillPool();

    /// <summary>
    /// The object taken out goes straight back, so the pool holds the same number after each call
    /// and does not run dry.
    /// </summary>
    [Benchmark]
    public void GetAndAdd() => pool.Add(pool.Get());
}

/// <summary>Evaluating frames on a ten-point curve: one frame, and a point at an arc length.</summary>
[MemoryDiagnoser]
public class BezierBenchmarks
{
    private Scene scene = null!;
    private Bezier bezier = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene(new SceneOptions { LogSinks = [] });
        bezier = scene.CreateObject("curve").AddComponent<Bezier>(b =>
        {
            b.controlPoints.Clear();
            for (int i = 0; i < 10; i++)
            {
                // Points lie on a diagonal, with tangent handles 0.3 to either side, half a unit
                // up on the way in and half a unit down on the way out. Each twist handle sits one
                // unit above its tangent handle.
                b.controlPoints.Add(new Bezier.Point
                {
                    position = new Vector3(i, 0f, i),
                    inTangentHandle = new Vector3(i - 0.3f, 0.5f, i),
                    inTangentTwistHandle = new Vector3(i - 0.3f, 1.5f, i),
                    outTangentHandle = new Vector3(i + 0.3f, -0.5f, i),
                    outTangentTwistHandle = new Vector3(i + 0.3f, 0.5f, i),
                });
            }
        });
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();

    [Benchmark]
    public Matrix4x4 LocalEvaluate()
    {
        var m = Matrix4x4.Identity;
        bezier.LocalEvaluate(4, 0.37f, ref m);
        // Returning the matrix gives the benchmark a result to consume, so the evaluation cannot
        // be optimised away.
        return m;
    }

    /// <summary>
    /// The chords between points add up to 9 times the square root of 2, about 12.7, so a length of
    /// 7.5 falls inside the curve.
    /// </summary>
    [Benchmark]
    public Matrix4x4 GetPointAtArcLength() => bezier.GetPoint(7.5f, 0f, 20);
}

/// <summary>Rebuilding a ten-point curve's line (20 pieces a segment) and its loft (20 rings a segment, 4-point profile).</summary>
[MemoryDiagnoser]
public class BezierRebuildBenchmarks
{
    private Scene scene = null!;
    private BezierLineRenderer line = null!;
    private BezierLoft loft = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene(new SceneOptions { LogSinks = [] });
        var o = scene.CreateObject("curve");
        o.AddComponent<Bezier>(b =>
        {
            b.controlPoints.Clear();
            for (int i = 0; i < 10; i++)
            {
                // This curve is flat: handles lie at height 0 and twist handles one unit above
                // them.
                b.controlPoints.Add(new Bezier.Point
                {
                    position = new Vector3(i, 0f, i),
                    inTangentHandle = new Vector3(i - 0.3f, 0f, i),
                    inTangentTwistHandle = new Vector3(i - 0.3f, 1f, i),
                    outTangentHandle = new Vector3(i + 0.3f, 0f, i),
                    outTangentTwistHandle = new Vector3(i + 0.3f, 1f, i),
                });
            }
        });
        // The curve and both renderers are put on the object before the line and loft components
        // that work with them, and one step runs before measuring starts.
        o.AddComponent<PolylineRenderer>();
        o.AddComponent<MeshRenderer>();
        line = o.AddComponent<BezierLineRenderer>();
        loft = o.AddComponent<BezierLoft>(l => l.profile = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)]);
        scene.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();

    [Benchmark]
    public void RebuildLine() => line.Rebuild();

    [Benchmark]
    public void BuildLoft() => loft.Build();
}
