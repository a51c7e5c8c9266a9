/*
 * Provides the scene that the gameplay tests run in, along with helpers to create objects and
 * advance time. The constructor wires scripted input, a memory log and a listening audio backend
 * into the Scene, then wraps it in a HeadlessHost with a fixed frame length. Tests add objects
 * through Object and Image, move time with Step or Seconds, and read results from the scene or
 * from Audio. Disposing the fixture disposes the scene.
 */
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
    /// <summary>
    /// Frame length in seconds. Tests convert between frames and time with it: 6 frames are 0.1
    /// seconds and 30 are 0.5.
    /// </summary>
    public const float Frame = 1f / 60f;

    public GameplayFixture(int seed = 1)
    {
        // Input, Log and audio are declared further down, but field and property initializers run
        // before the constructor body, so they already exist here.
        Scene = new Scene(new SceneOptions { Input = Input, LogSinks = [Log], Seed = seed, AudioBackend = audio });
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

    private readonly ListeningAudioBackend audio = new();

    public RecordingAudioBackend Audio => audio.Inner;

    /// <summary>Called with each clip as it starts, inside the call that starts it.</summary>
    public event Action<AudioClip>? SoundStarted
    {
        // Subscriptions pass straight to the private backend, so handlers are held there and not
        // in the fixture.
        add => audio.Started += value;
        remove => audio.Started -= value;
    }

    public SceneObject Object(string name, Vector3 position = default, Transform? parent = null)
    {
        var o = Scene.CreateObject(name, parent);
        o.Transform.Position = position;
        return o;
    }

    public Image Image(string name, Transform parent, Vector2 size)
    {
        var o = Scene.CreateObject(name, parent);
        // Centres the image on its parent with a zero offset; a test that needs it elsewhere moves
        // the rect afterwards.
        UiRect.Of(o).Place(new Vector2(0.5f), Vector2.Zero, size);
        return o.AddComponent<Image>();
    }

    public void Step(int frames = 1) => Host.RunFrames(frames);

    public void Seconds(double seconds) => Host.RunSeconds(seconds);

    public void Dispose() => Scene.Dispose();
}

/// <summary>Records like the headless default and also tells listeners of each clip the moment it starts.</summary>
internal sealed class ListeningAudioBackend : IAudioBackend
{
    public RecordingAudioBackend Inner { get; } = new();

    public event Action<AudioClip>? Started;

    public bool IsAvailable => Inner.IsAvailable;

    public void Start(EngineLog log) => Inner.Start(log);

    public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop)
    {
        // The inner backend plays first, so a listener that looks at the recording already finds
        // this clip in it.
        Inner.Play(voice, clip, volume, pitch, loop);
        Started?.Invoke(clip);
    }

    public void SetVolume(int voice, float volume) => Inner.SetVolume(voice, volume);

    public void SetPitch(int voice, float pitch) => Inner.SetPitch(voice, pitch);

    public void Pause(int voice) => Inner.Pause(voice);

    public void Resume(int voice) => Inner.Resume(voice);

    public void Stop(int voice) => Inner.Stop(voice);

    public void Update() => Inner.Update();

    public void Dispose() => Inner.Dispose();
}
