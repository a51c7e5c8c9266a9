/*
 * Runs a ProgressCircleUI in a headless scene and checks its fill, its screen position and its
 * time-out event. The constructor builds the circle and subscribes a counter to OnTimeOut; each
 * test then starts a timer, steps frames and reads the counter. xUnit creates a new instance per
 * test case, so the counter starts at zero.
 */
using System.Numerics;

namespace FuneralHome.Tests.Gameplay.Desk;

public sealed class ProgressCircleTests : IDisposable
{
    private readonly GameplayFixture f = new();
    private readonly ProgressCircleUI circle;
    private int timeOuts;

    public ProgressCircleTests()
    {
        var fill = f.Image("Circle", f.Canvas.Transform, new Vector2(120f));
        circle = fill.SceneObject.AddComponent<ProgressCircleUI>(c => c.circleFill = fill);
        circle.OnTimeOut += () => timeOuts++;
    }

    public void Dispose() => f.Dispose();

    [Fact]
    public void FillRisesLinearlyAndDropsToZeroAtTimeOut()
    {
        var point = new Vector3(1f, 1.5f, 2f);
        circle.SetTimer(2f, point);
        var fills = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            f.Step();
            fills.Add(circle.circleFill!.FillAmount);
        }

        // Index 29 is read after 30 frames, 0.5 of 2 seconds, hence 0.25; index 118 is 119/120,
        // about 0.992, and the last frame resets the fill.
        Assert.Equal(0.25f, fills[29], 3);
        Assert.Equal(0.5f, fills[59], 3);
        Assert.True(fills[118] > 0.98f);
        Assert.Equal(0f, fills[119]);
        Assert.Equal(1, timeOuts);
        var screen = f.Camera.WorldToScreenPoint(point);
        Assert.Equal(screen.X, circle.Transform.Position.X, 2);
        Assert.Equal(screen.Y, circle.Transform.Position.Y, 2);
        f.Seconds(3);
        Assert.Equal(1, timeOuts);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    public void ZeroOrNegativeTimerTimesOutInTheNextFrame(float seconds)
    {
        circle.SetTimer(seconds, Vector3.Zero);

        f.Step();

        Assert.Equal(1, timeOuts);
        Assert.False(circle.IsRunning);
    }

    [Fact]
    public void StopTimerCancelsAndUnsubscribesTheGivenCallbacks()
    {
        int other = 0;
        Action callback = () => other++;
        circle.OnTimeOut += callback;
        circle.SetTimer(1f, Vector3.Zero);
        f.Seconds(0.5);

        // Unsubscribes just the callback passed in. The constructor's counter stays subscribed, so
        // the second timer raises timeOuts to 1 while other stays 0.
        circle.StopTimer(callback);
        f.Seconds(2);
        circle.SetTimer(0.5f, Vector3.Zero);
        f.Seconds(1);

        Assert.Equal(0f, circle.circleFill!.FillAmount);
        Assert.Equal(0, other);
        Assert.Equal(1, timeOuts);
    }
}
