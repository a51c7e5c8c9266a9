/*
 * Runs the Idle, Patrol and Chasing state behaviours on a physical character in a small scene and
 * checks where they head and how fast. Npc builds a character with a one-state machine, so the
 * behaviour under test is entered as soon as the object is activated. From then on the tests only
 * step the scene and read the outcome in three places: the behaviour's target, the controller's
 * requested horizontal velocity and the animator's MovingBlendKey. Whether a navigation mesh is
 * baked decides if paths bend round obstacles or run straight to the goal.
 */
#pragma warning disable CS0618 // the scene-wired machine is obsolete but still supported
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Navigation;
using Engine.Physics;
using Quorvel.StateMachineBehaviour;

namespace Quorvel.Tests.Behaviour;

public class AiBehaviourTests
{
    /// <summary>An AI character whose machine has one state running <typeparamref name="T"/>.</summary>
    private static (T Behaviour, ForceBasedCharacterController Controller, AnimationController Animator) Npc<T>(
        Scene scene, Vector3 at, Action<T, NavAgent> configure)
        where T : StateBehaviour, new()
    {
        var controller = Characters.Hero(scene, at, name: "npc");
        var npc = controller.SceneObject;
        var animator = npc.AddComponent<AnimationController>();
        // The agent lives on a separate object at the same spot, and the behaviour uses it only to
        // find paths; the character itself is moved by its controller.
        var agent = BehaviourWorld.Pathfinder(scene, at);
        // The object stays inactive while it is wired, because SetCommon fills in the controller
        // and animator only after AddComponent has returned and the machine gets its entry state
        // last. Activated earlier, the state could start with those references missing.
        npc.SetActive(false);
        var behaviour = npc.AddComponent<T>(b => configure(b, agent));
        SetCommon(behaviour, controller, animator);
        var state = npc.AddComponent<State>(s => s.Behaviour = behaviour);
        npc.AddComponent<StateMachineController>(c => c.entryState = state);
        npc.SetActive(true);
        return (behaviour, controller, animator);
    }

    private static void SetCommon(StateBehaviour behaviour, ForceBasedCharacterController controller, AnimationController animator)
    {
        // The three behaviours declare these fields separately, so each needs its own case. A type
        // without one passes through silently with both references unset.
        switch (behaviour)
        {
            case Idle idle:
                (idle.characterController, idle.animator) = (controller, animator);
                break;
            case Patrol patrol:
                (patrol.characterController, patrol.animator) = (controller, animator);
                break;
            case Chasing chasing:
                (chasing.characterController, chasing.animator) = (controller, animator);
                break;
        }
    }

    private static PolyPath Route(Scene scene, params Vector3[] points) =>
        scene.CreateObject("route").AddComponent<PolyPath>(p => p.points = [.. points.Select(x => new PolyPath.Point(x))]);

    [Fact]
    public void Idle_stands_still_with_a_zero_blend()
    {
        var scene = BehaviourWorld.Build(bakeMesh: false, wall: false);
        var (_, controller, animator) = Npc<Idle>(scene, Vector3.Zero, (_, _) => { });
        // Starts from a non-zero move and blend, so the zeros checked below must have been written
        // by Idle.
        controller.SetMoveDirection(Vector3.UnitX);
        animator.SetFloat("MovingBlendKey", 1f);

        scene.Steps(2);

        Assert.Equal(Vector3.Zero, controller.TargetXZVelocity);
        Assert.Equal(0f, animator.GetFloat("MovingBlendKey"));
    }

    [Fact]
    public void Patrol_walks_the_route_in_order_and_wraps_to_the_first_point()
    {
        var scene = BehaviourWorld.Build();
        Vector3[] points = [new(-6, 0, -6), new(-6, 0, -2), new(-2, 0, -2)];
        var route = Route(scene, points);
        var visited = new List<Vector3>();
        var (patrol, controller, animator) = Npc<Patrol>(scene, new Vector3(-7, 0, -7), (p, agent) =>
            (p.patrolRoute, p.navMeshAgent, p.PatrolSpeed) = (route, agent, 0.5f));

        // Allows 1200 frames, or 20 simulated seconds, but stops once four targets are seen. A
        // target is noted only when it differs from the last one, so the list holds the sequence
        // of changes and not one entry per frame.
        for (int frame = 0; frame < 60 * 20 && visited.Count < 4; frame++)
        {
            scene.Step(BehaviourWorld.Frame);
            if (visited.Count == 0 || visited[^1] != patrol.TargetPosition)
            {
                visited.Add(patrol.TargetPosition);
            }
        }

        // The fourth entry is the first point again, which is the wrap.
        Assert.Equal([points[0], points[1], points[2], points[0]], visited);
        Assert.Equal(0.5f, animator.GetFloat("MovingBlendKey"), 3);
        Assert.Equal(0.5f, controller.TargetXZVelocity.Length(), 3);
    }

