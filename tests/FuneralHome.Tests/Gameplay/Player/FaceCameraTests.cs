/*
 * Steps a scene holding a marker with FaceCamera and a separate camera, and checks that the
 * marker's world rotation matches the camera's whatever rotation it started with.
 */
using System.Numerics;
using Engine;
using Engine.Cameras;

namespace FuneralHome.Tests.Gameplay.Player;

public class FaceCameraTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(90f, 45f, 10f)]
    [InlineData(-30f, 180f, 270f)]
    public void TakesTheCameraOrientationEachFrame(float x, float y, float z)
    {
        using var scene = new Scene();
        var marker = scene.CreateObject("marker");
        marker.Transform.Rotation = MathX.Euler(x, y, z);
        marker.AddComponent<FaceCamera>();
        var camera = scene.CreateObject("camera");
        camera.Transform.SetPositionAndRotation(new Vector3(0, 10, -8), MathX.Euler(50f, 20f, 0f));
        camera.AddComponent<Camera>();

        scene.Step(1f / 60);

        Assert.True(MathX.Angle(camera.Transform.Rotation, marker.Transform.Rotation) < 0.01f);
        // Turning the camera after the first step makes a rotation copied only once fail the
        // second assert.
        camera.Transform.Rotation = MathX.Euler(30f, -60f, 0f);
        scene.Step(1f / 60);
        Assert.True(MathX.Angle(camera.Transform.Rotation, marker.Transform.Rotation) < 0.01f);
    }
}
