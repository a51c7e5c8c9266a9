/*
 * Checks the two movement behaviours, one heading for a single target and one following the points
 * of a path. The tests drive them by hand without a controller: Setup assigns the inputs and calls
 * Init, then Enable, Update and Disable are called directly. The steering result is read from the
 * actor's LastMove. Worlds built without a baked mesh give plain straight-line numbers, while
 * those with a mesh add a wall to walk round and a closed hut that cannot be entered.
 */
using System.Numerics;
using Engine;
using Quorvel.StateMachine;

namespace Quorvel.Tests.Behaviour;

public class GoToTargetPositionTests
{
    /// <summary>
    /// The pathfinder starts at the actor's own position so that both agree on where the path
    /// begins. Init has to come before Update, as it supplies the actor to be moved.
    /// </summary>
    private static (GoToTargetPosition Go, StillActor Actor) Setup(Scene scene, Vector3 actorAt, Vector3 targetAt)
    {
        var actor = new StillActor(actorAt);
        var go = new GoToTargetPosition
        {
            navMeshAgent = BehaviourWorld.Pathfinder(scene, actorAt),
            targetPosition = BehaviourWorld.Marker(scene, targetAt),
        };
        go.Init(actor);
        return (go, actor);
    }

    [Fact]
    public void Off_the_mesh_the_actor_heads_straight_for_the_ground_below_the_target()
    {
        var scene = BehaviourWorld.Build(bakeMesh: false);
        var (go, actor) = Setup(scene, new Vector3(-5, 0, 6), new Vector3(-5, 3, 9));

        go.Update();

        // The marker hangs at height 3, but the goal is the ground under it. From z = 6 to z = 9
        // is three metres, and the move is capped at length 1 along +Z.
        Assert.Equal(new Vector3(-5, 0, 9), go.TargetPosition);
        Assert.True(go.PathFound);
        Assert.Equal(1f, actor.LastMove.Length(), 4);
        Assert.True(Vector3.Distance(Vector3.UnitZ, actor.LastMove) < 1e-4f);
        Assert.True(go.CanRun);
        Assert.False(go.ReachTargetPosition);
    }

    [Fact]
    public void On_the_mesh_the_actor_is_steered_to_the_first_corner_round_the_wall()
    {
        var scene = BehaviourWorld.Build();
        var (go, actor) = Setup(scene, new Vector3(-5, 0, 1), new Vector3(5, 0, 1));

        go.Update();

        Assert.True(go.PathFound);
        // Actor and target share z = 1, so a straight line would have no Z component at all. A
        // clear one proves that the move aims at a corner of the path.
        Assert.True(actor.LastMove.Z > 0.2f, $"move {actor.LastMove} should bend round the wall's end");
        Assert.Equal(1f, actor.LastMove.Length(), 4);
        Assert.True(go.IsClearPathFound());
        Assert.True(Vector3.Distance(new Vector3(5, 0, 1), go.GetNavMeshEndPoint()) < 0.01f);
    }

    /// <summary>
    /// PathFound reports whether the goal can be reached, not whether the actor moves. Here it is
    /// false while the move is still nearly full length.
    /// </summary>
    [Fact]
    public void A_goal_inside_the_closed_hut_gives_no_path_found_while_the_actor_still_walks_the_partial_path()
    {
        var scene = BehaviourWorld.Build();
        var (go, actor) = Setup(scene, new Vector3(7, 0, 1), new Vector3(7, 0, 7));

        go.Update();

        Assert.False(go.PathFound);
        Assert.True(actor.LastMove.Length() > 0.9f);
        Assert.False(go.IsClearPathFound());
        // The partial path stops outside the hut's walls.
        Assert.InRange(Vector3.Distance(go.GetNavMeshEndPoint(), new Vector3(7, 0, 7)), 2.2f, 3.5f);
    }