    [Fact]
    public void Patrol_points_within_the_threshold_are_skipped_and_a_route_all_within_it_keeps_the_nearest()
    {
        var scene = BehaviourWorld.Build(bakeMesh: false, wall: false);
        // From the origin, the points at 0.2 and 0.5 m already count as reached, so the first step
        // must settle on the one at 5 m.
        var near = Route(scene, new Vector3(0.2f, 0, 0), new Vector3(0.5f, 0, 0), new Vector3(5, 0, 0));
        var (patrol, _, _) = Npc<Patrol>(scene, Vector3.Zero, (p, agent) => (p.patrolRoute, p.navMeshAgent) = (near, agent));
        scene.Step(BehaviourWorld.Frame);
        Assert.Equal(new Vector3(5, 0, 0), patrol.TargetPosition);

        var scene2 = BehaviourWorld.Build(bakeMesh: false, wall: false);
        // Both points, 0.6 and 0.3 m away, lie within the threshold. The second is expected, so
        // the choice goes by distance and not by route order.
        var tight = Route(scene2, new Vector3(0.6f, 0, 0), new Vector3(0.3f, 0, 0));
        var (patrol2, _, _) = Npc<Patrol>(scene2, Vector3.Zero, (p, agent) => (p.patrolRoute, p.navMeshAgent) = (tight, agent));
        scene2.Step(BehaviourWorld.Frame);
        Assert.Equal(new Vector3(0.3f, 0, 0), patrol2.TargetPosition);
    }

    [Fact]
    public void A_one_point_route_is_walked_to_and_then_held()
    {
        var scene = BehaviourWorld.Build(bakeMesh: false, wall: false);
        var route = Route(scene, new Vector3(3, 0, 0));
        var (patrol, controller, _) = Npc<Patrol>(scene, Vector3.Zero, (p, agent) => (p.patrolRoute, p.navMeshAgent) = (route, agent));

        // Four seconds is ample time to arrive. The target must not change afterwards, and the
        // character may rest anywhere within 1.5 m of it.
        scene.Steps(240);

        Assert.Equal(new Vector3(3, 0, 0), patrol.TargetPosition);
        Assert.True(Vector3.Distance(Characters.Horizontal(controller.Transform.Position), new Vector3(3, 0, 0)) < 1.5f);
    }

    [Fact]
    public void Patrol_towards_a_point_it_cannot_reach_stands_still()
    {
        var scene = BehaviourWorld.Build();
        // The patroller is shut in the hut; its only point lies outside, south of the wall.
        var route = Route(scene, new Vector3(7, 0, 1));
        var start = new Vector3(7, 0, 7);
        var (_, controller, animator) = Npc<Patrol>(scene, start, (p, agent) =>
            (p.patrolRoute, p.navMeshAgent, p.PatrolSpeed) = (route, agent, 0.3f));
        // Leaves a move request standing, so the character would walk off unless Patrol clears it.
        controller.SetMoveDirection(Vector3.UnitX);

        scene.Steps(120);

        AssertStandsStill(controller, animator, start);
    }

    private static TriggerEvent Vision(Scene scene, Vector3 at)
    {
        var o = scene.CreateObject("vision");
        o.Transform.Position = at;
        // The 6 m radius sets how far a chaser can see; the tests place enemies inside it and vary
        // the tag or the obstacles instead.
        o.AddComponent<SphereCollider>(s => (s.Radius, s.IsTrigger) = (6f, true));
        return o.AddComponent<TriggerEvent>();
    }

    private static Rigidbody Enemy(Scene scene, Vector3 at, string tag)
    {
        var o = scene.CreateObject("enemy");
        o.Tag = tag;
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>(s => s.Radius = 0.4f);
        // Kinematic, so neither gravity nor a collision moves the enemy and its direction from the
        // chaser stays fixed.
        return o.AddComponent<Rigidbody>(b => b.IsKinematic = true);
    }

