using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Physics;

namespace Quorvel.Tests.Behaviour;

/// <summary>
/// A 20 × 20 m ground (top at y 0) with an optional wall across x = 0 (z from -4 to 4) and a closed hut around
/// (7, 0, 7), so paths bend, and goals inside the hut are reachable only partly.
/// </summary>
internal static class BehaviourWorld
{
    public const float Frame = 1f / 60;

    public static Scene Build(bool bakeMesh = true, bool wall = true)
    {
        var scene = new Scene();
        Box(scene, "ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        if (wall)
        {
            Box(scene, "wall", new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 8f));
            Box(scene, "hut-s", new Vector3(7f, 1f, 5f), new Vector3(4.4f, 2f, 0.4f));
            Box(scene, "hut-n", new Vector3(7f, 1f, 9f), new Vector3(4.4f, 2f, 0.4f));
            Box(scene, "hut-w", new Vector3(5f, 1f, 7f), new Vector3(0.4f, 2f, 4.4f));
            Box(scene, "hut-e", new Vector3(9f, 1f, 7f), new Vector3(0.4f, 2f, 4.4f));
        }
        if (bakeMesh)
        {
            scene.Navigation.Bake([new WalkableArea(-10f, -10f, 10f, 10f)], new NavigationBakeSettings { AgentRadius = 0.4f });
        }
        return scene;
    }

    public static void Box(Scene scene, string name, Vector3 position, Vector3 size)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>(b => b.Size = size);
    }

    /// <summary>A navigation agent on an object of its own, used only to find paths.</summary>
    public static NavAgent Pathfinder(Scene scene, Vector3 at)
    {
        var o = scene.CreateObject("pathfinder");
        o.Transform.Position = at;
        return o.AddComponent<NavAgent>();
    }

    public static Transform Marker(Scene scene, Vector3 at, string name = "target")
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = at;
        return o.Transform;
    }

    public static void Steps(this Scene scene, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            scene.Step(Frame);
        }
    }
}

/// <summary>An actor that stays where the test puts it and remembers the last move request.</summary>
internal sealed class StillActor(Vector3 position) : GoToTargetPosition.IMoveActor, StateMachine.FollowPath.IMovingActor
{
    public Vector3 Position = position;

    public Vector3 LastMove { get; private set; } = new(float.NaN);

    public int Moves { get; private set; }

    public Vector3 GetPosition() => Position;

    public void SetMoveDirection(Vector3 vector)
    {
        LastMove = vector;
        Moves++;
    }
}
