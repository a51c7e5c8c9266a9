/*
 * Tests that sleeping components are skipped by the per-frame updates and come back in the right
 * place when woken. Probe journals show which hooks still arrive and in what order. The particle
 * system and the virtual camera show the same idea in engine components, where skipped work must
 * not change what a caller sees.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Rendering;

namespace Engine.Tests.Core;

/// <summary>Components that sleep through the per-frame updates until something wakes them.</summary>
public class SleepingUpdatesTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_sleeping_component_misses_every_update_phase_but_keeps_its_other_hooks_and_routines()
    {
        using var scene = TestScenes.New();
        var journal = new List<string>();
        var probe = scene.CreateObject("o").AddComponent<Probe>(p => { p.journal = journal; p.label = "p"; });
        probe.StartRoutine(Ticks(journal));
        scene.Step(Frame);
        journal.Clear();

        probe.SleepUpdates();
        // This frame is long enough for two physics steps, yet only the routine is recorded, so
        // sleep covers physics, update and late update alike. The pause notice still gets through.
        scene.Step(0.04f);
        scene.Pause();
        Assert.Equal(["routine", "p:pause"], journal);

        scene.Resume();
        journal.Clear();
        probe.WakeUpdates();
        // About 0.0167 s is left over from before, and 0.02 s more makes one physics step due. The
        // steps run while the component slept are not replayed.
        scene.Step(0.02f);
        Assert.Equal(["p:physics", "p:update", "routine", "p:late"], journal);

        static System.Collections.IEnumerator Ticks(List<string> journal)
        {
            while (true)
            {
                yield return null;
                journal.Add("routine");
            }
        }
    }

    /// <summary>
    /// Crosses who does the waking with whether the sleeper has already spent a whole frame asleep.
    /// The expected order depends only on the first, so both ways of sleeping must look the same
    /// from outside.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_woken_component_runs_at_its_old_place_in_the_walk_as_if_it_had_never_slept(bool wokenByALaterOne, bool sleptThroughAFrame)
    {
        using var scene = TestScenes.New();
        var journal = new List<string>();
        Probe Make(string label) => scene.CreateObject(label).AddComponent<Probe>(p => { p.journal = journal; p.label = label; });
        var early = Make("a");
        var sleeper = Make("s");
        var late = Make("b");
        scene.Step(Frame);
        sleeper.SleepUpdates();
        if (sleptThroughAFrame)
        {
            // A whole frame asleep takes it out of the lists; waking has to put it back where it was.
            scene.Step(Frame);
        }
        var waker = wokenByALaterOne ? late : early;
        // The callback clears itself, so it wakes the sleeper once and the second frame runs
        // undisturbed.
        waker.OnUpdate = _ =>
        {
            sleeper.WakeUpdates();
            waker.OnUpdate = null;
        };
        journal.Clear();

        scene.Step(Frame);
        scene.Step(Frame);

        var updates = journal.Where(j => j.EndsWith(":update", StringComparison.Ordinal)).ToList();
        // Woken ahead of its turn it runs in this frame; woken after its turn, from the next one, once a frame.
        string[] expected = wokenByALaterOne
            ? ["a:update", "b:update", "a:update", "s:update", "b:update"]
            : ["a:update", "s:update", "b:update", "a:update", "s:update", "b:update"];
        Assert.Equal(expected, updates);
        // The last three late entries belong to the second frame, by which time the old order must
        // hold again in late update too.
        Assert.Equal(["a:late", "s:late", "b:late"], journal.Where(j => j.EndsWith(":late", StringComparison.Ordinal)).TakeLast(3));
    }

    [Fact]
    public void A_particle_system_with_nothing_flying_sleeps_and_play_wakes_it()
    {
        using var scene = TestScenes.New();
        var sparks = scene.CreateObject("Sparks").AddComponent<ParticleSystem>(p =>
        {
            p.burstCount = 4;
            p.lifetime = 0.1f;
            p.emissionRate = 0f;
            p.duration = 0.05f;
        });
        scene.Step(Frame);
        Assert.True(sparks.UpdatesAsleep);

        // Play clears the sleeping state at once, before any step, so the next frame already emits
        // the burst of four.
        sparks.Play();
        Assert.False(sparks.UpdatesAsleep);
        scene.Step(Frame);
        Assert.Equal(4, sparks.ParticleCount);
        // Twelve frames make 0.2 s, twice the 0.1 s lifetime, which leaves time for the particles
        // to die and for the system to fall asleep again.
        for (int i = 0; i < 12; i++)
        {
            scene.Step(Frame);
        }
        // The particles lived out their time while it was awake, then it went back to sleep.
        Assert.Equal(0, sparks.ParticleCount);
        Assert.True(sparks.UpdatesAsleep);
    }

    [Fact]
    public void A_settled_camera_that_is_skipped_still_follows_its_target_and_settings_when_they_change()
    {
        using var scene = TestScenes.New();
        scene.CreateObject("Main").AddComponent<Camera>();
        var target = scene.CreateObject("Target").Transform;
        var idle = scene.CreateObject("Idle").AddComponent<VirtualCamera>(v =>
        {
            v.priority = -1;
            // With no damping the camera reaches its wanted place in one update, so exact
            // positions can be compared after a single step.
            v.damping = 0f;
            v.followOffset = new Vector3(0f, 5f, -5f);
        });
        idle.Follow = target;
        scene.Step(Frame);
        // The second step changes nothing, which gives the camera a chance to settle before the
        // changes below.
        scene.Step(Frame);
        Assert.Equal(new Vector3(0f, 5f, -5f), idle.Transform.Position);

        target.Position = new Vector3(3f, 0f, 0f);
        scene.Step(Frame);
        // The wanted position is target plus offset: (3, 0, 0) + (0, 5, -5) = (3, 5, -5).
        Assert.Equal(new Vector3(3f, 5f, -5f), idle.Transform.Position);

        idle.followOffset = new Vector3(0f, 2f, -2f);
        scene.Step(Frame);
        Assert.Equal(new Vector3(3f, 2f, -2f), idle.Transform.Position);

        // Something else moves the camera: the next update puts it back where its targets want it.
        idle.Transform.Position = Vector3.Zero;
        scene.Step(Frame);
        Assert.Equal(new Vector3(3f, 2f, -2f), idle.Transform.Position);

        idle.LookAt = target;
        scene.Step(Frame);
        // From (3, 2, -2) the target at (3, 0, 0) lies along (0, -0.707, 0.707). A dot product
        // above 0.999 allows an error of about 2.5 degrees.
        Assert.True(Vector3.Dot(idle.Transform.Forward, Vector3.Normalize(target.Position - idle.Transform.Position)) > 0.999f);
    }
}
