/*
 * Checks the order of the phases in a frame and which phase each hook runs in. Components, a
 * renderer, a routine and a tween all append to one shared list, tagging each line with
 * scene.Phase as it reads at that moment, so one list comparison covers both order and phase. Each
 * test steps one frame to get its first components started, clears the list, sets up its events
 * and steps again.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweens;

namespace Engine.Tests.Core;

/// <summary>Every phase of one frame, written into a single journal with the phase the scene reports while it runs.</summary>
public class FramePhaseOrderTests
{
    [Fact]
    public void One_frame_runs_every_phase_in_order_and_each_hook_sees_its_own_phase()
    {
        using var scene = TestScenes.New();
        var journal = new List<string>();
        var renderer = new JournalRenderer(journal);
        scene.Renderer = renderer;

        // The trigger box reaches 1 unit from its centre and the sphere has a radius of 0.3, so at
        // x = 10 the two are well apart. Moving the mover to the origin later makes the overlap
        // begin in the frame under test.
        var zone = scene.CreateObject("zone");
        zone.AddComponent<BoxCollider>(b => { b.Size = new Vector3(2f); b.IsTrigger = true; });
        var mover = scene.CreateObject("mover");
        mover.Transform.Position = new Vector3(10f, 0f, 0f);
        mover.AddComponent<SphereCollider>(s => s.Radius = 0.3f);
        mover.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
        var phases = mover.AddComponent<PhaseJournal>(p => p.Journal = journal);
        // This frame takes the mover's own start out of the way. It also leaves 1/60 s of physics
        // time behind, so the next frame reaches 2/60 s, enough for the single physics step the
        // expected list holds.
        scene.Step(1f / 60f);
        journal.Clear();

        // What the next frame must show: a late-added component's start, a trigger found in the physics step, a delayed
        // call and a routine, a tween's completion, the render and the end-of-frame destruction.
        mover.Transform.Position = Vector3.Zero;
        // A delay of zero does not call the method on the spot: the entry is expected in the
        // Routines phase of the next step.
        phases.InvokeAfter(nameof(PhaseJournal.Delayed), 0f);
        phases.StartRoutine(Routine(scene, journal));
        // The tween lasts 0.001 s, far less than one frame, so it completes in the very next step.
        scene.CreateObject("tweened").Transform.Move(Vector3.One, 0.001f).OnComplete(() => journal.Add($"tween-complete@{scene.Phase}"));
        var doomed = scene.CreateObject("doomed").AddComponent<PhaseJournal>(p => { p.Journal = journal; p.Label = "doomed"; });
        // Destroying before the step does not keep the object from starting. It is expected to
        // start, then to be disabled and destroyed only in EndOfFrame.
        scene.Destroy(doomed.SceneObject);

        scene.Step(1f / 60f);

        // The doomed object's physics, update and late entries are filtered out, since it lives
        // through the frame like the mover and would only repeat those phases.
        Assert.Equal(
            [
                "doomed:start@PhysicsStep",
                "mover:physics@PhysicsStep",
                "mover:trigger@PhysicsStep",
                "mover:update@Update",
                "delayed@Routines",
                "routine@Routines",
                "tween-complete@Tweens",
                "mover:late@LateUpdate",
                "render@Render",
                "doomed:disable@EndOfFrame",
                "doomed:destroy@EndOfFrame",
            ],
            journal.Where(j => !j.StartsWith("doomed:update", StringComparison.Ordinal) && !j.StartsWith("doomed:late", StringComparison.Ordinal)
                && !j.StartsWith("doomed:physics", StringComparison.Ordinal)));
        Assert.Equal(FramePhase.Idle, scene.Phase);

        static System.Collections.IEnumerator Routine(Scene scene, List<string> journal)
        {
            // The first yield makes the routine wait, so the journal line is written when the
            // scene resumes it and not by the StartRoutine call.
            yield return null;
            journal.Add($"routine@{scene.Phase}");
        }
    }

    [Fact]
    public void Components_made_in_a_physics_step_start_in_the_same_frame_and_those_made_in_update_start_in_the_next()
    {
        using var scene = TestScenes.New();
        var journal = new List<string>();
        var host = scene.CreateObject("host").AddComponent<PhaseJournal>(p => p.Journal = journal);
        scene.Step(1f / 60f);
        journal.Clear();

        // Both callbacks clear themselves before creating anything, so each makes one object
        // however many more steps or updates run.
        host.OnPhysics = _ =>
        {
            host.OnPhysics = null;
            scene.CreateObject("fromPhysics").AddComponent<PhaseJournal>(p => { p.Journal = journal; p.Label = "fromPhysics"; });
        };
        host.OnUpdate = _ =>
        {
            host.OnUpdate = null;
            scene.CreateObject("fromUpdate").AddComponent<PhaseJournal>(p => { p.Journal = journal; p.Label = "fromUpdate"; });
        };
        scene.Step(1f / 60f);
        // No physics step follows the creation, so the new component starts in the Start phase,
        // which lies between physics and Update.
        Assert.Equal(["fromPhysics:start@Start", "fromPhysics:update@Update"], journal.Where(j => j.StartsWith("from", StringComparison.Ordinal)).Take(2));
        Assert.DoesNotContain(journal, j => j.StartsWith("fromUpdate:", StringComparison.Ordinal));

        journal.Clear();
        scene.Step(1f / 60f);
        // A physics step is due in this third frame, and pending starts run ahead of it, hence
        // PhysicsStep and not Start.
        Assert.Equal("fromUpdate:start@PhysicsStep", journal.First(j => j.StartsWith("fromUpdate:", StringComparison.Ordinal)));
    }

    private sealed class JournalRenderer(List<string> journal) : IRenderer
    {
        public void Render(Scene scene) => journal.Add($"render@{scene.Phase}");
    }

    internal sealed class PhaseJournal : Component
    {
        public List<string> Journal { get; set; } = [];

        public string Label { get; set; } = "mover";

        public Action<PhaseJournal>? OnUpdate { get; set; }

        public Action<PhaseJournal>? OnPhysics { get; set; }

        public void Delayed() => Journal.Add($"delayed@{Scene.Phase}");

        private void Note(string hook) => Journal.Add($"{Label}:{hook}@{Scene.Phase}");

        protected override void OnStart() => Note("start");

        protected override void OnPhysicsStep()
        {
            Note("physics");
            OnPhysics?.Invoke(this);
        }

        protected override void OnTriggerEntered(Collider other) => Note("trigger");

        protected override void OnFrameUpdate()
        {
            Note("update");
            OnUpdate?.Invoke(this);
        }

        protected override void OnLateFrameUpdate() => Note("late");

        protected override void OnDisabled() => Note("disable");

        protected override void OnDestroyed() => Note("destroy");
    }
}
