/*
 * Places the worker near an edge of a seeded world, holds the joystick outwards for six simulated
 * seconds, then compares the final position with the ground's bounds. Input goes through the same
 * pointer calls as a drag: press, step, move.
 */
using System.Numerics;

namespace FuneralHome.Tests.Reliability;

/// <summary>The worker, pushed by the joystick at every stretch of the fence and at the exit gate, stays on the grounds.</summary>
public sealed class GroundsEscapeTests : IDisposable
{
    private readonly PlayedWorld played = new(seed: 5);

    public void Dispose() => played.Dispose();

    [Theory]
    [InlineData(12.2f, 14f, 0f, 1f)]
    [InlineData(11f, 14f, 0.3f, 1f)]
    [InlineData(13.4f, 14f, -0.3f, 1f)]
    [InlineData(0f, 12f, 0f, 1f)]
    [InlineData(0f, -10f, 0f, -1f)]
    [InlineData(-10f, 0f, -1f, 0f)]
    [InlineData(10f, 0f, 1f, 0f)]
    public void PushingOutwardsNeverLeavesTheFencedGrounds(float x, float z, float pushX, float pushZ)
    {
        var worker = played.World.Worker.Transform;
        played.Host.RunSeconds(3);
        worker.Position = new Vector3(x, 0f, z);
        var stick = new Vector2(played.Scene.Screen.Width * 0.5f, played.Scene.Screen.Height * 0.42f);

        played.Input.Press(stick);
        played.Host.Step();
        // Normalizing makes each drag 200 long whatever the row's values: (0.3, 1) becomes about
        // (57, 192).
        played.Input.MoveTo(stick + (Vector2.Normalize(new Vector2(pushX, pushZ)) * 200f));
        played.Host.RunSeconds(6);

        var min = played.World.Content.Ground.Min;
        var max = played.World.Content.Ground.Max;
        var p = worker.Position;
        Assert.True(p.X > min[0] && p.X < max[0] && p.Z > min[1] && p.Z < max[1], $"the worker walked out to {p}");
        // Without this check, a worker that ignored the stick would pass the bounds test by
        // standing still.
        Assert.True(Vector3.Distance(p, new Vector3(x, 0f, z)) > 1f, $"the worker did not move from {p}");
    }
}
