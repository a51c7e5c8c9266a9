namespace Engine.Audio;

/// <summary>The scene's sound: sources, clips and the mixer, played through a backend.</summary>
public sealed class AudioSystem : IDisposable
{
    private readonly Scene scene;

    internal AudioSystem(Scene scene, IAudioBackend backend)
    {
        this.scene = scene;
        Backend = backend;
    }

    internal Scene Scene => scene;

    public IAudioBackend Backend { get; }

    internal void Update()
    {
    }

    public void Dispose() => Backend.Dispose();
}
