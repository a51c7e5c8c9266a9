namespace Engine;

/// <summary>Where a game keeps its data and preferences, following the XDG base-directory rules unless a folder is given.</summary>
/// <param name="DataFolder">Path of the folder for save files, logs and recordings.</param>
/// <param name="PreferencesFile">Path of the preferences file.</param>
public sealed record DataPaths(string DataFolder, string PreferencesFile)
{
    /// <summary>Name of the preferences file in the data folder.</summary>
    public const string PreferencesFileName = "prefs.json";

    /// <summary>Everything in one folder: what <c>--data-dir</c> and tests use.</summary>
    public static DataPaths InFolder(string folder) =>
        new(Path.GetFullPath(folder), Path.Combine(Path.GetFullPath(folder), PreferencesFileName));

    /// <summary>The user's folders: data under XDG_DATA_HOME, preferences under XDG_CONFIG_HOME.</summary>
    public static DataPaths ForUser(string appName)
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string dataHome = XdgFolder("XDG_DATA_HOME", Path.Combine(home, ".local", "share"));
        string configHome = XdgFolder("XDG_CONFIG_HOME", Path.Combine(home, ".config"));
        return new DataPaths(Path.Combine(dataHome, appName), Path.Combine(configHome, appName, PreferencesFileName));
    }

    private static string XdgFolder(string variable, string fallback)
    {
        // The XDG rules ignore relative values.
        string? value = Environment.GetEnvironmentVariable(variable);
        return !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : fallback;
    }
}
