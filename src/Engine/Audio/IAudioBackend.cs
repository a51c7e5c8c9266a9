namespace Engine.Audio;

/// <summary>
/// A sound device. The scene's audio system chooses voice numbers, starts and stops voices and keeps their
/// volumes current; the device only plays. Every call must be safe when no device is present.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>True when sound is actually heard.</summary>
    bool IsAvailable { get; }

    /// <summary>Opens the device; called once by the scene. Reports problems to <paramref name="log"/>.</summary>
    void Start(EngineLog log);

    /// <summary>Starts <paramref name="clip"/> as voice <paramref name="voice"/> at a linear volume (0 to 1).</summary>
    void Play(int voice, AudioClip clip, float volume, float pitch, bool loop);

    /// <summary>Sets the linear volume (0 to 1) of a playing voice; an unknown voice is ignored.</summary>
    void SetVolume(int voice, float volume);

    /// <summary>Sets the pitch of a playing voice (1 is the clip's own); an unknown voice is ignored.</summary>
    void SetPitch(int voice, float pitch);

    /// <summary>Pauses a voice where it is; an unknown voice is ignored.</summary>
    void Pause(int voice);

    /// <summary>Goes on with a paused voice; an unknown voice is ignored.</summary>
    void Resume(int voice);

    /// <summary>Stops a voice; unknown or finished voices are ignored.</summary>
    void Stop(int voice);

    /// <summary>Once a frame: keeps streams fed.</summary>
    void Update();
}
