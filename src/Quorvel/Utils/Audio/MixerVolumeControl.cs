using Engine;
using Engine.Audio;

namespace Quorvel.Utils;

/// <summary>
/// Settings asset that keeps a music switch, an effects switch and their volumes in the stored preferences and
/// pushes them into the mixer as decibels: music into "BGM_Volume", effects into "FX_Volume" and "IMP_Volume".
/// A switched-off group goes to -80 dB while its stored volume stays. Nothing is cached: each access reads the store.
/// </summary>
public class MixerVolumeControl
{
    /// <summary>The mixer parameter of the music volume.</summary>
    public const string BgmParameter = "BGM_Volume";
    /// <summary>The mixer parameter of the effects volume.</summary>
    public const string FxParameter = "FX_Volume";
    /// <summary>The mixer parameter of the impact sounds' volume.</summary>
    public const string ImpParameter = "IMP_Volume";

    private const float MinimumLinearVolume = 0.0001f;

    /// <summary>The mixer the settings are applied to.</summary>
    public AudioMixer? mixer;

    /// <summary>Prefix of the preferences keys (default "AudioPreference_").</summary>
    public string playerPrefPrefix = "AudioPreference_";

    private readonly Preferences preferences;

    /// <summary>Settings kept in <paramref name="preferences"/>.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="preferences"/> is null.</exception>
    public MixerVolumeControl(Preferences preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        this.preferences = preferences;
    }

    /// <summary>The mixer the settings are applied to.</summary>
    public AudioMixer? Mixer => mixer;

    /// <summary>Whether the music plays; stored at once and applied to the mixer.</summary>
    public bool IsBGMEnabled
    {
        get => backgroundMusicEnabled.Value;
        set
        {
            backgroundMusicEnabled.Value = value;
            UpdateMixer();
        }
    }

    /// <summary>Whether the effects play; stored at once and applied to the mixer.</summary>
    public bool IsFXEnabled
    {
        get => fXEnabled.Value;
        set
        {
            fXEnabled.Value = value;
            UpdateMixer();
        }
    }

    /// <summary>The music volume that applies: the stored one while music is on, else 0. Writes while off store nothing.</summary>
    public float BGMVol
    {
        get => IsBGMEnabled ? backgroundVolume.Value : 0f;
        set
        {
            if (IsBGMEnabled)
            {
                backgroundVolume.Value = value;
            }
            UpdateMixer();
        }
    }

    /// <summary>The effects volume that applies: the stored one while effects are on, else 0. Writes while off store nothing.</summary>
    public float FXVol
    {
        get => IsFXEnabled ? fXVolume.Value : 0f;
        set
        {
            if (IsFXEnabled)
            {
                fXVolume.Value = value;
            }
            UpdateMixer();
        }
    }

    // A fresh handle on every access, so a changed prefix takes effect at once. The prefix and suffix are joined
    // with nothing between them: "AudioPreference_" + "_BGM_ON" has two underscores, as stored by earlier runs.
    private PlayerPrefPersistent.Boolean backgroundMusicEnabled => new(preferences, playerPrefPrefix + "_BGM_ON", true);

    private PlayerPrefPersistent.Boolean fXEnabled => new(preferences, playerPrefPrefix + "_FX_ON", true);

    private PlayerPrefPersistent.Float backgroundVolume => new(preferences, playerPrefPrefix + "_BGM_VOL", 1f);

    private PlayerPrefPersistent.Float fXVolume => new(preferences, playerPrefPrefix + "_FX_VOL", 1f);

    /// <summary>Decibels of a linear volume: 20 log10 of it clamped to [0.0001, 1], so 1 is 0 dB and 0 is -80 dB.</summary>
    public static float LinearToLogVolume(float linearScale)
    {
        // A stored NaN would otherwise reach the mixer as NaN decibels.
        float clamped = float.IsNaN(linearScale) ? MinimumLinearVolume : Math.Clamp(linearScale, MinimumLinearVolume, 1f);
        return 20f * MathF.Log10(clamped);
    }

    /// <summary>Pushes the volumes that apply now into the mixer; nothing without a mixer.</summary>
    public void UpdateMixer()
    {
        if (mixer is null)
        {
            return;
        }
        mixer.SetFloat(BgmParameter, LinearToLogVolume(BGMVol));
        float fx = LinearToLogVolume(FXVol);
        mixer.SetFloat(FxParameter, fx);
        mixer.SetFloat(ImpParameter, fx);
    }

    /// <summary>Call when the asset is loaded or enabled again, so the mixer matches the stored settings from the start.</summary>
    public void OnEnable() => UpdateMixer();
}
