/*
 * Checks the steering from two sides: a joystick drag played through the whole scene and measured
 * by how far the worker moves, and KeyDirection called directly on a ScriptedInput without a
 * scene.
 */
using System.Numerics;
using Engine.Input;

namespace QuorvelGame.Tests;

/// <summary>The joystick and the keyboard steer the worker the same way.</summary>
public sealed class SteeringTests
{
    [Fact]
    public void A_joystick_drag_runs_the_worker_the_way_it_points_and_letting_go_stops_him()
    {
        using var game = new GameFixture();
        var start = game.Worker;
        var centre = new Vector2(270f, 300f);
        // To the right on screen is to the right in the yard.
        game.Input.Drag(centre, centre + new Vector2(150f, 0f), game.Input.Frame + 1, 5);
        game.Host.RunFrames(45);
        // Worker is the position flattened to X and Z, so moved.Y is travel along the world's Z.
        var moved = game.Worker - start;
        Assert.True(moved.X > 1.5f, $"moved {moved}");
        Assert.True(MathF.Abs(moved.Y) < 0.3f, $"moved {moved}");

        game.Input.Release();
        // He gets 40 frames to come to rest before the 20 frames in which he must stay put.
        game.Host.RunFrames(40);
        var stopped = game.Worker;
        game.Host.RunFrames(20);
        Assert.True(Vector2.Distance(stopped, game.Worker) < 0.05f);
    }

    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.Down }, 0f, -1f)]
    [InlineData(new[] { Key.A, Key.Up }, -0.7071f, 0.7071f)]
    [InlineData(new[] { Key.Left, Key.Right }, 0f, 0f)]
    public void The_keys_give_a_direction_no_faster_on_the_diagonal(Key[] keys, float x, float y)
    {
        var input = new ScriptedInput();
        foreach (var key in keys)
        {
            input.HoldKey(key);
        }
        input.BeginFrame();
        // Two keys at right angles give 0.7071 on each axis, a vector of length 1 instead of
        // 1.414; opposite keys cancel to zero.
        var direction = WorkerSteering.KeyDirection(input);
        Assert.Equal(x, direction.X, 3);
        Assert.Equal(y, direction.Y, 3);
    }
}
