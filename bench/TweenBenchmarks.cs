using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.Tweens;

namespace Bench;

/// <summary>Frame cost of running tweens and animating characters; steady state should allocate nothing.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private Scene scene = null!;
    private Transform[] targets = [];
    private Action onComplete = null!;
    private int restarts;

    [Params(200, 500)]
    public int Tweens { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene(new SceneOptions { LogSinks = [] });
        targets = new Transform[Tweens];
        for (int i = 0; i < Tweens; i++)
        {
            targets[i] = scene.CreateObject("T" + i).Transform;
        }
        for (int i = 0; i < 10; i++)
        {
            var o = scene.CreateObject("Character" + i);
            SkinnedLook.Build(scene, o.Transform, CharacterTextures.Worker);
            var c = o.AddComponent<AnimationController>();
            CharacterGraphs.Worker(c);
            c.SetBool(CharacterGraphs.IsRunning, true);
        }
        onComplete = () => restarts++;
        // Warm the pool so the measured frames reuse tween bodies.
        StartAll(0.05f);
        for (int i = 0; i < 10; i++)
        {
            scene.Step(1f / 60f);
        }
    }

    /// <summary>One frame while every target has a running move tween and ten characters animate.</summary>
    [Benchmark]
    public void FrameWithRunningTweens()
    {
        if (scene.Tweens.ActiveCount == 0)
        {
            StartAll(1f);
        }
        scene.Step(1f / 60f);
    }

    /// <summary>Starting and finishing a tween on every target: pooled bodies, no garbage.</summary>
    [Benchmark]
    public void StartAndCompleteEveryTween()
    {
        StartAll(0.01f);
        scene.Step(1f / 60f);
    }

    private void StartAll(float duration)
    {
        for (int i = 0; i < targets.Length; i++)
        {
            targets[i].Move(new Vector3(i, 1f, 0f), duration).SetEase(Ease.OutQuad).OnComplete(onComplete);
        }
    }
}
