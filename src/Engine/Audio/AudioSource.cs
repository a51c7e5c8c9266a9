namespace Engine.Audio;

/// <summary>
/// Plays clips from a scene object: one main clip (<see cref="Play"/>, optionally looping) and any number of
/// overlapping one-shots. Its volume is multiplied by its mixer group's. Sound follows real time, not the
/// game's time scale; disabling or destroying the object stops it, and app pause pauses it.
/// </summary>
public sealed class AudioSource : Component
{
    [Designer]
    private AudioClip? clip;

    [Designer]
    private float volume = 1f;

    [Designer]
    private float pitch = 1f;

    [Designer]
    private bool loop;

    [Designer]
    private bool playOnCreate;

    [Designer]
    private bool mute;

    [Designer]
    private AudioMixerGroup? outputGroup;

    /// <summary>The main clip, started by <see cref="Play"/>. Changing it does not restart a playing source.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set => clip = value;
    }

    /// <summary>Linear volume 0 to 1; a change is heard from the next frame on, also while playing.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : MathX.Clamp01(value);
    }

    /// <summary>Playback speed (1 = as recorded), 0.1 to 3.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.1f, 3f);
    }

    /// <summary>Whether the main clip repeats; read when it starts.</summary>
    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    /// <summary>Start the main clip as soon as the source is created (and each time it is enabled again).</summary>
    public bool PlayOnCreate
    {
        get => playOnCreate;
        set => playOnCreate = value;
    }

    /// <summary>Silences the source without stopping it: its voices go on at volume 0 and are heard again when unmuted.</summary>
    public bool Mute
    {
        get => mute;
        set => mute = value;
    }

    /// <summary>The mixer group the source plays into; none plays into the scene mixer's master group.</summary>
    public AudioMixerGroup? OutputGroup
    {
        get => outputGroup;
        set => outputGroup = value;
    }

    /// <summary>True while the main clip is playing (not paused, not finished).</summary>
    public bool IsPlaying => IsLiveSource && Scene.Audio.IsPlaying(this);

    /// <summary>Seconds into the main clip.</summary>
    public float Time => IsLiveSource ? Scene.Audio.MainPosition(this) : 0f;

    /// <summary>The volume the device gets: this source's, its group's and its parents', or 0 when muted.</summary>
    public float EffectiveVolume =>
        mute ? 0f : volume * (outputGroup ?? Scene.Audio.Mixer.Master).EffectiveVolume;

    private bool IsLiveSource => State != ComponentState.Constructed && !IsDestroyed;

    /// <summary>Starts the main clip from the beginning (one-shots go on). Nothing without a clip or while inactive.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }
        Scene.Audio.StopVoices(this, mainOnly: true);
        if (clip is not null)
        {
            Scene.Audio.StartVoice(this, clip, 1f, loop, main: true);
        }
    }

    /// <summary>Plays <paramref name="oneShot"/> once on top of whatever plays, at this source's volume times <paramref name="volumeScale"/>.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="oneShot"/> is null.</exception>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShot);
        if (IsActiveAndEnabled)
        {
            Scene.Audio.StartVoice(this, oneShot, MathF.Max(0f, volumeScale), loop: false, main: false);
        }
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        if (IsLiveSource)
        {
            Scene.Audio.StopVoices(this, mainOnly: false);
        }
    }

    /// <summary>Pauses the source's voices where they are; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        if (IsLiveSource)
        {
            Scene.Audio.SetPaused(this, paused: true, byApp: false);
        }
    }

    /// <summary>Goes on with voices paused by <see cref="Pause"/>.</summary>
    public void UnPause()
    {
        if (IsLiveSource)
        {
            Scene.Audio.SetPaused(this, paused: false, byApp: false);
        }
    }

    /// <summary>Plays the clip if <see cref="PlayOnCreate"/> is set (after the first enable too).</summary>
    protected override void OnEnabled()
    {
        if (playOnCreate)
        {
            Play();
        }
    }

    /// <summary>Stops every voice of this source.</summary>
    protected override void OnDisabled() => Scene.Audio.StopVoices(this, mainOnly: false);

    /// <summary>Stops every voice of this source.</summary>
    protected override void OnDestroyed() => Scene.Audio.StopVoices(this, mainOnly: false);

    /// <summary>Pauses the source's voices while the app is in the background, and goes on when it returns.</summary>
    protected override void OnAppPause(bool paused) => Scene.Audio.SetPaused(this, paused, byApp: true);
}
