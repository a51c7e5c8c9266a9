/*
 * Measures the cost of state machines in two benchmark classes. The first steps two controllers
 * held in fields, one whose only transition never fires and one that bounces between two states.
 * The second builds a scene of patrolling characters driven by the obsolete component-based
 * machine, which is why the warning is silenced, and times one scene step. Both do their building
 * in the global setup, so only the stepping is measured, and state carries over from one
 * invocation to the next.
 */
#pragma warning disable CS0618 // the scene-wired machine is obsolete but still supported
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Navigation;
using Engine.Physics;
using Quorvel;
using Quorvel.StateMachineBehaviour;
using Machine = Quorvel.StateMachine.StateMachine;

namespace Bench;

/// <summary>The code state machine: a plain step, and a step that switches between two states every time.</summary>
[MemoryDiagnoser]
public class CodeStateMachineBenchmarks
{
    private readonly Machine.Controller steady = new();
    private readonly Machine.Controller flipping = new();

    [GlobalSetup]
    public void Setup()
    {
        var a = new Machine.State(new Machine.Behaviour());
        // The predicate is false forever, so the machine stays in its entry state and a step costs
        // no more than checking the one transition.
        a.Transitions.Add(new Machine.State.Transition(new Machine.PredicateEvent(static () => false), a));
        steady.Start(a);

        var x = new Machine.State(new Machine.Behaviour());
        var y = new Machine.State(new Machine.Behaviour());
        var always = new Machine.PredicateEvent(static () => true);
        // The two states point at each other with predicates that are always true, so there is a
        // transition to take whichever state is current.
        x.Transitions.Add(new Machine.State.Transition(always, y));
        y.Transitions.Add(new Machine.State.Transition(new Machine.PredicateEvent(static () => true), x));
        flipping.Start(x);
    }

    [Benchmark]
    public void StepWithoutSwitch() => steady.Update();

    [Benchmark]
    public void StepWithSwitch() => flipping.Update();
}

/// <summary>One frame of 20 patrolling characters on a baked navigation mesh, each driving a force-based body.</summary>
[MemoryDiagnoser]
public class PatrolFrameBenchmarks
{
    private Scene scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene();
        var ground = scene.CreateObject("ground");
        // The box is 1 high and centred at -0.5, which puts its top at y = 0, and its 40 by 40
        // footprint matches the baked area of -20 to 20.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(40, 1, 40));
        scene.Navigation.Bake([new WalkableArea(-20, -20, 20, 20)]);
        for (int i = 0; i < 20; i++)
        {
            // Characters stand 1.5 apart, from x = -15 to x = 13.5, and the furthest route point
            // is (16.5, 0, 5), still inside the baked area.
            var at = new Vector3(-15 + (i * 1.5f), 0, -10);
            var route = scene.CreateObject("route").AddComponent<PolyPath>(p =>
                p.points = [new(at), new(at + new Vector3(0, 0, 15)), new(at + new Vector3(3, 0, 15))]);
            var npc = scene.CreateObject($"npc{i}");
            npc.Transform.Position = at;
            var body = scene.CreateObject("body", npc.Transform);
            body.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
            var rb = body.AddComponent<Rigidbody>();
            body.AddComponent<SphereCollider>(s => s.Radius = 0.4f);
            var controller = npc.AddComponent<ForceBasedCharacterController>(c => c.rb = rb);
            var agent = scene.CreateObject("pathfinder").AddComponent<NavAgent>();
            // The character is inactive while its patrol, state and controller are added and
            // wired, so they come alive together with the entry state already set.
            npc.SetActive(false);
            var patrol = npc.AddComponent<Patrol>(p =>
                (p.patrolRoute, p.navMeshAgent, p.characterController, p.PatrolSpeed) = (route, agent, controller, 0.3f));
            var state = npc.AddComponent<State>(s => s.Behaviour = patrol);
            npc.AddComponent<StateMachineController>(c => c.entryState = state);
            npc.SetActive(true);
        }
        // Two simulated seconds run first, so the benchmark times patrols under way and not their
        // start.
        for (int i = 0; i < 120; i++)
        {
            scene.Step(1f / 60);
        }
    }

    [Benchmark]
    public void Frame() => scene.Step(1f / 60);
}
