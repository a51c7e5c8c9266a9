/*
 * Steers a worker through the joystick and checks how its controller moves the body, turns the
 * model and gives up control when disabled. The constructor places the joystick and a worker at
 * the origin in one fixture, and xUnit creates a new instance for each case, so no movement
 * carries over. Tests press, step, move the finger and let time run before reading the worker's
 * transform, its pivot and its rigidbody.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace FuneralHome.Tests.Gameplay.Player;

public sealed class PlayerControllerTests : IDisposable
{
    private static readonly Vector2 Touch = new(270f, 300f);
    private readonly GameplayFixture f = new();
    private readonly SceneObject worker;

    public PlayerControllerTests()
    {
        // Nothing hands this joystick to the worker, so the controller has to find it by itself.
        JoystickRig.Build(f, 100f);
        worker = ScenePieces.Worker(f, Vector3.Zero, moveSpeed: 4f);
    }

    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData(0f, 100f, 0f, 1f)]
    [InlineData(100f, 0f, 1f, 0f)]
    [InlineData(-50f, 0f, -1f, 0f)]
    public void ScreenAxesMapToWorldXAndZ(float dx, float dy, float x, float z)
    {
        f.Input.Press(Touch);
        f.Step();
        f.Input.MoveTo(Touch + new Vector2(dx, dy));
        f.Seconds(1);

        var p = worker.Transform.Position;
        Assert.Equal(0f, p.Y);
        // The worker starts at the origin, so its normalized position is its direction of travel;
        // a dot product above 0.99 allows about 8 degrees of error. If it never moved, normalizing
        // zero gives NaN and the check fails.
        Assert.True(Vector3.Dot(Vector3.Normalize(p), new Vector3(x, 0f, z)) > 0.99f, $"moved to {p}");
        var facing = worker.GetComponent<PlayerController>()!.pivot!.Forward;
        Assert.True(Vector3.Dot(facing, new Vector3(x, 0f, z)) > 0.99f, $"model faces {facing}");
    }

    /// <summary>
    /// At 90 degrees a second, 1.9 seconds gives 171 degrees; 2.1 seconds would give 189, but the
    /// turn must stop at the target, 180.
    /// </summary>
    [Theory]
    [InlineData(0.5, 45f)]
    [InlineData(1.0, 90f)]
    [InlineData(1.9, 171f)]
    [InlineData(2.1, 180f)]
    public void TheModelTurnsAtTheRotateSpeedSoAHalfTurnAtNinetyDegreesASecondTakesTwoSeconds(double seconds, float degrees)
    {
        var controller = worker.GetComponent<PlayerController>()!;
        controller.rotateSpeed = 90f;
        var start = controller.pivot!.Rotation;
        f.Input.Press(Touch);
        f.Step();

        // Straight down the screen: the opposite of the way the model faces.
        f.Input.MoveTo(Touch + new Vector2(0f, -100f));
        f.Seconds(seconds);

        Assert.Equal(degrees, MathX.Angle(start, controller.pivot.Rotation), 2f);
    }

    [Fact]
    public void ReleaseStopsAtTheNextStepAndKeepsTheHeading()
    {
        f.Input.Press(Touch);
        f.Step();
        f.Input.MoveTo(Touch + new Vector2(100f, 0f));
        f.Seconds(0.5);
        var heading = worker.GetComponent<PlayerController>()!.pivot!.LocalRotation;

        f.Input.Release();
        // The resting position is taken two steps after the release, then compared again half a
        // second later to catch any drift.
        f.Step(2);
        var stopped = worker.Transform.Position;
        f.Seconds(0.5);

        Assert.Equal(Vector3.Zero, worker.GetComponent<Rigidbody>()!.Velocity);
        Assert.Equal(stopped, worker.Transform.Position);
        Assert.Equal(heading, worker.GetComponent<PlayerController>()!.pivot!.LocalRotation);
    }

    [Fact]
    public void HeightIsForcedToZeroAndDisablingHandsOverToScriptedMovement()
    {
        var controller = worker.GetComponent<PlayerController>()!;
        var body = worker.GetComponent<Rigidbody>()!;
        var collider = worker.GetComponent<Collider>()!;
        worker.Transform.Position = new Vector3(1f, 2f, 1f);
        f.Step();
        Assert.Equal(0f, worker.Transform.Position.Y);
        Assert.False(collider.IsTrigger);

        // The body gets a velocity first so that its clearing can be seen. No step follows the
        // disabling, so the collider and velocity must change at once.
        body.Velocity = new Vector3(3f, 0f, 0f);
        controller.Enabled = false;

        Assert.True(collider.IsTrigger);
        Assert.Equal(Vector3.Zero, body.Velocity);
        worker.Transform.Position = new Vector3(1f, 2f, 1f);
        // The worker's body has gravity off, so with the controller disabled nothing pulls it down
        // from height 2.
        f.Step();
        Assert.Equal(2f, worker.Transform.Position.Y);
        controller.Enabled = true;
        Assert.False(collider.IsTrigger);
    }
}
