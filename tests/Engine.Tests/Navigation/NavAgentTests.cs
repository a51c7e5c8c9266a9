/*
 * Walks navigation agents over the baked test floor and checks where they rest and what they
 * report on the way. Each test builds a fresh scene with Floor.Build, adds its agents through the
 * Agent helper, gives a destination or warps, and advances time by stepping the scene with a fixed
 * frame. The checks lean on one rule: Destination gives the goal while an agent travels, and the
 * agent's own position once it rests.
 */
using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

public class NavAgentTests
{
    /// <summary>
    /// Sixty frames make one second, so the loop bounds below are times: 600 frames are 10 s, 120
    /// are 2 s.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Gives the tests one common walker, so their frame counts follow from its speed of 3.5 and
    /// acceleration of 8: full speed takes about 0.44 s. The radius equals the AgentRadius that
    /// Floor.Build bakes with.
    /// </summary>
    private static NavAgent Agent(Scene scene, string name, Vector3 position, float stoppingDistance = 0f, int avoidance = 0)
    {
        var o = scene.CreateObject(name);
        // Set before the component is added, so the agent finds its object already at the start.
        o.Transform.Position = position;
        return o.AddComponent<NavAgent>(a =>
        {
            a.Speed = 3.5f;
            a.Acceleration = 8f;
            a.AngularSpeed = 360f;
            a.StoppingDistance = stoppingDistance;
            a.ObstacleAvoidance = avoidance;
            a.Radius = 0.4f;
        });
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(1f)]
    public void An_agent_walks_around_the_wall_and_rests_at_its_stopping_distance_reporting_its_position(float stoppingDistance)
    {
        var scene = Floor.Build();
        var agent = Agent(scene, "guest", new Vector3(-5f, 0f, 1f), stoppingDistance);
        var goal = new Vector3(5f, 0f, 1f);
        agent.Destination = goal;
        float closest = float.MaxValue;
        int arrivedAt = -1;

        for (int frame = 0; frame < 600; frame++)
        {
            scene.Step(Frame);
            var p = agent.Transform.Position;
            closest = MathF.Min(closest, Vector3.Distance(p, goal));
            // Tested in every frame, because cutting a corner of the wall would show only for a
            // few frames and not in the final position.
            Assert.True(scene.Navigation.IsOnMesh(p), $"frame {frame}: {p} left the mesh");
            // Compares with Destination, not with goal: with a stopping distance of 1 the agent
            // never stands on the goal, and this turns true only when Destination switches to the
            // resting position.
            if (arrivedAt < 0 && MathX.NearlyEqual(p, agent.Destination))
            {
                arrivedAt = frame;
            }
        }

        // The way round is about 12.5 m, some 215 frames at full speed. The range leaves room for
        // speeding up, braking and the shorter walk when the stopping distance is 1.
        Assert.InRange(arrivedAt, 150, 400);
        Assert.True(agent.HasArrived);
        Assert.InRange(Vector3.Distance(agent.Transform.Position, goal), stoppingDistance - 1e-3f, stoppingDistance + 1e-3f);
        Assert.True(closest >= stoppingDistance - 1e-3f, "the agent never passes its stopping point");
        Assert.Equal(agent.Transform.Position, agent.Destination);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void An_agent_without_braking_stops_at_its_stopping_distance_without_passing_it(float stoppingDistance)
    {
        var scene = Floor.Build();
        var agent = Agent(scene, "guest", new Vector3(-5f, 0f, -6f), stoppingDistance);
        // Without braking the agent can near the goal at 3.5 / 60 = 0.058 m a frame, far more than
        // the 1e-3 tolerance below, so the last move has to be cut short to pass.
        agent.AutoBraking = false;
        var goal = new Vector3(-2f, 0f, -6f);
        agent.Destination = goal;
        float closest = float.MaxValue;

        for (int frame = 0; frame < 120; frame++)
        {
            scene.Step(Frame);
            closest = MathF.Min(closest, Vector3.Distance(agent.Transform.Position, goal));
        }

        Assert.True(agent.HasArrived);
        Assert.InRange(Vector3.Distance(agent.Transform.Position, goal), stoppingDistance - 1e-3f, stoppingDistance + 1e-3f);
        Assert.True(closest >= stoppingDistance - 1e-3f, $"the agent came within {closest} of the goal");
    }

    [Fact]
    public void A_destination_within_the_stopping_distance_is_reached_at_once_and_the_distance_can_change_while_resting()
    {
        var scene = Floor.Build();
        var start = new Vector3(-5f, 0f, -6f);
        var agent = Agent(scene, "guest", start, stoppingDistance: 1f);
        scene.Step(Frame);
        var goal = new Vector3(-4.5f, 0f, -6f);

        // The goal is 0.5 m away and the stopping distance 1 m, so arrival must hold right after
        // the call, before another step.
        agent.SetDestination(goal);

        Assert.True(agent.HasArrived);
        for (int i = 0; i < 10; i++)
        {
            scene.Step(Frame);
        }
        Assert.Equal(start, agent.Transform.Position);

        agent.StoppingDistance = 2f;
        Assert.True(agent.HasArrived);

        // Now the 0.5 m counts as still to go, and the agent must walk it without being given the
        // destination again.
        agent.StoppingDistance = 0f;
        Assert.False(agent.HasArrived);
        for (int i = 0; i < 60; i++)
        {
            scene.Step(Frame);
        }
        Assert.True(agent.HasArrived);
        Assert.Equal(goal, agent.Transform.Position);
    }

    [Fact]
    public void A_new_destination_is_reported_until_the_agent_rests_there_and_the_same_one_keeps_the_path()
    {
        var scene = Floor.Build();
        var agent = Agent(scene, "guest", new Vector3(-5f, 0f, -6f));
        var goal = new Vector3(-2f, 0f, -6f);

        agent.SetDestination(goal);
        // Copied into an array, so the comparison below holds the old corners even if the path is
        // changed in place.
        var corners = agent.Path.Corners.ToArray();
        scene.Step(Frame);
        agent.SetDestination(goal);

        Assert.Equal(goal, agent.Destination);
        Assert.Equal(corners, agent.Path.Corners);
        for (int i = 0; i < 120; i++)
        {
            scene.Step(Frame);
        }
        Assert.Equal(goal, agent.Transform.Position);
        Assert.True(MathX.NearlyEqual(agent.Transform.Position, agent.Destination));
        // The walk ran along +x, so the agent must also have turned to face that way by the time
        // it rests.
        Assert.InRange(MathX.Angle(agent.Transform.Forward, Vector3.UnitX), 0f, 1f);
    }

    [Fact]
    public void An_unreachable_destination_ends_in_rest_at_the_nearest_reachable_point()
    {
        var scene = Floor.Build();
        var agent = Agent(scene, "guest", new Vector3(9f, 0f, 2f));

        // The middle of the closed hut, which no path can enter.
        agent.Destination = new Vector3(7f, 0f, 7f);
        for (int i = 0; i < 300; i++)
        {
            scene.Step(Frame);
        }

        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        Assert.True(agent.HasArrived);
        Assert.Equal(9.5f, agent.Transform.Position.X, 2);
        // Destination gives up the unreachable goal and reports the resting point, as it does
        // after a complete path.
        Assert.Equal(agent.Transform.Position, agent.Destination);
    }

    [Fact]
    public void Warp_lands_on_the_mesh_or_refuses_and_stays()
    {
        var scene = Floor.Build();
        var agent = Agent(scene, "guest", new Vector3(-5f, 0f, 0f));

        // The height of 0.5 is dropped: the agent lands on the floor at y = 0.
        Assert.True(agent.Warp(new Vector3(-7f, 0.5f, 3f)));
        Assert.Equal(new Vector3(-7f, 0f, 3f), agent.Transform.Position);
        Assert.True(agent.IsOnNavMesh);

        // The wall's face is at x = 0.5 and the agent radius adds 0.4, so 0.7 is too close. The
        // first 0.25 m cell line beyond 0.9 is 1.0, where the agent must land.
        Assert.True(agent.Warp(new Vector3(0.7f, 0f, 0f)), "a point just inside an obstacle's margin snaps out");
        Assert.InRange(agent.Transform.Position.X, 0.99f, 1.01f);

        // 20 m past the edge of the floor, so there is nothing near to snap to.
        Assert.False(agent.Warp(new Vector3(30f, 0f, 0f)));
        Assert.InRange(agent.Transform.Position.X, 0.99f, 1.01f);
    }

    [Fact]
    public void A_disabled_agent_does_not_move_its_object_and_forgets_its_destination()
    {
        var scene = Floor.Build();
        var agent = Agent(scene, "worker", new Vector3(-5f, 0f, -6f));
        agent.Destination = new Vector3(5f, 0f, -6f);
        scene.Step(Frame);
        agent.Enabled = false;
        var held = agent.Transform.Position;

        for (int i = 0; i < 60; i++)
        {
            scene.Step(Frame);
        }

        Assert.Equal(held, agent.Transform.Position);
        Assert.False(agent.IsOnNavMesh);
        // Switching the agent on again must not resume the walk: the old path is gone until a new
        // destination is set.
        agent.Enabled = true;
        scene.Step(Frame);
        Assert.Equal(held, agent.Transform.Position);
        Assert.False(agent.HasPath);
    }

    [Fact]
    public void Agents_with_avoidance_pass_each_other_without_overlapping()
    {
        var scene = Floor.Build();
        var a = Agent(scene, "a", new Vector3(-8f, 0f, -6f), avoidance: 2);
        var b = Agent(scene, "b", new Vector3(8f, 0f, -6f), avoidance: 2);
        // Stands on the straight line between the other two and gets no destination, so both
        // walkers must go round it while it keeps its place.
        var resting = Agent(scene, "c", new Vector3(0f, 0f, -6f), avoidance: 2);
        a.Destination = new Vector3(8f, 0f, -6f);
        b.Destination = new Vector3(-8f, 0f, -6f);
        float closestAb = float.MaxValue, closestRest = float.MaxValue;

        // Stops early once both have arrived; the bound of 15 s is ample for 16 m, which takes
        // under 5 s on a straight line.
        for (int i = 0; i < 900 && !(a.HasArrived && b.HasArrived); i++)
        {
            scene.Step(Frame);
            closestAb = MathF.Min(closestAb, Vector3.Distance(a.Transform.Position, b.Transform.Position));
            closestRest = MathF.Min(closestRest, MathF.Min(
                Vector3.Distance(a.Transform.Position, resting.Transform.Position),
                Vector3.Distance(b.Transform.Position, resting.Transform.Position)));
        }

        Assert.True(a.HasArrived && b.HasArrived);
        // Two radii of 0.4 make 0.8 between centres, the least distance at which two agents do not
        // overlap.
        Assert.True(closestAb >= 0.8f - 1e-3f, $"a and b came within {closestAb}");
        Assert.True(closestRest >= 0.8f - 1e-3f, $"a walker came within {closestRest} of the standing agent");
        Assert.Equal(new Vector3(0f, 0f, -6f), resting.Transform.Position);
    }
}
