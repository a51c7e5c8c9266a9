using Engine;
using Engine.Audio;
using Engine.UI;
using Quorvel.Utils;

namespace Quorvel.Showcase;

/// <summary>
/// The sound page: music and effects switches and volume steps, bound to the stored audio preferences. Every change
/// goes through <see cref="MixerVolumeControl"/>, so it reaches the mixer at once and is there on the next start.
/// </summary>
public sealed class SoundSettingsPanel : Component
{
    public const float Step = 0.1f;

    [Designer]
    public MixerVolumeControl? volumes;

    [Designer]
    public SoundRow music = new();

    [Designer]
    public SoundRow effects = new();

    /// <summary>Played after an effects change, so the player hears the new level.</summary>
    [Designer]
    public AudioSource? preview;

    public void ToggleMusic()
    {
        volumes!.IsBGMEnabled = !volumes.IsBGMEnabled;
        Refresh();
    }

    public void ToggleEffects()
    {
        volumes!.IsFXEnabled = !volumes.IsFXEnabled;
        Refresh();
        Preview();
    }

    public void ChangeMusic(float by)
    {
        volumes!.BGMVol = Math.Clamp(volumes.BGMVol + by, 0f, 1f);
        Refresh();
    }

    public void ChangeEffects(float by)
    {
        volumes!.FXVol = Math.Clamp(volumes.FXVol + by, 0f, 1f);
        Refresh();
        Preview();
    }

    /// <summary>Shows the stored settings.</summary>
    public void Refresh()
    {
        if (volumes is null)
        {
            return;
        }
        music.Show(volumes.IsBGMEnabled, volumes.BGMVol);
        effects.Show(volumes.IsFXEnabled, volumes.FXVol);
    }

    protected override void OnCreate()
    {
        if (volumes is null)
        {
            Scene.Log.Warning($"{nameof(SoundSettingsPanel)} on '{Name}' has no volume control; the sound page stays empty.");
            return;
        }
        music.Wire(ToggleMusic, () => ChangeMusic(-Step), () => ChangeMusic(Step));
        effects.Wire(ToggleEffects, () => ChangeEffects(-Step), () => ChangeEffects(Step));
        volumes.UpdateMixer();
        Refresh();
    }

    private void Preview()
    {
        if (preview is not null && volumes!.IsFXEnabled)
        {
            preview.Play();
        }
    }

    /// <summary>One row: a switch, a volume bar and its down and up steps.</summary>
    public sealed class SoundRow
    {
        public Button? toggle;
        public Image? toggleFace;
        public Text? toggleLabel;
        public Button? down;
        public Button? up;
        public Image? bar;
        public Text? value;

        public void Wire(Action onToggle, Action onDown, Action onUp)
        {
            toggle?.OnClick.AddListener(onToggle);
            down?.OnClick.AddListener(onDown);
            up?.OnClick.AddListener(onUp);
        }

        public void Show(bool on, float volume)
        {
            if (toggleFace is not null)
            {
                toggleFace.Color = on ? ShowcaseLook.Teal : ShowcaseLook.PanelLight;
            }
            if (toggleLabel is not null)
            {
                toggleLabel.Content = on ? "ON" : "OFF";
            }
            if (bar is not null)
            {
                bar.FillAmount = volume;
                bar.Color = on ? ShowcaseLook.Gold : ShowcaseLook.Muted;
            }
            if (value is not null)
            {
                value.Content = on ? $"{MathF.Round(volume * 100f):0}%" : "muted";
            }
            if (down is not null)
            {
                down.Interactable = on;
            }
            if (up is not null)
            {
                up.Interactable = on;
            }
        }
    }
}