    [Fact]
    public void Standing_on_the_target_gives_a_single_corner_path_steered_at_the_target_itself()
    {
        var scene = BehaviourWorld.Build();
        var (go, actor) = Setup(scene, new Vector3(-5, 0, -6), new Vector3(-5, 0, -6));

        go.Update();

        // Arrival also reports no path, so PathFound alone cannot tell arrived from unreachable;
        // ReachTargetPosition can.
        Assert.False(go.PathFound);
        Assert.Equal(Vector3.Zero, actor.LastMove);
        Assert.False(go.CanRun);
        Assert.True(go.ReachTargetPosition);
    }

    /// <summary>
    /// The two limits are independent. Running needs more than about 0.1 m, while the target counts
    /// as reached below 0.4 m, so at 0.11 and 0.3 both flags are true.
    /// </summary>
    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(0.09f, false)]
    [InlineData(0.11f, true)]
    [InlineData(0.3f, true)]
    [InlineData(0.5f, true)]
    [InlineData(3f, true)]
    public void Reach_and_run_thresholds(float distance, bool canRun)
    {
        var scene = BehaviourWorld.Build(bakeMesh: false);
        var (go, actor) = Setup(scene, new Vector3(-5, 0, 6), new Vector3(-5, 0, 6 + distance));

        go.Update();

        Assert.Equal(canRun, go.CanRun);
        Assert.Equal(distance < 0.4f, go.ReachTargetPosition);
        // The move shrinks with the remaining distance and is capped at 1: 0.3 m gives 0.3, 3 m
        // gives 1.
        Assert.Equal(MathF.Min(distance, 1f), actor.LastMove.Length(), 4);
    }

    [Fact]
    public void Disabling_stops_the_actor_and_a_disabled_agent_finds_no_clear_path()
    {
        var scene = BehaviourWorld.Build();
        var (go, actor) = Setup(scene, new Vector3(-5, 0, 1), new Vector3(5, 0, 1));
        go.Enable();
        go.Update();
        go.Disable();
        Assert.Equal(Vector3.Zero, actor.LastMove);

        // Disabling the agent must yield "no clear path" instead of an exception. The next check
        // does the same for an object without agent or Init, whose end point is zero.
        go.NavMeshAgent!.Enabled = false;
        Assert.False(go.IsClearPathFound());
        Assert.Equal(Vector3.Zero, new GoToTargetPosition().GetNavMeshEndPoint());
    }
}

public class FollowPathTests
{
    /// <summary>
    /// Does not call Enable, because that is where the nearest point is chosen; tests do so
    /// themselves once the scene is ready.
    /// </summary>
    private static (FollowPath Follow, StillActor Actor) Setup(Scene scene, Vector3 actorAt, bool loop, params Vector3[] points)
    {
        var path = scene.CreateObject("route").AddComponent<PolyPath>(p => p.points = [.. points.Select(x => new PolyPath.Point(x))]);
        var actor = new StillActor(actorAt);
        var follow = new FollowPath { movingPath = path, navMeshAgent = BehaviourWorld.Pathfinder(scene, actorAt), loop = loop };
        follow.Init(actor);
        return (follow, actor);
    }

    [Fact]
    public void Entry_aims_at_the_nearest_point_and_moves_on_once_it_is_reached()
    {
        var scene = BehaviourWorld.Build(bakeMesh: false);
        var (follow, actor) = Setup(scene, new Vector3(-6, 0, -6), false,
            new Vector3(-8, 0, -8), new Vector3(-6, 0, -5), new Vector3(-2, 0, -5));

        // The distances are about 2.8, 1 and 4.1 metres, so the middle point is chosen, not the
        // first in the list.
        follow.Enable();
        Assert.Equal(new Vector3(-6, 0, -5), follow.TargetPosition);

        // Now 0.1 m from the point, which counts as reached. The same Update moves on to the next
        // point and already steers there at full length.
        actor.Position = new Vector3(-6, 0, -5.1f);
        follow.Update();
        Assert.Equal(new Vector3(-2, 0, -5), follow.TargetPosition);
        Assert.True(follow.FoundPath);
        Assert.Equal(1f, actor.LastMove.Length(), 4);
    }

