using System.Numerics;
using Engine.Animation;
using Engine.Navigation;
using Engine.Physics;

namespace Quorvel;

/// <summary>Steering helpers shared by the navigation and AI behaviours.</summary>
internal static class Steering
{
    public const float NoDirection = 0.00001f;

    /// <summary>Where a straight-down ray from <paramref name="position"/> meets something, or the position itself.</summary>
    public static Vector3 GroundPoint(PhysicsWorld physics, Vector3 position) =>
        physics.Raycast(position, -Vector3.UnitY, out var hit) ? hit.Point : position;

    /// <summary>The direction of <paramref name="d"/> with its length capped at 1; zero for a negligible vector.</summary>
    public static Vector3 CapLength(Vector3 d)
    {
        float length = d.Length();
        return length <= NoDirection ? Vector3.Zero : d / length * MathF.Min(length, 1f);
    }

    /// <summary>The direction of <paramref name="d"/> at length <paramref name="speed"/>; zero for a negligible vector.</summary>
    public static Vector3 AtSpeed(Vector3 d, float speed)
    {
        float length = d.Length();
        return length <= NoDirection ? Vector3.Zero : d / length * speed;
    }

    /// <summary>
    /// One step of an AI character towards <paramref name="goal"/> at <paramref name="speed"/>: through the next corner
    /// of a fresh path while the agent stands on the mesh (standing still when there is no usable path), straight
    /// at the goal otherwise. Returns the move vector handed to the controller.
    /// </summary>
    /// <remarks>
    /// A partial path (the goal lies where the mesh cannot reach) is no usable path: following it would leave the
    /// character running on the spot against the nearest wall.
    /// </remarks>
    public static Vector3 PathStep(Vector3 position, Vector3 goal, float speed, NavAgent? agent, NavPath path,
        ForceBasedCharacterController? controller, AnimationController? animator, string blendKey)
    {
        var direction = Vector3.Zero;
        if (agent is not null && agent.IsOnNavMesh)
        {
            agent.Warp(position);
            if (agent.CalculatePath(goal, path) && path.Status == NavPathStatus.Complete && path.CornerCount >= 2)
            {
                direction = path.Corners[1] - position;
            }
        }
        else
        {
            direction = goal - position;
        }
        var move = AtSpeed(direction, speed);
        controller?.SetMoveDirection(move);
        animator?.SetFloat(blendKey, move.Length());
        return move;
    }
}
