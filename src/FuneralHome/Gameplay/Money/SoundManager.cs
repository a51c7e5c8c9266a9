using Engine;
using Engine.Audio;

/// <summary>The game's four sound effects: money pick-up, unlock, shovel swing, and the crying loop faded by volume.</summary>
public sealed class SoundManager : Component
{
    [Designer]
    public AudioClip? takingMoneySound;

    [Designer]
    public AudioClip? unlockingSound;

    [Designer]
    public AudioClip? fillingSound;

    /// <summary>A looping source of its own, made audible or silent by volume only.</summary>
    [Designer]
    public AudioSource? cryingLoopSound;

    [Designer]
    public float maxCryingVolume;

    private AudioSource? audioSource;

    /// <summary>
    /// For callers outside a scene: the one of the scene running this frame or hook, else of the one scene alive (see
    /// <see cref="Singleton{T}"/>). The game's components ask their own scene: <c>Service&lt;SoundManager&gt;()</c>.
    /// </summary>
#pragma warning disable RS0030 // A static Instance is for outside callers; the game's own code asks its scene.
    public static SoundManager? Instance
    {
        get => Singleton<SoundManager>.Current;
        set => Singleton<SoundManager>.Assign(value);
    }
#pragma warning restore RS0030

    public void PlayTakingMoneySound() => PlayOnce(takingMoneySound);

    public void PlayUnlockingSound() => PlayOnce(unlockingSound);

    public void PlayFillingSound() => PlayOnce(fillingSound);

    public void PlayCryingSound() => SetCryingVolume(maxCryingVolume);

    public void StopCryingSound() => SetCryingVolume(0f);

    protected override void OnCreate()
    {
        Instance = this;
        audioSource = GetComponent<AudioSource>();
    }

    private void PlayOnce(AudioClip? clip)
    {
        if (clip is not null)
        {
            audioSource?.PlayOneShot(clip);
        }
    }

    private void SetCryingVolume(float volume)
    {
        if (cryingLoopSound is not null)
        {
            cryingLoopSound.Volume = volume;
        }
    }
}
