using Engine;
using Engine.Audio;

namespace Quorvel.Utils;

/// <summary>Feeds the sound of a <see cref="ReferentialSoundClip"/> to the audio source on its own object.</summary>
public class ReferentialAudioSource : Component
{
    private AudioSource? audioSource;

    [Designer]
    public ReferentialSoundClip? clip;

    public AudioSource? Source => audioSource;

    /// <summary>Setting a new asset gives its sound to the source and, if the source is playing, restarts it so the new sound is heard at once.</summary>
    public ReferentialSoundClip? Clip
    {
        get => clip;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            clip = value;
            if (audioSource is null)
            {
                return;
            }
            bool wasPlaying = audioSource.IsPlaying;
            audioSource.Clip = value.Clip;
            if (wasPlaying)
            {
                audioSource.Play();
            }
        }
    }

    protected override void OnCreate()
    {
        audioSource = GetComponent<AudioSource>();
        if (audioSource is null)
        {
            Scene.Log.Warning($"ReferentialAudioSource on '{Name}' has no AudioSource on its object to feed.");
            return;
        }
        if (clip is not null)
        {
            audioSource.Clip = clip.Clip;
        }
        if (audioSource.PlayOnCreate)
        {
            audioSource.Play();
        }
    }
}