    [Fact]
    public void Chasing_runs_after_a_tagged_body_seen_on_entry_and_stops_when_it_is_destroyed()
    {
        var scene = BehaviourWorld.Build(bakeMesh: false, wall: false);
        var enemy = Enemy(scene, new Vector3(4, 0.5f, 0), "Enemy");
        var vision = Vision(scene, Vector3.Zero);
        // The trigger needs physics steps to register the enemy. This happens before the chaser
        // exists, so the target has to be found among bodies already inside on entry.
        scene.Steps(2);
        Assert.Contains(enemy.GetComponent<Collider>()!, vision.GetEnteredObjects());

        var (chasing, controller, animator) = Npc<Chasing>(scene, Vector3.Zero, (c, agent) =>
            (c.visionTrigger, c.enemyTag, c.navMeshAgent) = (vision, "Enemy", agent));
        scene.Steps(2);

        Assert.Same(enemy.Transform, chasing.Target);
        // The enemy lies along +X at its own height of 0.5 m, yet the request is flat and of
        // length 1, matching the blend of 1.
        Assert.True(Vector3.Distance(Vector3.UnitX, controller.TargetXZVelocity) < 0.05f);
        Assert.Equal(1f, animator.GetFloat("MovingBlendKey"), 3);

        scene.Destroy(enemy.SceneObject);
        // The steps let the destruction take effect and give the behaviour a frame to notice that
        // its target is gone.
        scene.Steps(2);

        Assert.Equal(Vector3.Zero, controller.TargetXZVelocity);
        Assert.Equal(0f, animator.GetFloat("MovingBlendKey"));
    }

    [Fact]
    public void Chasing_with_the_default_empty_tag_finds_no_target()
    {
        var scene = BehaviourWorld.Build(bakeMesh: false, wall: false);
        // At 3 m the enemy is well inside the trigger, so only the tag, which this test leaves at
        // its default, can rule it out.
        Enemy(scene, new Vector3(3, 0.5f, 0), "Enemy");
        var vision = Vision(scene, Vector3.Zero);
        scene.Steps(2);

        var (chasing, controller, _) = Npc<Chasing>(scene, Vector3.Zero, (c, agent) => (c.visionTrigger, c.navMeshAgent) = (vision, agent));
        scene.Steps(2);

        Assert.Null(chasing.Target);
        Assert.Equal(Vector3.Zero, controller.TargetXZVelocity);
    }

    [Fact]
    public void Chasing_a_body_that_cannot_be_reached_stands_still()
    {
        var scene = BehaviourWorld.Build();
        var enemy = Enemy(scene, new Vector3(7, 0.5f, 1), "Enemy");
        // The trigger sits between the two, about 3 m from the enemy, so the enemy is seen
        // although the hut's south wall at z = 5 closes off the way to it.
        var vision = Vision(scene, new Vector3(7, 0, 4));
        scene.Steps(2);
        var start = new Vector3(7, 0, 7);
        var (chasing, controller, animator) = Npc<Chasing>(scene, start, (c, agent) =>
            (c.visionTrigger, c.enemyTag, c.navMeshAgent, c.ChasingSpeed) = (vision, "Enemy", agent, 0.3f));

        scene.Steps(120);

        // The target is kept even though no complete path exists; only the movement stops.
        Assert.Same(enemy.Transform, chasing.Target);
        AssertStandsStill(controller, animator, start);
    }

    /// <summary>No move request, a zero blend, and still where it was put.</summary>
    private static void AssertStandsStill(ForceBasedCharacterController controller, AnimationController animator, Vector3 start)
    {
        Assert.Equal(Vector3.Zero, controller.TargetXZVelocity);
        Assert.Equal(0f, animator.GetFloat("MovingBlendKey"));
        Assert.True(Vector3.Distance(Characters.Horizontal(controller.Transform.Position), start) < 0.05f);
    }

    [Fact]
    public void Off_the_mesh_the_chaser_heads_straight_for_its_target()
    {
        // The walls are there but no mesh is baked. Chaser and enemy share x = -5, so the straight
        // line runs along +Z, clear of the wall at x = 0.
        var scene = BehaviourWorld.Build(bakeMesh: false);
        Enemy(scene, new Vector3(-5, 0.5f, 1), "Enemy");
        var vision = Vision(scene, new Vector3(-5, 0, -2));
        scene.Steps(2);
        var (_, controller, _) = Npc<Chasing>(scene, new Vector3(-5, 0, -3), (c, agent) =>
            (c.visionTrigger, c.enemyTag, c.navMeshAgent) = (vision, "Enemy", agent));

        scene.Steps(2);

        Assert.True(Vector3.Distance(Vector3.UnitZ, controller.TargetXZVelocity) < 0.05f, $"{controller.TargetXZVelocity}");
    }
}
