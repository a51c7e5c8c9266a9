/*
 * Drives one agent across a floor with a wall in the way and interferes with it as it walks. Each
 * test builds its own scene with Floor.Build, creates the agent with Walker, gives it a goal and
 * steps the scene at a fixed 60 frames a second. Between steps it stops the agent, resets its
 * path, moves its goal or bakes a new mesh, then checks the path and the reported state. Runs of
 * 600 frames are 10 seconds, ample for the way round the wall at 3.5 units a second.
 */
using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>Steering an agent while it walks: stopping, resetting, nudging its goal, a new bake, and what it reports on the way.</summary>
public class NavAgentControlTests
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Start and Goal lie 10 apart on opposite sides of the wall, so the planned way has to bend
    /// and is longer than the straight line.
    /// </summary>
    private static readonly Vector3 Start = new(-5f, 0f, 1f);
    private static readonly Vector3 Goal = new(5f, 0f, 1f);

    private static NavAgent Walker(Scene scene) =>
        scene.CreateObject("walker").AddComponent<NavAgent>(a =>
        {
            a.Transform.Position = Start;
            a.Speed = 3.5f;
            a.Acceleration = 8f;
            a.Radius = 0.4f;
        });

    private static void Run(Scene scene, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            scene.Step(Frame);
        }
    }

    [Fact]
    public void On_the_way_it_reports_the_next_corner_and_a_remaining_distance_that_shrinks_to_zero_at_the_end()
    {
        using var scene = Floor.Build();
        var agent = Walker(scene);
        // With no goal the agent reports nothing left to walk and steers for the spot it stands
        // on.
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.Equal(agent.Transform.Position, agent.SteeringTarget);

        agent.Destination = Goal;
        scene.Step(Frame);
        // Round the wall: the first corner to steer for is off the straight line, and the way is longer than it.
        Assert.NotEqual(Goal, agent.SteeringTarget);
        Assert.True(agent.RemainingDistance > Vector3.Distance(Start, Goal) + 0.5f, $"remaining {agent.RemainingDistance}");
        float last = agent.RemainingDistance;
        for (int i = 0; i < 60; i++)
        {
            scene.Step(Frame);
            // The small tolerance allows for rounding. A detour or a new, longer plan would exceed
            // it.
            Assert.True(agent.RemainingDistance <= last + 1e-4f, "the remaining distance grew on a clear way");
            last = agent.RemainingDistance;
        }
        Run(scene, 600);
        Assert.True(agent.HasArrived);
        Assert.Equal(0f, agent.RemainingDistance, 4);
    }

    [Fact]
    public void A_stopped_agent_holds_where_it_is_and_walks_on_when_let_go()
    {
        using var scene = Floor.Build();
        var agent = Walker(scene);
        agent.Destination = Goal;
        Run(scene, 30);

        agent.IsStopped = true;
        // From 3.5 units a second at an acceleration of 8, braking takes about 0.44 seconds, so 30
        // frames are enough to come to rest before the position is noted.
        Run(scene, 30);
        var held = agent.Transform.Position;
        Run(scene, 60);
        Assert.Equal(held, agent.Transform.Position);
        // Standing still on request is not arriving; the goal is kept, and clearing the flag is
        // all it takes to walk on.
        Assert.False(agent.HasArrived);

        agent.IsStopped = false;
        Run(scene, 600);
        Assert.True(agent.HasArrived);
    }

    [Fact]
    public void Resetting_the_path_forgets_the_goal_and_leaves_the_agent_where_it_is()
    {
        using var scene = Floor.Build();
        var agent = Walker(scene);
        agent.Destination = Goal;
        Run(scene, 30);

        agent.ResetPath();
        // These are read before any step, so the reset must take effect at once. Having no goal
        // counts as not arrived, although the distance left is zero.
        Assert.False(agent.HasPath);
        Assert.False(agent.HasArrived);
        Assert.Equal(0f, agent.RemainingDistance);
        Run(scene, 30);
        var p = agent.Transform.Position;
        Run(scene, 60);
        Assert.True(Vector3.Distance(p, agent.Transform.Position) < 1e-3f, "an agent with no goal kept walking");
    }

    [Fact]
    public void A_goal_nudged_within_sight_of_the_last_corner_moves_the_end_and_the_agent_rests_at_the_new_one()
    {
        using var scene = Floor.Build();
        var agent = Walker(scene);
        agent.Destination = Goal;
        Run(scene, 30);
        int corners = agent.Path.CornerCount;
        // The first corner is where the path was planned from. A new plan would begin at the
        // agent's present place, so an unchanged first corner shows the old path was kept.
        var first = agent.Path.Corners[0];

        var nudged = Goal + new Vector3(0f, 0f, 0.6f);
        Assert.True(agent.SetDestination(nudged));
        // The same path with its end moved, not a new plan from where the agent now stands.
        Assert.Equal(corners, agent.Path.CornerCount);
        Assert.Equal(first, agent.Path.Corners[0]);
        Assert.Equal(nudged, agent.Path.LastCorner);
        Run(scene, 600);
        Assert.True(agent.HasArrived);
        Assert.True(Vector3.Distance(nudged, agent.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void A_new_bake_makes_a_walking_agent_plan_again_on_its_next_step()
    {
        using var scene = Floor.Build();
        var agent = Walker(scene);
        agent.Destination = Goal;
        Run(scene, 30);
        Assert.True(agent.Path.CornerCount > 2);

        // The wall is gone in the new bake: the next step plans the straight way.
        scene.Find("wall")!.SetActive(false);
        // The bake uses the walker's own radius of 0.4. It covers the whole floor as one area, so
        // a straight way to the goal exists.
        scene.Navigation.Bake([new WalkableArea(-10f, -10f, 10f, 10f)], new NavigationBakeSettings { AgentRadius = 0.4f, CellSize = 0.25f });
        scene.Step(Frame);

        // Two corners are just a start and an end, which means no bend is left.
        Assert.Equal(2, agent.Path.CornerCount);
        Assert.Equal(Goal, agent.Path.LastCorner);
    }
}
