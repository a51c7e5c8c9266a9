/*
 * Checks what a scene does when a callback throws, in a mode that absorbs the fault and in a
 * strict mode that rethrows it. The Kinds table drives two theories: Arrange sets up one failing
 * callback on an object whose name contains "victim", the scene is stepped, and the log, the fault
 * count and a bystander's updates are compared. Fail raises the chosen exception, and Thrower,
 * FailingMotion and FailingRenderer raise it only once from the hooks that would otherwise repeat.
 * The remaining tests cover repeated faults, tweens, pause listeners, the renderer and an
 * exception that the policy lets through.
 */
using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweens;
using Engine.UI;

namespace Engine.Tests.Core;

/// <summary>Every callback the engine makes is logged with its owner when it throws, and the frame goes on.</summary>
public class FaultPolicyTests
{
    /// <summary>
    /// One step, about 0.0167 s; the delays and durations in Arrange are chosen against it.
    /// </summary>
    private const float Frame = 1f / 60f;

    // Every kind of callback the table drives, what the log calls it, and the frame phase it runs in when it throws.
    private static readonly (string Kind, string During, FramePhase Phase)[] Kinds =
    [
        ("tween completion", "a tween's completion", FramePhase.Tweens),
        ("tween setter", "a tween's setter", FramePhase.Tweens),
        ("delayed call", "the delayed call Boom", FramePhase.Routines),
        ("routine", "a routine", FramePhase.Routines),
        ("routine wait condition", "a routine's wait condition", FramePhase.Routines),
        ("trigger enter", "TriggerEntered", FramePhase.PhysicsStep),
        ("clip event", "the clip event Boom", FramePhase.Animation),
        ("pose motion", "animation", FramePhase.Animation),
        ("start", "start", FramePhase.PhysicsStep), // starts run before the frame's first physics step
        ("frame update", "frame update", FramePhase.Update),
        ("late update", "late update", FramePhase.LateUpdate),
        ("physics step", "physics step", FramePhase.PhysicsStep),
        ("app pause", "app pause", FramePhase.Idle),
        ("click listener", "a click listener", FramePhase.Idle),
        ("copy", "copy", FramePhase.Idle),
    ];

    /// <summary>
    /// Types travel as names, which Fail turns into exceptions. ContentFault is declared by this
    /// class, so the engine cannot know it and must handle it as an ordinary exception.
    /// </summary>
    private static readonly string[] ExceptionTypes =
        [nameof(NullReferenceException), nameof(ArgumentException), nameof(InvalidOperationException), nameof(ContentFault)];

