using Engine;
using Engine.Audio;
using Engine.UI;
using Quorvel.UI;
using Quorvel.Utils;

namespace Quorvel.Showcase;

/// <summary>
/// The sound page: a music and an effects <see cref="VolumeRow"/> bound to the stored audio preferences; an effects
/// change plays a preview, so the player hears the new level.
/// </summary>
public sealed class SoundSettingsPanel : Component
{
    public const float Step = 0.1f;

    [Designer]
    public MixerVolumeControl? volumes;

    [Designer]
    public VolumeRow music = new();

    [Designer]
    public VolumeRow effects = new();

    /// <summary>Played after an effects change, so the player hears the new level.</summary>
    [Designer]
    public AudioSource? preview;

    /// <summary>Shows the stored settings.</summary>
    public void Refresh()
    {
        if (volumes is null)
        {
            return;
        }
        music.Show();
        effects.Show();
    }

    protected override void OnCreate()
    {
        if (volumes is null)
        {
            Scene.Log.Warning($"{nameof(SoundSettingsPanel)} on '{Name}' has no volume control; the sound page stays empty.");
            return;
        }
        music.Bind(volumes, SoundGroup.Music, Step, Refresh);
        effects.Bind(volumes, SoundGroup.Effects, Step, RefreshAndPreview);
        volumes.UpdateMixer();
        Refresh();
    }

    private void RefreshAndPreview()
    {
        Refresh();
        if (preview is not null && volumes!.IsFXEnabled)
        {
            preview.Play();
        }
    }
}
