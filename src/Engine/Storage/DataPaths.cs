namespace Engine;

/// <summary>
/// Where a game keeps its data and preferences: in the folders each desktop gives programs for that (the XDG
/// base-directory rules on Linux), unless a folder is given.
/// </summary>
/// <param name="DataFolder">Path of the folder for save files, logs and recordings.</param>
/// <param name="PreferencesFile">Path of the preferences file.</param>
public sealed record DataPaths(string DataFolder, string PreferencesFile)
{
    /// <summary>Name of the preferences file in the data folder.</summary>
    public const string PreferencesFileName = "prefs.json";

    /// <summary>Everything in one folder: what <c>--data-dir</c> and tests use.</summary>
    public static DataPaths InFolder(string folder) =>
        new(Path.GetFullPath(folder), Path.Combine(Path.GetFullPath(folder), PreferencesFileName));

    /// <summary>
    /// The user's folders: on Windows data under <c>%LOCALAPPDATA%</c> and preferences under <c>%APPDATA%</c>; on
    /// macOS both in <c>~/Library/Application Support</c>; elsewhere data under <c>XDG_DATA_HOME</c> and preferences
    /// under <c>XDG_CONFIG_HOME</c> (<c>~/.local/share</c> and <c>~/.config</c> by default).
    /// </summary>
    public static DataPaths ForUser(string appName) =>
        ForUser(appName, OperatingSystem.IsWindows() ? UserDesktop.Windows : OperatingSystem.IsMacOS() ? UserDesktop.MacOS : UserDesktop.Xdg,
            Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal enum UserDesktop
    {
        Xdg,
        Windows,
        MacOS,
    }

    internal static DataPaths ForUser(string appName, UserDesktop desktop, Func<string, string?> environment, string home)
    {
        switch (desktop)
        {
            case UserDesktop.Windows:
                string local = Rooted(environment("LOCALAPPDATA")) ?? Path.Combine(home, "AppData", "Local");
                string roaming = Rooted(environment("APPDATA")) ?? Path.Combine(home, "AppData", "Roaming");
                return new DataPaths(Path.Combine(local, appName), Path.Combine(roaming, appName, PreferencesFileName));
            case UserDesktop.MacOS:
                string support = Path.Combine(home, "Library", "Application Support", appName);
                return new DataPaths(support, Path.Combine(support, PreferencesFileName));
            default:
                string dataHome = Rooted(environment("XDG_DATA_HOME")) ?? Path.Combine(home, ".local", "share");
                string configHome = Rooted(environment("XDG_CONFIG_HOME")) ?? Path.Combine(home, ".config");
                return new DataPaths(Path.Combine(dataHome, appName), Path.Combine(configHome, appName, PreferencesFileName));
        }
    }

    // The XDG rules ignore relative values; so does this for the Windows folders.
    private static string? Rooted(string? value) => !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : null;
}
