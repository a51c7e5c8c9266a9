using System.Diagnostics;

namespace Engine.Raylib.Tests.Pictures;

/// <summary>Moves and presses the X pointer from outside the program (xdotool), as a player's mouse would.</summary>
internal static class XPointer
{
    /// <summary>The test window's X id.</summary>
    public static string WindowId() => Run("search --name \"^picture tests$\"").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

    /// <summary>Runs each xdotool command in turn; the last one's output.</summary>
    public static string Run(params string[] commands)
    {
        string output = "";
        foreach (string command in commands)
        {
            using var sh = Process.Start(new ProcessStartInfo("/bin/sh", ["-c", $"xdotool {command}"]) { RedirectStandardOutput = true, RedirectStandardError = true })!;
            output = sh.StandardOutput.ReadToEnd();
            sh.WaitForExit();
            Assert.True(sh.ExitCode == 0, $"xdotool {command} failed: {sh.StandardError.ReadToEnd()}");
        }
        return output;
    }
}
