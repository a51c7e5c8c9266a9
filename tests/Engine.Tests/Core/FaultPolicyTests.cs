using System.Collections;
using System.Numerics;
using Engine.Tweens;
using Engine.UI;

namespace Engine.Tests.Core;

/// <summary>Every callback the engine makes is logged with its owner when it throws, and the frame goes on.</summary>
public class FaultPolicyTests
{
    private const float Frame = 1f / 60f;

    public static TheoryData<string, string> Callbacks => new()
    {
        { "tween completion", "a tween's completion" },
        { "tween setter", "a tween's setter" },
        { "delayed call", "the delayed call Boom" },
        { "routine", "a routine" },
        { "frame update", "frame update" },
        { "click listener", "a click listener" },
        { "copy", "copy" },
    };

    [Theory]
    [MemberData(nameof(Callbacks))]
    public void A_throwing_callback_is_logged_with_its_owner_and_the_scene_plays_on(string kind, string during)
    {
        var log = new MemoryLogSink();
        using var scene = TestScenes.Absorbing(log);
        var victim = scene.CreateObject("victim");
        int bystanderUpdates = 0;
        scene.CreateObject("bystander").AddComponent<Probe>(p => p.OnUpdate = _ => bystanderUpdates++);
        Arrange(kind, scene, victim);
        bystanderUpdates = 0;

        for (int i = 0; i < 5; i++)
        {
            scene.Step(Frame);
        }

        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains("victim", error, StringComparison.Ordinal);
        Assert.Contains($"threw during {during}", error, StringComparison.Ordinal);
        Assert.Contains("boom", error, StringComparison.Ordinal);
        Assert.Equal(1, scene.Faults.Count);
        Assert.Equal(FramePhase.Idle, scene.Phase);
        Assert.Equal(5, bystanderUpdates);
    }

    [Fact]
    public void A_tween_whose_setter_throws_ends_there_and_its_completion_still_runs()
    {
        using var scene = TestScenes.Absorbing();
        int calls = 0;
        bool completed = false;
        var tween = scene.Tweens.Value(0f, 1f, 1f, _ => throw new InvalidOperationException($"boom {++calls}"))
            .OnComplete(() => completed = true);

        scene.Step(Frame);
        scene.Step(Frame);
        scene.Step(Frame);

        Assert.Equal(1, calls);
        Assert.False(tween.IsActive);
        Assert.True(completed);
    }

    [Fact]
    public void A_chain_goes_on_past_a_completion_that_throws_after_starting_the_next_link()
    {
        using var scene = TestScenes.Absorbing();
        var mover = scene.CreateObject("mover");
        bool secondDone = false;
        mover.Transform.Move(Vector3.UnitX, 0.05f).OnComplete(() =>
        {
            mover.Transform.Move(Vector3.UnitY, 0.05f).OnComplete(() => secondDone = true);
            throw new InvalidOperationException("boom");
        });

        for (int i = 0; i < 12; i++)
        {
            scene.Step(Frame);
        }

        Assert.True(secondDone);
        Assert.Equal(Vector3.UnitY, mover.Transform.Position);
    }

    [Fact]
    public void A_frame_ended_by_an_exception_the_policy_lets_through_leaves_the_scene_steppable_and_the_next_frame_names_it()
    {
        var log = new MemoryLogSink();
        using var scene = TestScenes.Absorbing(log);
        bool fail = true;
        scene.CreateObject("o").AddComponent<Probe>(p => p.OnUpdate = _ =>
        {
            if (fail)
            {
                fail = false;
                throw new OutOfMemoryException("simulated");
            }
        });

        Assert.Throws<OutOfMemoryException>(() => scene.Step(Frame));
        Assert.Equal(FramePhase.Idle, scene.Phase);
        Assert.IsType<OutOfMemoryException>(scene.LastFrameFault);

        scene.Step(Frame);

        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("ended early: OutOfMemoryException: simulated", StringComparison.Ordinal));
        Assert.Null(scene.LastFrameFault);
    }

    [Fact]
    public void A_pause_listener_that_throws_is_logged_and_the_others_still_hear_the_pause()
    {
        var log = new MemoryLogSink();
        using var scene = TestScenes.Absorbing(log);
        var heard = new List<bool>();
        scene.PauseChanged += _ => throw new InvalidOperationException("boom");
        scene.PauseChanged += heard.Add;

        scene.Pause();
        scene.Resume();

        Assert.Equal([true, false], heard);
        Assert.Equal(2, scene.Faults.Count);
        Assert.All(log.Messages(LogLevel.Error), m => Assert.Contains("threw during a pause change", m, StringComparison.Ordinal));
    }

    private static void Arrange(string kind, Scene scene, SceneObject victim)
    {
        switch (kind)
        {
            case "tween completion":
                victim.Transform.Move(Vector3.One, 0.02f).OnComplete(() => throw new InvalidOperationException("boom"));
                break;
            case "tween setter":
                scene.Tweens.Value(0f, 1f, 1f, _ => throw new InvalidOperationException("boom")).SetLink(victim);
                break;
            case "delayed call":
                victim.AddComponent<Thrower>().InvokeAfter(nameof(Thrower.Boom), 0.01f);
                break;
            case "routine":
                victim.AddComponent<Thrower>().StartRoutine(ThrowsAfterAFrame());
                break;
            case "frame update":
                victim.AddComponent<Probe>(p => p.OnUpdate = self =>
                {
                    self.OnUpdate = null;
                    throw new InvalidOperationException("boom");
                });
                break;
            case "click listener":
                UiRect.Of(victim);
                var button = victim.AddComponent<Button>();
                button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
                scene.Step(Frame);
                button.Click();
                break;
            case "copy":
                scene.Copy(scene.CreateTemplate("victim template").AddComponent<Thrower>()).SceneObject.Name = "victim copy";
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    private static IEnumerator ThrowsAfterAFrame()
    {
        yield return null;
        throw new InvalidOperationException("boom");
    }

    private sealed class Thrower : Component
    {
        public void Boom() => throw new InvalidOperationException("boom");

        protected override void OnCopied(Component source, CopyMap map) => throw new InvalidOperationException("boom");
    }
}
