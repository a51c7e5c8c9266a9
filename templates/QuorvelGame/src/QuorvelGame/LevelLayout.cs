using System.Numerics;

namespace QuorvelGame;

/// <summary>
/// One level of the yard: where the worker starts, where the delivery goes, what stands in the way and how long the
/// player has. Positions are metres on the ground (x to the right, y away from the camera); the yard spans
/// <see cref="Yard.HalfWidth"/> by <see cref="Yard.HalfDepth"/> around the origin.
/// </summary>
public sealed record LevelLayout
{
    public required string Name { get; init; }

    public required Vector2 Start { get; init; }

    public required Vector2 Goal { get; init; }

    /// <summary>Seconds from the start until the delivery is too late.</summary>
    public required float TimeLimit { get; init; }

    public IReadOnlyList<Crate> Crates { get; init; } = [];

    public IReadOnlyList<SweeperPatrol> Sweepers { get; init; } = [];

    /// <summary>The way to the goal that the dotted trail shows and the autopilot follows, start excluded.</summary>
    public required IReadOnlyList<Waypoint> Route { get; init; }
}

/// <summary>A solid stack of crates covering <paramref name="Size"/> around <paramref name="Center"/>.</summary>
public readonly record struct Crate(Vector2 Center, Vector2 Size);

/// <summary>A rolling barrel going back and forth between two points; touching it loses the level.</summary>
public readonly record struct SweeperPatrol(Vector2 From, Vector2 To, float Speed);

/// <summary>A point of the route; at a <paramref name="WaitForClear"/> point the autopilot waits until no sweeper is near.</summary>
public readonly record struct Waypoint(Vector2 At, bool WaitForClear = false);

/// <summary>The size of the yard and the two levels the game ships with.</summary>
public static class Yard
{
    public const float HalfWidth = 6f;
    public const float HalfDepth = 10f;

    public static IReadOnlyList<LevelLayout> Levels { get; } =
    [
        new LevelLayout
        {
            Name = "First Delivery",
            Start = new Vector2(0f, -8f),
            Goal = new Vector2(0f, 7.5f),
            TimeLimit = 20f,
            Crates = [new Crate(new Vector2(-2.5f, 0f), new Vector2(7f, 1.2f))],
            Route = [new(new Vector2(3.6f, -2.2f)), new(new Vector2(3.6f, 2.2f)), new(new Vector2(0f, 7.5f))],
        },
        new LevelLayout
        {
            Name = "Barrel Alley",
            Start = new Vector2(3f, -8f),
            Goal = new Vector2(3f, 7.8f),
            TimeLimit = 25f,
            Crates =
            [
                new Crate(new Vector2(1.5f, 1.5f), new Vector2(9f, 1.2f)),
                new Crate(new Vector2(-2.5f, -5f), new Vector2(7f, 1.2f)),
            ],
            Sweepers = [new SweeperPatrol(new Vector2(-5f, 4.6f), new Vector2(5f, 4.6f), 3f)],
            Route =
            [
                new(new Vector2(3.6f, -3.4f)),
                new(new Vector2(-4.6f, -1.4f)),
                new(new Vector2(-4.6f, 2.8f), WaitForClear: true),
                new(new Vector2(3f, 7.8f)),
            ],
        },
    ];

    /// <summary>A ground point at height <paramref name="y"/>.</summary>
    public static Vector3 Ground(Vector2 at, float y = 0f) => new(at.X, y, at.Y);
}
