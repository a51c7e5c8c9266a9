/*
 * Checks which data folder and preferences file ForUser picks on each desktop. The environment is
 * passed in as a lookup function and the home folder as a path, so any desktop's rules can be
 * tested on any machine and no real variable is read. Rows write paths in a shorthand that Expand
 * turns into real ones.
 */
using static Engine.DataPaths;

namespace Engine.Tests.Storage;

public sealed class DataPathsTests
{
    private static readonly string Home = Path.Combine(Path.GetTempPath(), "home");
    private static readonly string Elsewhere = Path.Combine(Path.GetTempPath(), "elsewhere");

    /// <summary>Each desktop's own folders, the variables that move them, and relative values ignored.</summary>
    [Theory]
    [InlineData("Xdg", null, "~/.local/share/Game", "~/.config/Game/prefs.json")]
    [InlineData("Xdg", "XDG_DATA_HOME", "@/Game", "~/.config/Game/prefs.json")]
    [InlineData("Xdg", "XDG_CONFIG_HOME", "~/.local/share/Game", "@/Game/prefs.json")]
    [InlineData("Windows", null, "~/AppData/Local/Game", "~/AppData/Roaming/Game/prefs.json")]
    [InlineData("Windows", "LOCALAPPDATA", "@/Game", "~/AppData/Roaming/Game/prefs.json")]
    [InlineData("Windows", "APPDATA", "~/AppData/Local/Game", "@/Game/prefs.json")]
    [InlineData("Windows", "XDG_DATA_HOME", "~/AppData/Local/Game", "~/AppData/Roaming/Game/prefs.json")]
    [InlineData("MacOS", null, "~/Library/Application Support/Game", "~/Library/Application Support/Game/prefs.json")]
    [InlineData("MacOS", "XDG_CONFIG_HOME", "~/Library/Application Support/Game", "~/Library/Application Support/Game/prefs.json")]
    public void A_desktop_keeps_a_game_in_its_own_folders(string desktopName, string? variable, string data, string preferences)
    {
        var desktop = Enum.Parse<UserDesktop>(desktopName);
        // Just the variable under test has a value. When the row's variable is null no name
        // matches, so this is the plain default case.
        var set = ForUser("Game", desktop, name => name == variable ? Elsewhere : null, Home);
        var relative = ForUser("Game", desktop, name => name == variable ? "relative/folder" : null, Home);

        Assert.Equal(new DataPaths(Expand(data), Expand(preferences)), set);
        // A relative value must give the same result as no variable at all.
        Assert.Equal(ForUser("Game", desktop, _ => null, Home), relative);
    }

    /// <summary>
    /// Turns "~" into Home and "@" into Elsewhere, then joins with the platform's separator:
    /// "@/Game/prefs.json" becomes Elsewhere, Game, prefs.json.
    /// </summary>
    private static string Expand(string path) =>
        Path.Combine([.. path.Split('/').Select(part => part switch { "~" => Home, "@" => Elsewhere, _ => part })]);
}
