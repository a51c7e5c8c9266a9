namespace Engine.Audio;

/// <summary>A bus that sources play into; its volume (in decibels) multiplies with its parent's.</summary>
public sealed class AudioMixerGroup
{
    private float volumeDb;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    /// <summary>The mixer this group belongs to.</summary>
    public AudioMixer Mixer { get; }

    /// <summary>The group's name ("Master", "BGM", ...).</summary>
    public string Name { get; }

    /// <summary>The group this one is mixed into, or null for the master group.</summary>
    public AudioMixerGroup? Parent { get; }

    /// <summary>Level in decibels, from -80 (silent) to +20.</summary>
    public float VolumeDb
    {
        get => volumeDb;
        set => volumeDb = AudioMixer.ClampDecibels(value);
    }

    /// <summary>This group's own gain, 10^(dB/20), 0 at -80 dB.</summary>
    public float LinearVolume => AudioMixer.DecibelsToLinear(volumeDb);

    /// <summary>The gain a source in this group gets: this group's times every parent's.</summary>
    public float EffectiveVolume => LinearVolume * (Parent?.EffectiveVolume ?? 1f);

    /// <summary>The mixer's and the group's names, as <c>Mixer/Group</c>.</summary>
    public override string ToString() => $"{Mixer.Name}/{Name}";
}

/// <summary>
/// Groups of sources with levels in decibels, and named parameters exposed for settings to drive
/// (a parameter sets the volume of its group).
/// </summary>
public sealed class AudioMixer
{
    /// <summary>The level that counts as silence, -80 dB: at or below it a group is not heard.</summary>
    public const float SilentDecibels = -80f;
    /// <summary>The loudest level a group can be set to, +20 dB.</summary>
    public const float MaxDecibels = 20f;

    private readonly List<AudioMixerGroup> groups = [];
    private readonly Dictionary<string, AudioMixerGroup> parameters = new(StringComparer.Ordinal);

    /// <summary>A mixer named <paramref name="name"/> with only its master group.</summary>
    public AudioMixer(string name = "Mixer")
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null);
        groups.Add(Master);
    }

    /// <summary>The mixer's name.</summary>
    public string Name { get; }

    /// <summary>The group every other group is mixed into.</summary>
    public AudioMixerGroup Master { get; }

    /// <summary>Every group, the master first, in the order they were added.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    /// <summary>The names of the parameters that settings can set with <c>SetFloat</c>.</summary>
    public IEnumerable<string> ExposedParameters => parameters.Keys;

    /// <summary>
    /// The game's mixer: Master with BGM (music), FX (effects) and IMP (important cues) under it, exposing
    /// "Master_Volume", "BGM_Volume", "FX_Volume" and "IMP_Volume".
    /// </summary>
    public static AudioMixer CreateDefault()
    {
        var mixer = new AudioMixer("Main");
        mixer.ExposeParameter("Master_Volume", mixer.Master);
        foreach (var name in (string[])["BGM", "FX", "IMP"])
        {
            mixer.ExposeParameter($"{name}_Volume", mixer.AddGroup(name));
        }
        return mixer;
    }

    /// <summary>Adds a group named <paramref name="name"/> mixed into <paramref name="parent"/> (the master when null) and returns it.</summary>
    /// <exception cref="InvalidOperationException">The mixer already has a group named <paramref name="name"/>.</exception>
    /// <exception cref="ArgumentException"><paramref name="parent"/> belongs to another mixer.</exception>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        if (FindGroup(name) is not null)
        {
            throw new InvalidOperationException($"Mixer '{Name}' already has a group '{name}'.");
        }
        if (parent is not null && parent.Mixer != this)
        {
            throw new ArgumentException($"Group '{parent}' belongs to another mixer.", nameof(parent));
        }
        var group = new AudioMixerGroup(this, name, parent ?? Master);
        groups.Add(group);
        return group;
    }

    /// <summary>The group named <paramref name="name"/>, or null.</summary>
    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var g in groups)
        {
            if (g.Name == name)
            {
                return g;
            }
        }
        return null;
    }

    /// <summary>Makes <paramref name="group"/>'s volume settable by <paramref name="parameter"/>.</summary>
    /// <exception cref="ArgumentException"><paramref name="group"/> belongs to another mixer.</exception>
    public void ExposeParameter(string parameter, AudioMixerGroup group)
    {
        if (group.Mixer != this)
        {
            throw new ArgumentException($"Group '{group}' belongs to another mixer.", nameof(group));
        }
        parameters[parameter] = group;
    }

    /// <summary>Sets an exposed parameter in decibels (clamped to -80..+20). False when no such parameter exists.</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        if (!parameters.TryGetValue(parameter, out var group))
        {
            return false;
        }
        group.VolumeDb = decibels;
        return true;
    }

    /// <summary>Reads the level in decibels of the group behind <paramref name="parameter"/>; false (and 0) when no such parameter is exposed.</summary>
    public bool GetFloat(string parameter, out float decibels)
    {
        if (parameters.TryGetValue(parameter, out var group))
        {
            decibels = group.VolumeDb;
            return true;
        }
        decibels = 0f;
        return false;
    }

    /// <summary>Returns a parameter to its resting level, 0 dB.</summary>
    public bool ClearFloat(string parameter) => SetFloat(parameter, 0f);

    /// <summary>The linear gain (0 to 10) of a level in decibels; at or below <see cref="SilentDecibels"/> it is 0.</summary>
    public static float DecibelsToLinear(float decibels) =>
        decibels <= SilentDecibels ? 0f : MathF.Pow(10f, ClampDecibels(decibels) / 20f);

    /// <summary>The level in decibels of a linear gain; gains near 0 give <see cref="SilentDecibels"/>, and the result is at most <see cref="MaxDecibels"/>.</summary>
    public static float LinearToDecibels(float linear) =>
        linear <= 0.0001f ? SilentDecibels : MathF.Min(MaxDecibels, 20f * MathF.Log10(linear));

    internal static float ClampDecibels(float decibels) =>
        float.IsNaN(decibels) ? SilentDecibels : Math.Clamp(decibels, SilentDecibels, MaxDecibels);
}
