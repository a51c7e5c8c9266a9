namespace Engine.Audio;

/// <summary>A sound device. Headless scenes use <see cref="RecordingAudioBackend"/>.</summary>
public interface IAudioBackend : IDisposable
{
    bool IsAvailable { get; }
}

/// <summary>Plays nothing and remembers what it was asked to play, for tests.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public bool IsAvailable => false;

    public void Dispose()
    {
    }
}
