/*
 * Sends presses, moves and releases through the fixture's input and checks the joystick's
 * direction, speed, dot position and visibility. JoystickRig lays out the touch area, circle and
 * dot, and each test picks the maximum distance. Every input is followed by a step, because the
 * joystick has to process it before its output is read.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace FuneralHome.Tests.Gameplay.Player;

public sealed class JoystickTests : IDisposable
{
    /// <summary>
    /// A press centres the circle under the finger, so drag offsets count from this point.
    /// </summary>
    private static readonly Vector2 Touch = new(270f, 300f);
    private readonly GameplayFixture f = new();

    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    [InlineData(50f, 0f, 1f, 0f, 0.5f)]
    [InlineData(0f, 300f, 0f, 1f, 1f)]
    [InlineData(-60f, 80f, -0.6f, 0.8f, 1f)]
    [InlineData(-240f, -320f, -0.6f, -0.8f, 1f)]
    [InlineData(0.000001f, 0f, 0f, 0f, 0f)]
    public void DeflectionGivesDirectionAndSpeed(float dx, float dy, float nx, float ny, float speed)
    {
        var joystick = Build(maxDistance: 100f);

        // With a maximum of 100, (50, 0) gives direction (1, 0) and speed 0.5. (-240, -320) is 400
        // long, so speed stops at 1 while the direction stays (-0.6, -0.8). An offset of 0.000001
        // counts as no deflection, not as a full unit direction.
        Drag(new Vector2(dx, dy));

        var v = joystick.GetNormalizedVector();
        Assert.Equal(nx, v.X, 3);
        Assert.Equal(ny, v.Y, 3);
        Assert.Equal(0f, v.Z);
        Assert.Equal(speed, joystick.GetSpeedMultiplier(), 3);
        var dot = joystick.dotImage!.Rect.AnchoredPosition;
        // The extra 0.001 allows for float rounding when the dot sits on the rim.
        Assert.True(dot.Length() <= 100.001f, $"the dot left the rim: {dot}");
        Assert.True(joystick.circleImage!.Enabled && joystick.dotImage.Enabled);
    }

    [Fact]
    public void ZeroMaxDistanceKeepsTheDotAtItsAnchor()
    {
        var joystick = Build(maxDistance: 0f);

        Drag(new Vector2(40f, 30f));

        // With a maximum of 0 there is no range to divide by, so a 50-unit drag has to give plain
        // zeros and not NaN.
        Assert.Equal(Vector2.Zero, joystick.dotImage!.Rect.AnchoredPosition);
        Assert.Equal(0f, joystick.GetSpeedMultiplier());
        Assert.Equal(Vector3.Zero, joystick.GetNormalizedVector());
    }

    [Fact]
    public void ReleaseHidesAndZeroesTheOutput()
    {
        var joystick = Build(maxDistance: 100f);
        // The images are hidden before the first touch as well as after a release.
        Assert.False(joystick.circleImage!.Enabled);
        Drag(new Vector2(80f, 0f));

        f.Input.Release();
        f.Step();

        Assert.False(joystick.IsDragging);
        Assert.Equal(Vector3.Zero, joystick.GetNormalizedVector());
        Assert.Equal(0f, joystick.GetSpeedMultiplier());
        Assert.False(joystick.circleImage.Enabled || joystick.dotImage!.Enabled);
        Assert.Same(joystick, f.Scene.Singletons.Get<Joystick>());
    }

    [Fact]
    public void NextPressMovesTheCircleUnderTheFinger()
    {
        var joystick = Build(maxDistance: 100f);
        Drag(new Vector2(80f, 0f));
        f.Input.Release();
        f.Step();

        f.Input.Press(new Vector2(100f, 700f));
        f.Step();

        var circle = joystick.circleImage!.Transform.Position;
        Assert.Equal(100f, circle.X, 3);
        Assert.Equal(700f, circle.Y, 3);
        // A press without a move has no offset, so nothing of the earlier 80-unit drag may show in
        // the output.
        Assert.Equal(Vector3.Zero, joystick.GetNormalizedVector());
    }

    private void Drag(Vector2 offset)
    {
        // Press and move get a step each, so the press fixes the centre before the offset is
        // applied.
        f.Input.Press(Touch);
        f.Step();
        f.Input.MoveTo(Touch + offset);
        f.Step();
    }

    private Joystick Build(float maxDistance) => JoystickRig.Build(f, maxDistance);
}

/// <summary>The joystick's UI as a scene would lay it out: a full-screen touch area, a circle and a dot centred on it.</summary>
internal static class JoystickRig
{
    public static Joystick Build(GameplayFixture f, float maxDistance)
    {
        var area = f.Scene.CreateObject("Joystick", f.Canvas.Transform);
        UiRect.Of(area).Stretch();
        // Fully transparent, so the area stays unseen while still giving touches an image to hit.
        area.AddComponent<Image>(i => i.Color = new Color(0f, 0f, 0f, 0f));
        var circle = f.Image("Circle", area.Transform, new Vector2(200f));
        // The circle and dot ignore raycasts so that they do not take touches meant for the area
        // beneath them.
        circle.RaycastTarget = false;
        // As a child of the circle the dot moves along with it, and its anchored position is its
        // offset from the circle's centre.
        var dot = f.Image("Dot", circle.Transform, new Vector2(80f));
        dot.RaycastTarget = false;
        return area.AddComponent<Joystick>(j =>
        {
            j.maxDistance = maxDistance;
            j.circleImage = circle;
            j.dotImage = dot;
        });
    }
}
