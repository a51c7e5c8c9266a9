namespace Engine.Audio;

/// <summary>Plays nothing and remembers what it was asked to play, for tests and headless runs.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    /// <summary>How many of the latest sounds <see cref="Played"/> keeps: a headless game playing for hours must not fill memory with them.</summary>
    public const int RememberedSounds = 1024;

    private readonly List<PlayedSound> played = [];
    private readonly Dictionary<int, VoiceState> voices = [];

    /// <summary>Always false: nothing is heard.</summary>
    public bool IsAvailable => false;

    /// <summary>The voices started most recently (up to <see cref="RememberedSounds"/>), in order.</summary>
    public IReadOnlyList<PlayedSound> Played => played;

    /// <summary>Every voice ever started.</summary>
    public long PlayedCount { get; private set; }

    /// <summary>Voices started and not yet stopped.</summary>
    public IReadOnlyDictionary<int, VoiceState> Voices => voices;

    /// <summary>How many voices of <paramref name="clip"/> are playing and not paused.</summary>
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

    /// <inheritdoc />
    public void Start(EngineLog log)
    {
    }

    /// <inheritdoc />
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

    /// <inheritdoc />
    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            v.Volume = volume;
        }
    }

    /// <inheritdoc />
    public void SetPitch(int voice, float pitch)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            v.Pitch = pitch;
        }
    }

    /// <inheritdoc />
    public void Pause(int voice)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            v.Paused = true;
        }
    }

    /// <inheritdoc />
    public void Resume(int voice)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            v.Paused = false;
        }
    }

    /// <inheritdoc />
    public void Stop(int voice) => voices.Remove(voice);

    /// <inheritdoc />
    public void Update()
    {
    }

    /// <summary>Forgets the live voices.</summary>
    public void Dispose() => voices.Clear();
}

/// <summary>A voice as it was started: its number, clip, linear volume and whether it loops.</summary>
/// <param name="Voice">The voice number the backend gave the sound.</param>
/// <param name="Clip">The clip played.</param>
/// <param name="Volume">Linear volume it started at, 0 to 1.</param>
/// <param name="Loop">Whether it loops until stopped.</param>
public sealed record PlayedSound(int Voice, AudioClip Clip, float Volume, bool Loop);

/// <summary>A live voice as the recording backend last heard about it.</summary>
public sealed class VoiceState(AudioClip clip, float volume, float pitch, bool loop, bool paused)
{
    /// <summary>The clip the voice plays.</summary>
    public AudioClip Clip { get; } = clip;

    /// <summary>The voice's linear volume, last set.</summary>
    public float Volume { get; internal set; } = volume;

    /// <summary>The voice's pitch, last set.</summary>
    public float Pitch { get; internal set; } = pitch;

    /// <summary>Whether the voice loops.</summary>
    public bool Loop { get; } = loop;

    /// <summary>Whether the voice is paused.</summary>
    public bool Paused { get; internal set; } = paused;
}
