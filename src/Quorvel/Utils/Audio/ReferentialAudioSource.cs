using Engine;
using Engine.Audio;

namespace Quorvel.Utils;

/// <summary>Feeds the sound of a <see cref="ReferentialSoundClip"/> to the audio source on its own object.</summary>
/// <remarks>
/// The source may be added to the object after this component: it is then found at start, or at the first use of
/// <see cref="Source"/> or <see cref="Clip"/>, and given the clip (and started, if it plays on creation) at that point.
/// </remarks>
public class ReferentialAudioSource : Component
{
    private AudioSource? audioSource;

    /// <summary>The sound asset played.</summary>
    [Designer]
    public ReferentialSoundClip? clip;

    /// <summary>The audio source on this object (found or added).</summary>
    public AudioSource? Source => FindSource();

    /// <summary>Setting a new asset gives its sound to the source and, if the source is playing, restarts it so the new sound is heard at once.</summary>
    public ReferentialSoundClip? Clip
    {
        get => clip;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            clip = value;
            if (FindSource() is not { } source)
            {
                return;
            }
            bool wasPlaying = source.IsPlaying;
            source.Clip = value.Clip;
            if (wasPlaying)
            {
                source.Play();
            }
        }
    }

    /// <summary>Finds the audio source.</summary>
    protected override void OnCreate() => FindSource();

    /// <summary>Warns once when the object has no audio source to feed.</summary>
    protected override void OnStart()
    {
        if (FindSource() is null)
        {
            Scene.Log.Warning($"ReferentialAudioSource on '{Name}' has no AudioSource on its object to feed.");
        }
    }

    /// <summary>The source on this object; the first time one is found it gets the clip and starts if flagged to.</summary>
    private AudioSource? FindSource()
    {
        if (audioSource.IsAlive() || State == ComponentState.Constructed)
        {
            return audioSource;
        }
        audioSource = GetComponent<AudioSource>();
        if (audioSource is null)
        {
            return null;
        }
        if (clip is not null)
        {
            audioSource.Clip = clip.Clip;
        }
        if (audioSource.PlayOnCreate)
        {
            audioSource.Play();
        }
        return audioSource;
    }
}
