using Engine;
using Engine.UI;
using Quorvel.Utils;

namespace Quorvel.UI;

/// <summary>The two groups a <see cref="MixerVolumeControl"/> keeps a switch and a volume for.</summary>
public enum SoundGroup
{
    /// <summary>The music.</summary>
    Music,
    /// <summary>The sound effects.</summary>
    Effects,
}

/// <summary>
/// One sound settings row: an on/off switch, a volume bar and its down and up steps, bound to one group of the stored
/// audio settings. Every change goes through the <see cref="MixerVolumeControl"/>, so it reaches the mixer at once and
/// is kept for the next start. While the group is off its bar is empty and its steps do nothing.
/// </summary>
public sealed class VolumeRow
{
    /// <summary>The on/off switch.</summary>
    public Button? toggle;
    /// <summary>The switch's face, coloured on or off.</summary>
    public Image? toggleFace;
    /// <summary>The switch's label.</summary>
    public Text? toggleLabel;
    /// <summary>The step down.</summary>
    public Button? down;
    /// <summary>The step up.</summary>
    public Button? up;
    /// <summary>The level bar, filled to the volume.</summary>
    public Image? bar;
    /// <summary>The volume as text.</summary>
    public Text? value;

    /// <summary>The switch's colour while the group is on (default white).</summary>
    public Color onColor = Color.White;

    /// <summary>The switch's colour while the group is off (default black).</summary>
    public Color offColor = Color.Black;

    /// <summary>What the value label says while the group is off (default <c>"off"</c>).</summary>
    public string offText = "off";

    private MixerVolumeControl? volumes;
    private SoundGroup group;
    private float step;
    private Action? changed;

    /// <summary>True while the bound group is switched on; false for a row not bound yet.</summary>
    public bool IsOn => volumes is not null && (group == SoundGroup.Music ? volumes.IsBGMEnabled : volumes.IsFXEnabled);

    /// <summary>The bound group's volume that applies now (0 while off).</summary>
    public float Volume => volumes is null ? 0f : group == SoundGroup.Music ? volumes.BGMVol : volumes.FXVol;

    /// <summary>
    /// Binds the switch and the steps (each <paramref name="by"/> of the volume) to <paramref name="group"/>;
    /// <paramref name="onChanged"/> runs after each change the row makes. Bind once.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="volumes"/> or <paramref name="onChanged"/> is null.</exception>
    public void Bind(MixerVolumeControl volumes, SoundGroup group, float by, Action onChanged)
    {
        ArgumentNullException.ThrowIfNull(volumes);
        ArgumentNullException.ThrowIfNull(onChanged);
        this.volumes = volumes;
        this.group = group;
        step = by;
        changed = onChanged;
        toggle?.OnClick.AddListener(Toggle);
        down?.OnClick.AddListener(StepDown);
        up?.OnClick.AddListener(StepUp);
    }

    /// <summary>Switches the group on or off; its stored volume stays.</summary>
    public void Toggle()
    {
        if (volumes is null)
        {
            return;
        }
        if (group == SoundGroup.Music)
        {
            volumes.IsBGMEnabled = !volumes.IsBGMEnabled;
        }
        else
        {
            volumes.IsFXEnabled = !volumes.IsFXEnabled;
        }
        changed!();
    }

    /// <summary>Moves the volume by <paramref name="by"/>, kept within 0 and 1.</summary>
    public void Change(float by)
    {
        if (volumes is null)
        {
            return;
        }
        if (group == SoundGroup.Music)
        {
            volumes.BGMVol = Math.Clamp(volumes.BGMVol + by, 0f, 1f);
        }
        else
        {
            volumes.FXVol = Math.Clamp(volumes.FXVol + by, 0f, 1f);
        }
        changed!();
    }

    /// <summary>Shows the stored settings of the bound group.</summary>
    public void Show()
    {
        if (volumes is null)
        {
            return;
        }
        bool on = IsOn;
        float volume = Volume;
        if (toggleFace is not null)
        {
            toggleFace.Color = on ? onColor : offColor;
        }
        if (toggleLabel is not null)
        {
            toggleLabel.Content = on ? "ON" : "OFF";
        }
        if (bar is not null)
        {
            bar.FillAmount = on ? volume : 0f;
        }
        if (value is not null)
        {
            value.Content = on ? $"{MathF.Round(volume * 100f):0}%" : offText;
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

    private void StepDown() => Change(-step);

    private void StepUp() => Change(step);
}
