using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Xunit.Abstractions;

namespace FuneralHome.Tests.Reliability;

/// <summary>
/// The real program in a window on a display of the test's own, played through the X server as a player would:
/// drags, taps, held keys, window resizes and the pause menu's smooth-edges button, round and round. Its resident memory
/// must level off: the second half of the run may add less than 5 % to what the first half reached.
/// </summary>
public sealed class WindowSoakTests(ITestOutputHelper log) : IDisposable
{
    private static readonly (int Width, int Height)[] Sizes = [(540, 960), (800, 700), (420, 760), (1000, 1000), (640, 480)];

    private readonly string folder = Path.Combine(Path.GetTempPath(), "funeral-window-soak-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Resident_memory_levels_off_under_play_resizes_and_multisampling_changes()
    {
        using var display = PrivateDisplay.TryStart(out string problem);
        if (display is null)
        {
            log.WriteLine($"{problem}; the test proves nothing here.");
            return;
        }
        var edges = Sizes.ToDictionary(s => s, s => SmoothEdgesButton(s.Width, s.Height));
        using var game = GameProcess.StartWith(["--data-dir", folder, "--seed", "9"], new Dictionary<string, string> { ["DISPLAY"] = display.Name });
        string window = WaitForWindow(display, game);
        var random = new Random(9);
        var samples = new List<(double Seconds, long Kib)>();
        var settings = new HashSet<string>();
        var clock = Stopwatch.StartNew();
        int round = 0;
        while (clock.Elapsed.TotalSeconds < LongRuns.WindowSoakSeconds)
        {
            Assert.False(game.HasExited, "the game stopped during the soak:\n" + string.Join('\n', game.ErrorLines));
            var size = Sizes[round % Sizes.Length];
            display.Run("xdotool", "windowsize", window, Text(size.Width), Text(size.Height));
            Thread.Sleep(150);
            // A drag that steers the worker, a tap, and a held key.
            int x = random.Next(40, size.Width - 40), y = random.Next(size.Height / 3, size.Height - 40);
            display.Run("xdotool", "mousemove", "--window", window, Text(x), Text(y), "mousedown", "1",
                "mousemove", "--window", window, Text(x + random.Next(-60, 60)), Text(y + random.Next(-60, 60)), "sleep", "0.3", "mouseup", "1");
            display.Run("xdotool", "keydown", "--window", window, "w", "sleep", "0.2", "keyup", "--window", window, "w");
            // The pause menu: change the smooth edges, and close it again.
            var (bx, by) = edges[size];
            display.Run("xdotool", "key", "--window", window, "Escape", "sleep", "0.2", "mousemove", "--window", window, Text(bx), Text(by),
                "click", "1", "sleep", "0.2", "key", "--window", window, "Escape");
            // Sampled once the round's changes have settled: what stays resident, not the moment of a swap.
            Thread.Sleep(800);
            samples.Add((clock.Elapsed.TotalSeconds, ResidentKib(game.Id)));
            settings.Add(StoredMultisampling());
            round++;
        }
        game.Signal("TERM");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)));

        foreach (var (seconds, kib) in samples)
        {
            log.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{seconds,6:0.0} s  {kib / 1024.0,7:0.0} MiB"));
        }
        Assert.True(samples.Count >= 8, $"only {samples.Count} rounds ran");
        long firstHalf = samples.Take(samples.Count / 2).Max(s => s.Kib);
        long secondHalf = samples.Skip(samples.Count / 2).Max(s => s.Kib);
        double growth = (secondHalf - firstHalf) / (double)firstHalf;
        Assert.True(growth < 0.05, string.Create(CultureInfo.InvariantCulture,
            $"resident memory grew {growth:P1} in the second half ({firstHalf / 1024.0:0} to {secondHalf / 1024.0:0} MiB over {round} rounds)"));
        Assert.True(settings.Count >= 2, $"the smooth-edges button never changed the setting (saw {string.Join(", ", settings)}; preferences: {File.ReadAllText(Path.Combine(folder, DataPaths.PreferencesFileName))})");
    }

    /// <summary>Where the smooth-edges button sits in a window of this size, in X coordinates (y down), laid out headless.</summary>
    private static (int X, int Y) SmoothEdgesButton(int width, int height)
    {
        using var scene = new Scene(new SceneOptions { Paths = DataPaths.InFolder(Path.Combine(Path.GetTempPath(), "funeral-layout-" + Guid.NewGuid().ToString("N"))) });
        scene.Screen.SetSize(width, height);
        FuneralHomeScene.Build(scene);
        var host = new HeadlessHost(scene);
        host.RunFrames(1);
        var menu = scene.FindComponents<PauseMenu>(includeInactive: true).Single();
        menu.Open();
        host.RunFrames(1);
        var rect = Engine.UI.UiRect.Of(menu.multisamplingButton!.SceneObject).ScreenRect;
        var centre = rect.Center;
        scene.Quit();
        Directory.Delete(scene.Files.PersistentDataPath, recursive: true);
        return ((int)MathF.Round(centre.X), (int)MathF.Round(height - centre.Y));
    }

    /// <summary>The smooth-edges setting in the preferences file as it stands.</summary>
    private string StoredMultisampling()
    {
        string path = Path.Combine(folder, DataPaths.PreferencesFileName);
        if (!File.Exists(path))
        {
            return "none";
        }
        var match = System.Text.RegularExpressions.Regex.Match(File.ReadAllText(path), "\"msaa\"\\s*:\\s*(\\d+)");
        return match.Success ? match.Groups[1].Value : "none";
    }

    private static string WaitForWindow(PrivateDisplay display, GameProcess game)
    {
        var waited = Stopwatch.StartNew();
        string windows = "";
        while (windows.Length == 0 && waited.Elapsed < TimeSpan.FromSeconds(60))
        {
            Thread.Sleep(200);
            windows = display.Run("xdotool", "search", "--name", "Funeral").Trim();
        }
        Assert.NotEmpty(windows);
        while (game.ErrorLines.Count == 0 && waited.Elapsed < TimeSpan.FromSeconds(60))
        {
            Thread.Sleep(50);
        }
        Thread.Sleep(1000);
        return windows.Split('\n')[0];
    }

    private static long ResidentKib(int pid)
    {
        foreach (string line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                return long.Parse(line["VmRSS:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
            }
        }
        return 0;
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
