namespace Engine.Rendering;

/// <summary>
/// The multisampling setting: samples per pixel (0, 2 or 4), kept in the preferences under <see cref="PreferenceKey"/>
/// so a menu can change it and the window follows at once.
/// </summary>
public static class Multisampling
{
    /// <summary>The preferences key the setting is kept under.</summary>
    public const string PreferenceKey = "msaa";

    /// <summary>The settings offered, lowest first.</summary>
    public static IReadOnlyList<int> Choices { get; } = [0, 2, 4];

    /// <summary>The nearest offered setting at or below <paramref name="samples"/>.</summary>
    public static int Normalise(int samples) => samples >= 4 ? 4 : samples >= 2 ? 2 : 0;

    /// <summary>The stored setting, or null when none was ever chosen or measured.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="scene"/> is null.</exception>
    public static int? Stored(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.Preferences.HasKey(PreferenceKey) ? Normalise(scene.Preferences.GetInt(PreferenceKey)) : null;
    }

    /// <summary>Keeps <paramref name="samples"/> (rounded down to an offered setting) in the scene's preferences; the window follows it.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="scene"/> is null.</exception>
    public static void Store(Scene scene, int samples)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.Preferences.SetInt(PreferenceKey, Normalise(samples));
    }
}
