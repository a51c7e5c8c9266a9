namespace Engine.Audio;

/// <summary>Plays nothing and remembers what it was asked to play, for tests and headless runs.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    /// <summary>How many of the latest sounds <see cref="Played"/> keeps: a headless game playing for hours must not fill memory with them.</summary>
    public const int RememberedSounds = 1024;

    private readonly List<PlayedSound> played = [];
    private readonly Dictionary<int, VoiceState> voices = [];

    public bool IsAvailable => false;

    /// <summary>The voices started most recently (up to <see cref="RememberedSounds"/>), in order.</summary>
    public IReadOnlyList<PlayedSound> Played => played;

    /// <summary>Every voice ever started.</summary>
    public long PlayedCount { get; private set; }

    /// <summary>Voices started and not yet stopped.</summary>
    public IReadOnlyDictionary<int, VoiceState> Voices => voices;

    public int CountPlaying(AudioClip clip)
    {
        int n = 0;
        foreach (var v in voices.Values)
        {
            if (v.Clip == clip && !v.Paused)
            {
                n++;
            }
        }
        return n;
    }

    public void Start(EngineLog log)
    {
    }

    public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop)
    {
        if (played.Count == RememberedSounds)
        {
            // Drops the older half at once, so trimming costs nothing per sound.
            played.RemoveRange(0, RememberedSounds / 2);
        }
        played.Add(new PlayedSound(voice, clip, volume, loop));
        PlayedCount++;
        voices[voice] = new VoiceState(clip, volume, pitch, loop, false);
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            v.Volume = volume;
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            v.Pitch = pitch;
        }
    }

    public void Pause(int voice)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            v.Paused = true;
        }
    }

    public void Resume(int voice)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            v.Paused = false;
        }
    }

    public void Stop(int voice) => voices.Remove(voice);

    public void Update()
    {
    }

    public void Dispose() => voices.Clear();
}

public sealed record PlayedSound(int Voice, AudioClip Clip, float Volume, bool Loop);

/// <summary>A live voice as the recording backend last heard about it.</summary>
public sealed class VoiceState(AudioClip clip, float volume, float pitch, bool loop, bool paused)
{
    public AudioClip Clip { get; } = clip;

    public float Volume { get; internal set; } = volume;

    public float Pitch { get; internal set; } = pitch;

    public bool Loop { get; } = loop;

    public bool Paused { get; internal set; } = paused;
}