    /// <summary>
    /// The actor starts on the last point, so Enable picks index 2 and Update finds it reached at
    /// once.
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 0)]
    public void At_the_last_point_the_index_stays_without_loop_and_wraps_with_it(bool loop, int expectedIndex)
    {
        var scene = BehaviourWorld.Build(bakeMesh: false);
        Vector3[] points = [new(-8, 0, -8), new(-6, 0, -8), new(-4, 0, -8)];
        var (follow, actor) = Setup(scene, points[2], loop, points);

        follow.Enable();
        follow.Update();

        Assert.Equal(points[expectedIndex], follow.TargetPosition);
        // Without loop the target stays under the actor and remains reached. With loop it is now
        // point 0, four metres away.
        Assert.True(follow.ReachCurrentTarget() == !loop);
    }

    /// <summary>
    /// The index wraps from 0 back to 0, so reaching the point must neither fail nor produce a
    /// move.
    /// </summary>
    [Fact]
    public void A_single_point_loop_stays_on_it()
    {
        var scene = BehaviourWorld.Build(bakeMesh: false);
        var point = new Vector3(-3, 0, -3);
        var (follow, actor) = Setup(scene, point, true, point);
        follow.Enable();
        follow.Update();
        Assert.Equal(point, follow.TargetPosition);
        Assert.Equal(Vector3.Zero, actor.LastMove);
        Assert.False(follow.CanRun);
    }

    [Theory]
    [InlineData(0.09f, false)]
    [InlineData(0.11f, true)]
    [InlineData(2f, true)]
    public void The_actor_may_run_only_when_the_point_is_over_a_tenth_of_a_metre_away(float distance, bool canRun)
    {
        var scene = BehaviourWorld.Build(bakeMesh: false);
        var point = new Vector3(-3, 0, -3);
        // With one point and no loop the target cannot advance, so the distance under test stays
        // the one being measured.
        var (follow, actor) = Setup(scene, point + new Vector3(distance, 0, 0), false, point);
        follow.Enable();
        follow.Update();
        Assert.Equal(canRun, follow.CanRun);
        Assert.Equal(MathF.Min(distance, 1f), actor.LastMove.Length(), 4);
    }

    [Fact]
    public void Two_points_at_equal_distance_take_the_lower_index()
    {
        var scene = BehaviourWorld.Build(bakeMesh: false);
        // Both points are exactly two metres away, so only the order in the list can decide.
        var (follow, _) = Setup(scene, new Vector3(-5, 0, -5), false, new Vector3(-7, 0, -5), new Vector3(-3, 0, -5));
        follow.Enable();
        Assert.Equal(new Vector3(-7, 0, -5), follow.TargetPosition);
    }

    [Fact]
    public void On_the_mesh_the_path_bends_round_the_wall_and_disabling_stops_the_actor()
    {
        var scene = BehaviourWorld.Build();
        // The route has a single point behind the wall at the actor's own z, so any sideways move
        // comes from the mesh path.
        var (follow, actor) = Setup(scene, new Vector3(-5, 0, 1), false, new Vector3(5, 0, 1));
        follow.Enable();
        follow.Update();
        Assert.True(follow.FoundPath);
        Assert.True(actor.LastMove.Z > 0.2f);

        follow.Disable();
        Assert.Equal(Vector3.Zero, actor.LastMove);
    }

    [Fact]
    public void A_point_inside_the_closed_hut_is_not_found()
    {
        var scene = BehaviourWorld.Build();
        var (follow, actor) = Setup(scene, new Vector3(7, 0, 1), false, new Vector3(7, 0, 7));
        follow.Enable();
        follow.Update();
        // As with a single target, an unreachable point clears FoundPath but does not stop the
        // actor, who walks on nearly at full length.
        Assert.False(follow.FoundPath);
        Assert.True(actor.LastMove.Length() > 0.9f);
    }
}