    /// <summary>
    /// Crosses the 15 kinds with the 4 exception types, giving 60 rows. The phase is dropped
    /// because an absorbed fault is checked through its log line, which is not asked for a phase.
    /// </summary>
    public static TheoryData<string, string, string> EveryKindWithEveryException()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var (kind, during, _) in Kinds)
        {
            foreach (string type in ExceptionTypes)
            {
                data.Add(kind, during, type);
            }
        }
        return data;
    }

    public static TheoryData<string, string, FramePhase, string> EveryKindStrict()
    {
        var data = new TheoryData<string, string, FramePhase, string>();
        for (int i = 0; i < Kinds.Length; i++)
        {
            // One row for each kind, with the types taken in rotation: the routine wait condition
            // at index 4 gets 4 % 4 = 0, the NullReferenceException.
            data.Add(Kinds[i].Kind, Kinds[i].During, Kinds[i].Phase, ExceptionTypes[i % ExceptionTypes.Length]);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryKindWithEveryException))]
    public void Absorbing_a_throwing_callback_is_logged_with_its_owner_and_the_scene_plays_on(string kind, string during, string exceptionType)
    {
        var log = new MemoryLogSink();
        using var scene = TestScenes.Absorbing(log);
        var victim = scene.CreateObject("victim");
        int bystanderUpdates = 0;
        scene.CreateObject("bystander").AddComponent<Probe>(p => p.OnUpdate = _ => bystanderUpdates++);
        Arrange(kind, scene, victim, exceptionType);
        // Arranging a click listener already takes a step, which updates the bystander once.
        // Counting from zero here keeps the expected number at five for each kind.
        bystanderUpdates = 0;

        // Five steps are about 0.083 s, longer than the 0.01 s delay, the 0.02 s tween and the
        // 0.05 s clip, so each arranged callback has come due.
        for (int i = 0; i < 5; i++)
        {
            scene.Step(Frame);
        }

        // A single error also shows that the failing callback did not run and throw again in the
        // later steps.
        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains("victim", error, StringComparison.Ordinal);
        Assert.Contains($"threw during {during}", error, StringComparison.Ordinal);
        Assert.Contains($"{exceptionType}: ", error, StringComparison.Ordinal);
        Assert.Equal(1, scene.Faults.Count);
        Assert.Equal(FramePhase.Idle, scene.Phase);
        // An absorbed fault is counted in Faults but does not end the frame, so it leaves nothing
        // here.
        Assert.Null(scene.LastFrameFault);
        Assert.Equal(5, bystanderUpdates);
    }

    [Theory]
    [MemberData(nameof(EveryKindStrict))]
    public void Strict_the_first_fault_fails_the_call_that_ran_it_naming_owner_callback_and_phase(
        string kind, string during, FramePhase phase, string exceptionType)
    {
        var log = new MemoryLogSink();
        using var scene = new Scene(new SceneOptions { LogSinks = [log], FaultMode = FaultMode.Strict });
        var victim = scene.CreateObject("victim");
        int bystanderUpdates = 0;
        scene.CreateObject("bystander").AddComponent<Probe>(p => p.OnUpdate = _ => bystanderUpdates++);

        // Arrange belongs inside the lambda because app pause, the click listener and the copy
        // throw while being arranged, before the loop takes a step.
        var fault = Assert.Throws<SceneFaultException>(() =>
        {
            Arrange(kind, scene, victim, exceptionType);
            for (int i = 0; i < 5; i++)
            {
                scene.Step(Frame);
            }
        });

        Assert.Contains("victim", fault.Owner, StringComparison.Ordinal);
        Assert.StartsWith(during, fault.During, StringComparison.Ordinal);
        Assert.Equal(phase, fault.Phase);
        // The engine's exception wraps the callback's own one, which stays available as the inner
        // exception.
        Assert.Equal(exceptionType, fault.InnerException!.GetType().Name);
        Assert.Contains($"threw during {during}", fault.Message, StringComparison.Ordinal);
        Assert.Contains($"threw during {during}", Assert.Single(log.Messages(LogLevel.Error)), StringComparison.Ordinal);
        // The frame that met the fault ran to its end, and the scene steps on.
        Assert.Equal(FramePhase.Idle, scene.Phase);
        // How many updates have run depends on when the fault came, so only the difference made by
        // one more step is checked.
        int before = bystanderUpdates;
        scene.Step(Frame);
        Assert.Equal(before + 1, bystanderUpdates);
    }

    [Fact]
    public void Strict_a_step_with_two_faults_names_the_first_and_logs_both()
    {
        var log = new MemoryLogSink();
        using var scene = new Scene(new SceneOptions { LogSinks = [log], FaultMode = FaultMode.Strict });
        scene.CreateObject("first").AddComponent<Probe>(p => p.OnUpdate = _ => throw new ArgumentException("one"));
        scene.CreateObject("second").AddComponent<Probe>(p => p.OnUpdate = _ => throw new InvalidOperationException("two"));

        // The second probe still runs after the first has thrown. Strict mode raises its exception
        // once the frame is done, and that exception carries the first fault only; the other is
        // found in the log and the count.
        var fault = Assert.Throws<SceneFaultException>(() => scene.Step(Frame));

        Assert.Equal("Probe on 'first'", fault.Owner);
        Assert.Equal(FramePhase.Update, fault.Phase);
        Assert.IsType<ArgumentException>(fault.InnerException);
        Assert.Equal(2, log.Messages(LogLevel.Error).Count());
        Assert.Equal(2, scene.Faults.Count);
    }

    [Fact]
    public void Absorbing_a_callback_that_keeps_throwing_is_logged_once_counted_and_its_component_switched_off()
    {
        var log = new MemoryLogSink();
        using var scene = TestScenes.Absorbing(log, switchOffAfter: 20);
        int bystanderUpdates = 0;
        scene.CreateObject("bystander").AddComponent<Probe>(p => p.OnUpdate = _ => bystanderUpdates++);
        int attempts = 0;
        // The counter rises inside the message, so the number in each log line tells which attempt
        // it reports.
        var broken = scene.CreateObject("broken").AddComponent<Probe>(p => p.OnUpdate = _ => throw new InvalidOperationException($"boom {++attempts}"));

        for (int i = 0; i < 30; i++)
        {
            scene.Step(Frame);
        }

        // Ten of the 30 steps come after the switch-off and make no further attempt, while the
        // bystander gets all 30.
        Assert.Equal(20, attempts);
        Assert.False(broken.Enabled);
        Assert.Equal(30, bystanderUpdates);
        Assert.Equal(20, scene.Faults.Count);
        // Just two errors come from 20 faults: the first in full, then the switch-off notice at
        // the threshold.
        Assert.Collection(
            log.Messages(LogLevel.Error),
            first => Assert.StartsWith("Probe on 'broken' threw during frame update: System.InvalidOperationException: boom 1", first, StringComparison.Ordinal),
            off => Assert.Equal(
                "Probe on 'broken' has thrown 20 times during frame update (the last: InvalidOperationException: boom 20); it is switched off so the rest of the scene goes on.",
                off));
        // The tenth fault is the only repeat that is logged before the switch-off; the others in
        // between only raise the count.
        Assert.Equal(
            ["Probe on 'broken' threw again during frame update: 10 times so far (the last: InvalidOperationException: boom 10)."],
            log.Messages(LogLevel.Warning));

        // Switched back on, it gets another run of faults before it goes off again.
        broken.Enabled = true;
        // Enabling grants 20 more faults, and the remaining 10 steps are idle again. The total in
        // the message is not reset, so it reads 40 and not 20.
        for (int i = 0; i < 30; i++)
        {
            scene.Step(Frame);
        }
        Assert.Equal(40, attempts);
        Assert.False(broken.Enabled);
        Assert.StartsWith("Probe on 'broken' has thrown 40 times during frame update", log.Messages(LogLevel.Error).Last(), StringComparison.Ordinal);
    }

    [Fact]
    public void Absorbing_with_a_threshold_of_one_the_first_fault_is_logged_and_switches_its_component_off()
    {
        var log = new MemoryLogSink();
        using var scene = TestScenes.Absorbing(log, switchOffAfter: 1);
        var broken = scene.CreateObject("broken").AddComponent<Probe>(p => p.OnUpdate = _ => throw new InvalidOperationException("boom"));

        scene.Step(Frame);
        scene.Step(Frame);

        Assert.False(broken.Enabled);
        Assert.Equal(1, scene.Faults.Count);
        // One fault gives two errors here, the fault itself and the switch-off notice. The second
        // step adds neither, because the component no longer runs.
        Assert.Equal(2, log.Messages(LogLevel.Error).Count());
    }

    [Fact]
    public void A_tween_whose_setter_throws_ends_there_and_its_completion_still_runs()
    {
        using var scene = TestScenes.Absorbing();
        int calls = 0;
        bool completed = false;
        // The tween lasts a full second, so three steps cannot finish it by time; it can only be
        // inactive because its setter threw on the first call.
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
            // The next link is started before the throw, so it exists by the time the fault is
            // caught and must not be lost with it.
            mover.Transform.Move(Vector3.UnitY, 0.05f).OnComplete(() => secondDone = true);
            throw new InvalidOperationException("boom");
        });

        // Twelve steps are 0.2 s, enough for two moves of 0.05 s and the frames in which one hands
        // over to the other.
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
                // Cleared before the throw, so that the second step can run to its end.
                fail = false;
                throw new OutOfMemoryException("simulated");
            }
        });

        // This exception leaves Step as itself even in absorbing mode, and is not wrapped in a
        // SceneFaultException.
        Assert.Throws<OutOfMemoryException>(() => scene.Step(Frame));
        Assert.Equal(FramePhase.Idle, scene.Phase);
        Assert.IsType<OutOfMemoryException>(scene.LastFrameFault);

        // The next step reports the earlier failure as a warning and, by completing, clears
        // LastFrameFault.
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
        // Subscribed first on purpose: an ordinary event raise would stop at this exception and
        // the second listener would hear nothing, so listeners have to be called one by one.
        scene.PauseChanged += _ => throw new InvalidOperationException("boom");
        scene.PauseChanged += heard.Add;

        scene.Pause();
        scene.Resume();

        Assert.Equal([true, false], heard);
        // One fault for the pause and one for the resume.
        Assert.Equal(2, scene.Faults.Count);
        Assert.All(log.Messages(LogLevel.Error), m => Assert.Contains("threw during a pause change", m, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(nameof(NullReferenceException))]
    [InlineData(nameof(ArgumentException))]
    [InlineData(nameof(ContentFault))]
    public void A_renderer_that_throws_is_logged_by_its_type_and_the_frame_still_ends(string exceptionType)
    {
        var log = new MemoryLogSink();
        using var scene = TestScenes.Absorbing(log);
        var doomed = scene.CreateObject("doomed");
        scene.Renderer = new FailingRenderer(exceptionType);
        // Destruction waits for the end of the frame, which comes after drawing, so the object
        // only goes if the frame survives the failed draw.
        scene.Destroy(doomed);

        scene.Step(Frame);

        // A renderer is not a component on a scene object, so its type name takes the place of the
        // owner in the message.
        Assert.Contains($"FailingRenderer threw during drawing the frame: ", Assert.Single(log.Messages(LogLevel.Error)), StringComparison.Ordinal);
        // The end of the frame still ran after the failed draw.
        Assert.True(doomed.IsDestroyed);
        Assert.Null(scene.LastFrameFault);
    }

    private sealed class FailingRenderer(string type) : IRenderer
    {
        private bool failed;

        public void Render(Scene scene)
        {
            if (!failed)
            {
                // Set before Fail, which does not return; set after it, the flag would stay false
                // and each draw would throw.
                failed = true;
                Fail(type);
            }
        }
    }

    /// <summary>
    /// Sets up one callback that will throw. The case labels must match the names in Kinds, and for
    /// hook kinds also the strings in Thrower, so a new kind needs its entry in each place. Most
    /// cases only prepare the fault for a later step; app pause, click listener and copy set it off
    /// here, outside a frame, which is why their phase is Idle.
    /// </summary>
    private static void Arrange(string kind, Scene scene, SceneObject victim, string type)
    {
        switch (kind)
        {
            case "tween completion":
                // Slightly longer than one step, so the completion falls due on the second.
                victim.Transform.Move(Vector3.One, 0.02f).OnComplete(() => Fail(type));
                break;
            case "tween setter":
                // The tween is started from the scene and not from an object, so the link is what
                // gives the log an owner named victim.
                scene.Tweens.Value(0f, 1f, 1f, _ => Fail(type)).SetLink(victim);
                break;
            case "delayed call":
                victim.AddComponent<Thrower>(t => t.type = type).InvokeAfter(nameof(Thrower.Boom), 0.01f);
                break;
            case "routine":
                victim.AddComponent<Thrower>().StartRoutine(FailsAfterAFrame(type));
                break;
            case "routine wait condition":
                victim.AddComponent<Thrower>().StartRoutine(WaitsOnAFailingCondition(type));
                break;
            case "trigger enter":
                victim.AddComponent<SphereCollider>(c => c.IsTrigger = true);
                victim.AddComponent<Thrower>(t => (t.type, t.hook) = (type, kind));
                // Both objects stand at the origin, so their spheres overlap from the start, and
                // without gravity the body does not fall away before the physics step sees them.
                scene.CreateObject("toucher").AddComponent<SphereCollider>().SceneObject.AddComponent<Rigidbody>(b => b.UseGravity = false);
                break;
            case "clip event":
                victim.AddComponent<Thrower>(t => t.type = type);
                // The event sits at half of the clip's length, 0.025 s in, which the second step
                // passes. Without looping it fires once.
                victim.AddComponent<AnimationController>().AddState("Once", 0.05f, loop: false).AddEvent(0.5f, nameof(Thrower.Boom));
                break;
            case "pose motion":
                SkinnedLook.Build(scene, victim.Transform, new CharacterColors(Color.White, Color.White, Color.White, Color.White));
                victim.AddComponent<AnimationController>().AddState("Broken", 1f, loop: true, new FailingMotion(type));
                break;
            case "start" or "frame update" or "late update" or "physics step" or "app pause":
                victim.AddComponent<Thrower>(t => (t.type, t.hook) = (type, kind));
                if (kind == "app pause")
                {
                    // Nothing resumes the scene afterwards, yet the tests expect the bystander to
                    // be updated in the following steps, so Step still runs frames after a pause.
                    scene.Pause();
                }
                break;
            case "click listener":
                UiRect.Of(victim);
                var button = victim.AddComponent<Button>();
                button.OnClick.AddListener(() => Fail(type));
                // A frame passes before the click, and the caller resets its bystander count
                // because of it.
                scene.Step(Frame);
                button.Click();
                break;
            case "copy":
                // The copy hook runs inside Copy, before the new name is assigned, so the
                // template's own name must already contain "victim". In strict mode the rename is
                // not reached.
                scene.Copy(scene.CreateTemplate("victim template").AddComponent<Thrower>(t => (t.type, t.hook) = (type, kind))).SceneObject.Name = "victim copy";
                break;
            default:
                // A kind added to the table without a case here fails loudly and does not pass as
                // a callback that never threw.
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    /// <summary>Throws an exception of the named type the way real code meets it.</summary>
    private static void Fail(string type)
    {
        switch (type)
        {
            case nameof(NullReferenceException):
                string? missing = Missing();
                // The null comes from a method call and the ! only quiets the compiler, so the
                // runtime itself raises the exception.
                _ = missing!.Length;
                break;
            case nameof(ArgumentException):
                throw new ArgumentException("boom", nameof(type));
            case nameof(InvalidOperationException):
                throw new InvalidOperationException("boom");
            // Other names end here too, so a misspelt type shows up as a ContentFault when the
            // test compares names.
            default:
                throw new ContentFault("boom");
        }
    }

    private static string? Missing() => null;

    private static IEnumerator FailsAfterAFrame(string type)
    {
        // The wait puts the failure into a resumed routine in a later step, and not into the
        // StartRoutine call.
        yield return null;
        Fail(type);
    }

    private static IEnumerator WaitsOnAFailingCondition(string type)
    {
        yield return new WaitUntil(() =>
        {
            Fail(type);
            // Not reached, since each branch of Fail throws; the condition needs a bool result to
            // compile.
            return true;
        });
    }

    /// <summary>A game's own motion that fails the first time it is asked for a pose.</summary>
    private sealed class FailingMotion(string type) : PoseMotion
    {
        private bool failed;

        public override PoseSample Evaluate(float phase, float time)
        {
            if (!failed)
            {
                // Set before the throw, so later evaluations return the rest pose and the fault
                // stays a single one.
                failed = true;
                Fail(type);
            }
            return PoseSample.Rest;
        }
    }

    /// <summary>A game's own exception type.</summary>
    private sealed class ContentFault(string message) : Exception(message);

    /// <summary>
    /// Serves most component callbacks: hook names the one that should fail and the others do
    /// nothing. Boom is separate and is called by name.
    /// </summary>
    private sealed class Thrower : Component
    {
        /// <summary>
        /// Both fields must reach a copy made by the scene, because the copy case sets them on the
        /// template and expects the copied component to throw.
        /// </summary>
        [Designer]
        public string type = nameof(InvalidOperationException);

        /// <summary>
        /// Empty matches no hook, so a Thrower used only for its routines or for Boom stays quiet
        /// otherwise.
        /// </summary>
        [Designer]
        public string hook = "";

        /// <summary>
        /// Reached through its name by the delayed call and the clip event. It has no once-only
        /// guard and relies on each of them firing once; the Kinds table also spells the name out,
        /// so a rename must cover both.
        /// </summary>
        public void Boom() => Fail(type);

        protected override void OnStart() => FailIn("start");

        protected override void OnFrameUpdate() => FailIn("frame update");

        protected override void OnLateFrameUpdate() => FailIn("late update");

        protected override void OnPhysicsStep() => FailIn("physics step");

        protected override void OnAppPause(bool paused) => FailIn("app pause");

        protected override void OnCopied(Component source, CopyMap map) => FailIn("copy");

        protected override void OnTriggerEntered(Collider other) => FailIn("trigger enter");

        // Once, so one fault is one log line whatever the hook.
        private void FailIn(string which)
        {
            if (hook == which)
            {
                // Cleared before Fail throws. Otherwise a hook such as the frame update would fail
                // in each of the five steps and break the count of one.
                hook = "";
                Fail(type);
            }
        }
    }
}
