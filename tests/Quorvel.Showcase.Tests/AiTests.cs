/*
 * Plays the showcase headless to check the behaviour of its guard and its groundskeeper. Each test
 * steps two frames before it reaches into the yard, then hands RunUntil a condition that does more
 * than test: it steers the player or notes states and distances as the run goes on. The noted
 * states are compared afterwards as a whole sequence, so a skipped or extra state fails even when
 * the final one is right.
 */
#pragma warning disable CS0618 // the guard runs on the scene-wired state machine
using System.Numerics;
using Engine;
using Engine.UI;
using Quorvel.Showcase;

namespace Quorvel.Showcase.Tests;

public class AiTests
{
    [Fact]
    public void The_guard_idles_patrols_chases_a_player_it_sees_and_gives_up_back_to_idle()
    {
        // A guard that gives up sooner than the default, through the remote settings, so the chase ends in the open.
        using var f = new ShowcaseFixture(remoteSettings: """{ "showcase_guard_give_up_seconds": 1.2 }""");
        // Shows that the override took hold before the timing of the chase relies on it.
        Assert.Equal(1.2f, f.World.Tuning.GuardGiveUpSeconds);
        f.Frames(2);
        var yard = f.Yard;
        var machine = yard.guardMachines[0];
        var guard = machine.Transform;
        var signal = machine.GetComponent<GuardSignal>()!;
        var alert = machine.GetComponentInChildren<WorldLabel>()!;
        var states = new List<string>();
        // Adds a name only when it differs from the last, so many frames of Idle followed by
        // Patrol give two entries. The names are those of the scene objects that carry the states.
        void Record()
        {
            string name = machine.CurrentState!.SceneObject.Name;
            if (states.Count == 0 || states[^1] != name)
            {
                states.Add(name);
            }
        }

        // Standing at the start, the player is far out of sight: the guard idles, then walks its route.
        Assert.True(f.RunUntil(() => { Record(); return states[^1] == "Patrol"; }, 4));
        // The player has not left the south end, so the guard began its patrol without being
        // provoked.
        Assert.True(yard.Player!.Position.Z < -7f);

        // Walk up to the guard until it notices, then run back south; the player is the faster.
        Assert.True(f.RunUntil(() =>
        {
            // The direction is worked out anew on each check because both figures move. About a
            // third of the stick's reach keeps the approach slow.
            f.Push(guard.Position - yard.Player.Position, 0.35f);
            Record();
            return signal.IsChasing;
        }, 10), "the guard never saw the player");
        Assert.Equal("!", alert.Content);
        Assert.Equal(ShowcaseLook.VisionChase, yard.guardMachines[0].GetComponent<GuardSignal>()!.visionDisc!.Materials[0].Color);
        Assert.True(f.RunUntil(() =>
        {
            // Full deflection towards a fixed point in the south, away from the guard.
            f.Push(new Vector3(0f, 0f, -8.6f) - yard.Player.Position);
            Record();
            return states[^1] == "Idle";
        }, 8), "the guard never gave up");
        f.ReleaseStick();

        Assert.Equal(["Idle", "Patrol", "Chase", "Idle"], states);
        // The yard must still be running, or the return to Idle could come from the level's end
        // rather than from giving up.
        Assert.False(yard.Ended);
        Assert.Equal("", alert.Content);
        // Beyond the vision radius the guard cannot simply notice the player again.
        Assert.True(Vector3.Distance(guard.Position, yard.Player.Position) > f.World.Tuning.GuardVisionRadius);
    }

    [Fact]
    public void The_groundskeeper_walks_its_loop_breaks_off_to_a_chore_spot_rests_and_walks_on()
    {
        using var f = new ShowcaseFixture();
        f.Frames(2);
        var npc = f.Yard.npcs[0];
        var states = new List<string>();
        // Starts at the largest float, so a groundskeeper that never rests fails the distance
        // check below.
        float closestToChore = float.MaxValue;
        var walkStart = npc.GetPosition();
        float walked = 0f;

        Assert.True(f.RunUntil(() =>
        {
            if (states.Count == 0 || states[^1] != npc.CurrentStateName)
            {
                states.Add(npc.CurrentStateName);
            }
            // Measures the first walk only, as the greatest straight-line distance from its start.
            // Coming back round the loop therefore does not reduce it.
            if (npc.CurrentStateName == GroundskeeperBrain.Walking && states.Count == 1)
            {
                walked = MathF.Max(walked, Vector3.Distance(walkStart, npc.GetPosition()));
            }
            if (npc.CurrentStateName == GroundskeeperBrain.Resting)
            {
                // Heights are flattened to zero so that only the distance along the ground counts.
                closestToChore = MathF.Min(closestToChore, Vector3.Distance(npc.GetPosition() with { Y = 0f }, npc.DetourTarget!.Position with { Y = 0f }));
            }
            // The fourth entry is the return to walking, which completes the round.
            return states.Count == 4;
        }, 30));

        Assert.Equal([GroundskeeperBrain.Walking, GroundskeeperBrain.Detouring, GroundskeeperBrain.Resting, GroundskeeperBrain.Walking], states);
        Assert.True(walked > 3f, $"walked only {walked} m of the loop");
        Assert.True(closestToChore < 0.8f, $"rested {closestToChore} m from the chore spot");
    }

    [Fact]
    public void The_groundskeeper_is_the_skinned_model_from_its_file_walking_on_its_walk_clip_and_idle_at_rest()
    {
        using var f = new ShowcaseFixture();
        f.Frames(2);
        var npc = f.Yard.npcs[0];
        var animator = npc.animator!;
        var keeper = f.Scene.Assets.Loaded.Single(a => a.Path == YardBuilder.KeeperModel);
        Assert.True(keeper.IsReady, keeper.Error?.ToString());
        var skinned = animator.SceneObject.GetComponentInChildren<Engine.Rendering.SkinnedMeshRenderer>();
        Assert.NotNull(skinned);
        // Reference equality: the renderer must hold the very mesh of the loaded file's last node,
        // not a similar one.
        Assert.Same(((Engine.Assets.Asset<Engine.Assets.Model>)keeper).Value.Nodes[^1].Parts.Single().Mesh, skinned.sourceMesh);

        var seen = new HashSet<(string Brain, string Clip)>();
        float bent = 0f;
        var rest = skinned.sourceMesh!.Vertices;
        Assert.True(f.RunUntil(() =>
        {
            string clip = animator.CurrentState?.Name ?? "";
            seen.Add((npc.CurrentStateName, clip));
            if (clip == "Walk")
            {
                // Pairs each rest vertex with its posed counterpart and keeps the largest shift
                // over all walking frames. One limb that swings is enough to raise it.
                bent = MathF.Max(bent, rest.Zip(skinned.SkinnedMesh!.Vertices, (a, b) => System.Numerics.Vector3.Distance(a, b)).Max());
            }
            // Brain and clip are separate, so both must agree at the same moment. On a timeout the
            // pairs seen become the failure message.
            return npc.CurrentStateName == GroundskeeperBrain.Resting && clip == "Idle";
        }, 30), string.Join(", ", seen));

        Assert.Contains((GroundskeeperBrain.Walking, "Walk"), seen);
        // The walk clip swings the legs: the skin moves away from its rest shape.
        Assert.True(bent > 0.15f, $"the skin moved at most {bent} m while walking");
        Assert.DoesNotContain(f.Log.Lines, l => l.Level >= Engine.LogLevel.Error);
    }
}
