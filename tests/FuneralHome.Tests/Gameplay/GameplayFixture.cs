using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Cameras;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;

namespace FuneralHome.Tests.Gameplay;

/// <summary>A headless scene with a scripted pointer, a main camera looking down at the origin and a 1:1 pixel canvas.</summary>
internal sealed class GameplayFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public GameplayFixture(int seed = 1)
    {
        Scene = new Scene(new SceneOptions { Input = Input, LogSinks = [Log], Seed = seed });
        Host = new HeadlessHost(Scene, Frame);
        var cameraObject = Scene.CreateObject("Main Camera");
        cameraObject.Transform.SetPositionAndRotation(new Vector3(0f, 12f, -10f), MathX.Euler(50f, 0f, 0f));
        Camera = cameraObject.AddComponent<Camera>();
        Canvas = Scene.CreateObject("Canvas").AddComponent<Canvas>(c =>
        {
            c.ScaleMode = CanvasScaleMode.ConstantPixelSize;
            c.ConstantScaleFactor = 1f;
        });
    }

    public ScriptedInput Input { get; } = new();

    public MemoryLogSink Log { get; } = new();

    public Scene Scene { get; }

    public HeadlessHost Host { get; }

    public Camera Camera { get; }

    public Canvas Canvas { get; }

    public RecordingAudioBackend Audio => (RecordingAudioBackend)Scene.Audio.Backend;

    public SceneObject Object(string name, Vector3 position = default, Transform? parent = null)
    {
        var o = Scene.CreateObject(name, parent);
        o.Transform.Position = position;
        return o;
    }

    public Image Image(string name, Transform parent, Vector2 size)
    {
        var o = Scene.CreateObject(name, parent);
        UiRect.Of(o).Place(new Vector2(0.5f), Vector2.Zero, size);
        return o.AddComponent<Image>();
    }

    public void Step(int frames = 1) => Host.RunFrames(frames);

    public void Seconds(double seconds) => Host.RunSeconds(seconds);

    public void Dispose() => Scene.Dispose();
}
