/*
 * Checks how an agent's position, velocity and arrival develop frame by frame. Each test builds
 * its own floor with Floor.Build, adds agents through Agent and then steps the scene with Run,
 * with Walk, which also records distance and speed, or in a loop of its own that checks as it
 * goes. Agent switches obstacle avoidance off unless the test's set-up turns it on, so movement is
 * free of other agents by default. Loops that wait for an arrival are capped at 900 frames, 15
 * seconds, so an agent that gets stuck fails an assertion instead of hanging the run.
 */
using System.Numerics;
using Engine.Navigation;
using Engine.Physics;

namespace Engine.Tests.Navigation;

/// <summary>
/// How an agent moves and reports: speeding up and braking, turning, the frame it arrives in, a stopping distance
/// changed on the way, a new destination, a warp, a destination given while switched off, and other agents.
/// </summary>
public class NavAgentMotionTests
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// West and East are 12 apart on a line that misses the wall, so the way between them is
    /// straight and Z stays at -6 unless something makes the agent swerve.
    /// </summary>
    private static readonly Vector3 West = new(-6f, 0f, -6f);
    private static readonly Vector3 East = new(6f, 0f, -6f);

    /// <summary>
    /// The caller's set-up runs last, so it overrides the defaults given here. The radius of 0.4 is
    /// what the tests with two agents build on: touching means centres 0.8 apart.
    /// </summary>
    private static NavAgent Agent(Scene scene, Vector3 position, Action<NavAgent>? setUp = null, string name = "walker")
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = position;
        return o.AddComponent<NavAgent>(a =>
        {
            a.Speed = 3.5f;
            a.Acceleration = 8f;
            a.Radius = 0.4f;
            a.ObstacleAvoidance = 0;
            setUp?.Invoke(a);
        });
    }

    private static void Run(Scene scene, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            scene.Step(Frame);
        }
    }

    /// <summary>Walks to the goal and returns, per frame, the distance left before it and the speed of its move.</summary>
    private static List<(float Left, float Speed)> Walk(Scene scene, NavAgent agent, Vector3 goal)
    {
        agent.Destination = goal;
        var frames = new List<(float, float)>();
        for (int i = 0; i < 900 && !agent.HasArrived; i++)
        {
            // The distance is read before the step and the speed after it, so each entry pairs a
            // move with the room it had when it began. Swapping the two would break the braking
            // check.
            float left = agent.RemainingDistance;
            scene.Step(Frame);
            frames.Add((left, agent.Velocity.Length()));
        }
        Assert.True(agent.HasArrived, "the agent never arrived");
        return frames;
    }

    /// <summary>
    /// The cases are braking left at its default, braking switched off, and braking asked for with
    /// zero acceleration.
    /// </summary>
    [Theory]
    [InlineData(8f, null)]
    [InlineData(8f, false)]
    [InlineData(0f, true)]
    public void Speed_builds_up_at_the_acceleration_and_brakes_to_the_end_only_when_asked(float acceleration, bool? braking)
    {
        using var scene = Floor.Build();
        // No braking setting at all: braking is on by default.
        var agent = Agent(scene, West, a =>
        {
            a.Acceleration = acceleration;
            // A null case leaves AutoBraking untouched, so the default itself is tested.
            if (braking is { } b)
            {
                a.AutoBraking = b;
            }
        });

        var frames = Walk(scene, agent, East);

        // From rest, one frame adds 8 / 60, about 0.13 units a second. Zero acceleration means no
        // ramp at all: the first move is already at the full 3.5.
        Assert.Equal(acceleration > 0f ? acceleration * Frame : 3.5f, frames[0].Speed, 3);
        Assert.All(frames, f => Assert.True(f.Speed <= 3.5f + 1e-3f, $"speed {f.Speed}"));
        // With zero acceleration the agent is expected to keep full speed to the end even when
        // braking is asked for.
        bool brakes = (braking ?? true) && acceleration > 0f;
        // The last entry belongs to the frame of arrival, when velocity reads zero, so the one
        // before it shows how fast the agent came in.
        var beforeLast = frames[^2];
        if (brakes)
        {
            // The highest speed from which the agent can still stop in the distance left is the
            // square root of 2 * acceleration * distance. With 0.25 left at an acceleration of 8
            // that is 2 units a second.
            Assert.All(frames, f => Assert.True(f.Speed <= MathF.Sqrt(2f * acceleration * f.Left) + 1e-3f, $"{f.Speed} m/s with {f.Left} m left"));
            Assert.True(beforeLast.Speed < 1f, $"still at {beforeLast.Speed} m/s a frame before the end");
        }
        else
        {
            Assert.Equal(3.5f, beforeLast.Speed, 3);
        }
        Assert.Equal(East, agent.Transform.Position);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void An_agent_has_arrived_in_the_frame_of_its_last_step_not_a_frame_later(float stoppingDistance)
    {
        using var scene = Floor.Build();
        var agent = Agent(scene, West, a => a.StoppingDistance = stoppingDistance);
        agent.Destination = East;
        var last = agent.Transform.Position;

        for (int i = 0; i < 900 && !agent.HasArrived; i++)
        {
            // Noted before each step, so after the loop it is the position just before the frame
            // of arrival. If arrival were reported a frame late, the agent would not have moved in
            // that frame and the two positions would be equal.
            last = agent.Transform.Position;
            scene.Step(Frame);
        }

        Assert.True(agent.HasArrived);
        Assert.NotEqual(last, agent.Transform.Position);
        // The agent stops short by the stopping distance: at X = 6 for 0 and at X = 5 for 1.
        Assert.Equal(6f - stoppingDistance, agent.Transform.Position.X, 3);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void A_stopping_distance_changed_on_the_way_or_after_arriving_takes_effect_at_once()
    {
        using var scene = Floor.Build();
        var agent = Agent(scene, West);
        agent.Destination = East;
        Run(scene, 30);

        // No point of the 12-unit way is further than 100 from the goal, so the agent has arrived
        // wherever it stands, and the next step must not move it.
        agent.StoppingDistance = 100f;
        var held = agent.Transform.Position;
        Run(scene, 1);
        Assert.True(agent.HasArrived);
        Assert.Equal(held, agent.Transform.Position);
        agent.StoppingDistance = 50f;
        Assert.True(agent.HasArrived, "still within the new distance");

        agent.StoppingDistance = 0f;
        // No step is run in between: lowering the distance has to withdraw the arrival at once,
        // and the kept destination is then walked to.
        Assert.False(agent.HasArrived);
        Run(scene, 600);
        Assert.Equal(East, agent.Transform.Position);
    }

    [Fact]
    public void A_new_destination_replaces_the_old_one_on_the_way()
    {
        using var scene = Floor.Build();
        var agent = Agent(scene, West);
        Assert.True(agent.SetDestination(East));
        // Giving the destination it already has is also reported as success.
        Assert.True(agent.SetDestination(East), "the same destination again");
        Run(scene, 60);

        // This lies west of the starting point, so the agent has to turn back. One that kept to
        // its old path would end at East.
        var back = new Vector3(-8f, 0f, -6f);
        Assert.True(agent.SetDestination(back));
        Assert.Equal(back, agent.Destination);
        Run(scene, 600);

        Assert.True(agent.HasArrived);
        Assert.Equal(back, agent.Transform.Position);
    }

    [Fact]
    public void The_same_destination_given_again_after_a_reset_is_walked_to()
    {
        using var scene = Floor.Build();
        var agent = Agent(scene, West);
        agent.Destination = East;
        Run(scene, 30);
        agent.ResetPath();
        // Noted right after the reset, with no frames to slow down in, so the exact comparison
        // below means the agent stops dead.
        var held = agent.Transform.Position;
        Run(scene, 10);
        Assert.Equal(held, agent.Transform.Position);

        // The reset must have forgotten East as well: if it still passed for the current
        // destination, nothing would be planned and the agent would stay put.
        Assert.True(agent.SetDestination(East));
        Run(scene, 600);

        Assert.True(agent.HasArrived);
        Assert.Equal(East, agent.Transform.Position);
    }

    [Fact]
    public void An_agent_off_the_mesh_has_no_way_and_an_endless_distance_left()
    {
        using var scene = Floor.Build();
        var agent = Agent(scene, new Vector3(30f, 0f, 30f));

        Assert.False(agent.SetDestination(East));

        Assert.Equal(NavPathStatus.Invalid, agent.PathStatus);
        Assert.False(agent.HasPath);
        // A failed plan leaves an infinite distance, not zero, so a caller cannot take an agent
        // without a way for one that is at its goal.
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
    }

    [Fact]
    public void A_destination_within_the_stopping_distance_is_reached_at_once_and_nudging_it_keeps_the_agent_arrived()
    {
        using var scene = Floor.Build();
        var agent = Agent(scene, West, a => a.StoppingDistance = 1f);

        agent.SetDestination(West + new Vector3(0.5f, 0f, 0f));
        Assert.True(agent.HasArrived);
        // The goal asked for is 0.5 away, inside the stopping distance of 1, and the agent then
        // gives its own position as its destination.
        Assert.Equal(West, agent.Destination);

        agent.SetDestination(East);
        Run(scene, 600);
        Assert.True(agent.HasArrived);
        // The agent rests 1 short of East, at X = 5. The new goal is at X = 5.7, only 0.7 away, so
        // it is still within the stopping distance.
        agent.SetDestination(East - new Vector3(0.3f, 0f, 0f));
        Assert.True(agent.HasArrived, "a follower's small re-aim made it lose its arrival");
    }

    [Fact]
    public void A_destination_given_while_switched_off_is_walked_to_once_switched_on()
    {
        using var scene = Floor.Build();
        var agent = Agent(scene, West);
        agent.Destination = new Vector3(-4f, 0f, -6f);
        Run(scene, 10);
        agent.Enabled = false;
        // Switching off drops the path at once, without a step.
        Assert.Equal(NavPathStatus.Invalid, agent.PathStatus);
        Assert.Equal(0, agent.Path.CornerCount);

        // The call succeeds while the agent is off, and the goal must be kept until it is on
        // again. It differs from the earlier goal, so walking to that one would show up at the
        // end.
        Assert.True(agent.SetDestination(East));
        agent.Enabled = true;
        Run(scene, 600);

        Assert.True(agent.HasArrived);
        Assert.Equal(East, agent.Transform.Position);
    }

    [Fact]
    public void A_stopped_clock_holds_a_walking_agent_and_its_velocity_reads_zero()
    {
        using var scene = Floor.Build();
        var agent = Agent(scene, West);
        agent.Destination = East;
        Run(scene, 30);
        // Makes sure there is a velocity to lose before the clock is stopped.
        Assert.NotEqual(Vector3.Zero, agent.Velocity);

        scene.Clock.TimeScale = 0f;
        var held = agent.Transform.Position;
        Run(scene, 5);

        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void A_goal_moved_behind_a_wall_on_the_last_leg_is_walked_to_round_the_wall()
    {
        using var scene = Floor.Build();
        var agent = Agent(scene, new Vector3(-3f, 0f, 0f));
        agent.Destination = new Vector3(-1.5f, 0f, 0f);
        Run(scene, 10);

        // The old and the new goal lie on opposite sides of the wall. Just moving the end of the
        // present path, which is enough for a goal in plain sight, would lead the last leg through
        // the wall, so a new plan is needed.
        var behind = new Vector3(1.5f, 0f, 0f);
        agent.Destination = behind;
        Run(scene, 900);

        Assert.True(agent.HasArrived);
        Assert.Equal(behind, agent.Transform.Position);
    }

    [Fact]
    public void An_agent_sent_where_another_rests_stops_short_of_it_instead_of_overlapping()
    {
        using var scene = Floor.Build();
        var first = Agent(scene, West, a => a.ObstacleAvoidance = 2, "first");
        var second = Agent(scene, new Vector3(-6f, 0f, -3f), a => a.ObstacleAvoidance = 2, "second");
        first.Destination = East;
        // About 6.7 seconds, enough for the first agent to cover the 12 units and rest before the
        // second sets off for the same spot.
        Run(scene, 400);
        Assert.True(first.HasArrived);

        second.Destination = East;
        float closest = float.MaxValue;
        for (int i = 0; i < 600; i++)
        {
            scene.Step(Frame);
            closest = MathF.Min(closest, Vector3.Distance(first.Transform.Position, second.Transform.Position));
        }

        // Two radii of 0.4 make 0.8. The smallest distance over the whole run is tested, so a
        // brief overlap on the way counts as well.
        Assert.True(closest >= 0.8f - 1e-3f, $"the second came within {closest} of the first");
        // The resting agent must not be pushed off its place by the one that comes up to it.
        Assert.Equal(East, first.Transform.Position);
    }

    [Fact]
    public void An_agent_that_starts_overlapping_another_ends_its_first_move_clear_of_it()
    {
        using var scene = Floor.Build();
        // The offset puts the centres about 0.32 apart, well inside the 0.8 at which the two would
        // just touch.
        var standing = Agent(scene, West + new Vector3(0.3f, 0f, 0.1f), name: "standing");
        var walker = Agent(scene, West, a => a.ObstacleAvoidance = 1);
        walker.Destination = East;

        scene.Step(Frame);

        // Pushed out just to touching: not left inside, and not thrown further than that.
        float apart = Vector3.Distance(standing.Transform.Position, walker.Transform.Position);
        Assert.InRange(apart, 0.8f, 0.801f);
        // Being pushed clear must not put the walker off the mesh.
        Assert.True(scene.Navigation.IsOnMesh(walker.Transform.Position));
    }

    [Fact]
    public void A_warped_agent_plans_again_from_where_it_lands()
    {
        using var scene = Floor.Build();
        var agent = Agent(scene, West);
        agent.Destination = East;
        Run(scene, 30);

        // North of the wall: the old way along the south side would now cut straight through the wall.
        Assert.True(agent.Warp(new Vector3(-6f, 0f, 6f)));
        for (int i = 0; i < 900 && !agent.HasArrived; i++)
        {
            scene.Step(Frame);
            // Checked in each frame, because a walk through the wall could still end at the right
            // place.
            Assert.True(scene.Navigation.IsOnMesh(agent.Transform.Position), $"frame {i}: {agent.Transform.Position} is off the mesh");
        }

        Assert.Equal(East, agent.Transform.Position);
    }

    [Fact]
    public void Around_the_wall_the_distance_left_is_the_way_ahead_and_shrinks_by_one_move_a_frame()
    {
        using var scene = Floor.Build();
        // Zero acceleration gives full speed from the first frame, so the moves are equally long
        // and the distance left can be predicted.
        var agent = Agent(scene, new Vector3(-5f, 0f, 1f), a => a.Acceleration = 0f);
        agent.Destination = new Vector3(5f, 0f, 1f);

        var corners = agent.Path.Corners;
        Assert.True(corners.Count > 2, "the way goes round the wall");
        float way = 0f;
        for (int i = 1; i < corners.Count; i++)
        {
            var leg = corners[i] - corners[i - 1];
            // Lengths are taken over X and Z only, which is how the expected distance leaves out
            // differences in height between corners.
            way += new Vector2(leg.X, leg.Z).Length();
        }
        Assert.Equal(way, agent.RemainingDistance, 3);

        float step = 3.5f * Frame;
        // The loop ends when less than one full move, 3.5 / 60 or about 0.058, is left, since the
        // last move is cut short and would not fit the sum.
        while (agent.RemainingDistance > step)
        {
            float before = agent.RemainingDistance;
            scene.Step(Frame);
            Assert.Equal(before - step, agent.RemainingDistance, 3);
            Assert.Contains(agent.SteeringTarget, corners);
            // On reaching a corner the agent must already steer for the next one, not for the spot
            // it stands on.
            Assert.NotEqual(agent.Transform.Position, agent.SteeringTarget);
        }
    }

    [Fact]
    public void An_agent_turns_at_its_angular_speed_and_not_at_all_when_told_not_to()
    {
        using var scene = Floor.Build();
        // Both agents start with their backs to their goals, so the turn is the longest possible,
        // 180 degrees.
        var facingBack = MathX.LookRotation(-Vector3.UnitX);
        var turner = Agent(scene, West, a => a.AngularSpeed = 120f);
        turner.Transform.Rotation = facingBack;
        var fixedGaze = Agent(scene, new Vector3(-6f, 0f, 6f), a => a.UpdateRotation = false, "fixed");
        fixedGaze.Transform.Rotation = facingBack;
        turner.Destination = East;
        fixedGaze.Destination = new Vector3(6f, 0f, 6f);

        scene.Step(Frame);
        // At 120 degrees a second one frame turns it by 120 / 60 = 2 degrees.
        Assert.Equal(2f, MathX.Angle(turner.Transform.Forward, -Vector3.UnitX), 1);
        // With the first step that makes 121 frames, room for 242 degrees, so the half turn is
        // complete well before the end.
        Run(scene, 120);

        Assert.InRange(MathX.Angle(turner.Transform.Forward, Vector3.UnitX), 0f, 1f);
        Assert.Equal(facingBack, fixedGaze.Transform.Rotation);
    }

    [Fact]
    public void A_falling_body_on_a_walking_agent_is_held_still()
    {
        using var scene = Floor.Build();
        var agent = Agent(scene, West);
        var body = agent.SceneObject.AddComponent<Rigidbody>(b => b.UseGravity = true);
        agent.Destination = East;

        Run(scene, 60);

        // Confirms that the agent was still walking while the body was watched, and not just
        // resting at its goal.
        Assert.False(agent.HasArrived);
        // A second of free fall at earth gravity would give nearly 10 units a second, so a speed
        // below 0.5 means that gravity has not been adding up in the body.
        Assert.True(body.Velocity.Length() < 0.5f, $"the body gathered {body.Velocity}");
        Assert.Equal(0f, agent.Transform.Position.Y, 2);
    }

    [Fact]
    public void A_switched_off_agent_is_no_obstacle_to_others()
    {
        using var scene = Floor.Build();
        // It stands exactly on the walker's line and avoidance is on for both, so being switched
        // off is what keeps the walker from going round it.
        var off = Agent(scene, new Vector3(0f, 0f, -6f), a => a.ObstacleAvoidance = 2, "off");
        off.Enabled = false;
        var walker = Agent(scene, West, a => a.ObstacleAvoidance = 2);
        walker.Destination = East;

        for (int i = 0; i < 900 && !walker.HasArrived; i++)
        {
            scene.Step(Frame);
            Assert.Equal(-6f, walker.Transform.Position.Z, 4);
        }
        Assert.True(walker.HasArrived);
    }

    [Fact]
    public void Agents_without_avoidance_walk_straight_through_each_other()
    {
        using var scene = Floor.Build();
        var a = Agent(scene, West, name: "a");
        var b = Agent(scene, East, name: "b");
        a.Destination = East;
        b.Destination = West;

        for (int i = 0; i < 900 && !(a.HasArrived && b.HasArrived); i++)
        {
            scene.Step(Frame);
            // The two walk towards each other on one line, so an unchanged Z means neither stepped
            // aside when they met.
            Assert.Equal(-6f, a.Transform.Position.Z, 4);
            Assert.Equal(-6f, b.Transform.Position.Z, 4);
        }
        Assert.True(a.HasArrived && b.HasArrived);
    }

    /// <summary>
    /// The levels are run separately, because each has to keep the agents apart and still let both
    /// reach their goals.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    public void Agents_meeting_head_on_at_any_avoidance_level_pass_without_overlapping(int level)
    {
        using var scene = Floor.Build();
        var a = Agent(scene, West, x => x.ObstacleAvoidance = level, "a");
        var b = Agent(scene, East, x => x.ObstacleAvoidance = level, "b");
        a.Destination = East;
        b.Destination = West;
        float closest = float.MaxValue;

        for (int i = 0; i < 900 && !(a.HasArrived && b.HasArrived); i++)
        {
            scene.Step(Frame);
            closest = MathF.Min(closest, Vector3.Distance(a.Transform.Position, b.Transform.Position));
        }

        Assert.True(a.HasArrived && b.HasArrived);
        Assert.True(closest >= 0.8f - 1e-3f, $"they came within {closest}");
        // Passing may push the agents off their line, so the end is compared within a small
        // tolerance and not exactly.
        Assert.True(Vector3.Distance(East, a.Transform.Position) < 1e-3f, $"a rests at {a.Transform.Position}");
        Assert.True(Vector3.Distance(West, b.Transform.Position) < 1e-3f, $"b rests at {b.Transform.Position}");
    }

    [Fact]
    public void A_goal_moved_off_the_mesh_is_planned_to_the_nearest_reachable_point()
    {
        using var scene = Floor.Build();
        var agent = Agent(scene, new Vector3(6f, 0f, -6f));
        agent.Destination = new Vector3(8f, 0f, -6f);
        Run(scene, 120);
        Assert.True(agent.HasArrived);

        // This goal is far outside the floor. The agent has already arrived at X = 8, so it must
        // set off again to get past X = 9.
        agent.Destination = new Vector3(40f, 0f, -6f);
        Run(scene, 300);

        Assert.True(agent.HasArrived);
        // Arriving at the end of a partial path counts as arrived, so the status is what tells a
        // caller that the goal itself was not reached.
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        Assert.True(agent.Transform.Position.X > 9f, $"it stayed at {agent.Transform.Position}");
    }
}
