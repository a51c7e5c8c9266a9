/*
 * Starts the game as a child process, with a new temporary data folder for every launch, and
 * prints the spread of the times it reads back. Run settles which program to start, then either
 * times one simulated hour and returns, or times the first frame headless and afterwards windowed.
 * The figures come from the text the program prints, and the time to exit from a stopwatch around
 * the process. One RunProgram overload launches, drains and cleans up; the other wraps it and
 * picks out the summary line. A figure missing from the output becomes NaN, so the run carries on.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Bench.Frames;

/// <summary>
/// Runs the built game program as a player would start it, each time on a fresh data folder (a first run): start-up to
/// the first frame headless and windowed, and, with <c>--hour</c>, one simulated hour of headless autoplay.
/// </summary>
internal static partial class StartupRunner
{
    /// <param name="given">The program to time, or a folder holding it (a publish); null takes the Release build.</param>
    public static int Run(int runs, bool hour, string? given = null)
    {
        // A folder gets the program's name appended, while any other given path is taken as it
        // stands and checked below.
        string? program = given is null ? FindProgram() : Directory.Exists(given) ? Path.Combine(given, "FuneralHome.Desktop") : given;
        if (program is null || !File.Exists(program))
        {
            Console.Error.WriteLine(given is null
                ? "frames --startup: build the game first: dotnet build -c Release src/FuneralHome.Desktop"
                : $"frames --startup: no program at {program}");
            return 1;
        }
        Console.WriteLine($"Program: {program}; {runs} runs each, fresh data folder every run.");
        if (hour)
        {
            var walls = new List<double>();
            // Overwritten on every pass, so the line printed at the end shows the last run's
            // summary.
            string summary = "";
            for (int i = 0; i < runs; i++)
            {
                summary = RunProgram(program, "--headless --autoplay --seconds 3600 --seed 1", out _).Summary;
                walls.Add(Field(summary, "wallSeconds"));
            }
            Console.WriteLine($"One simulated hour headless (seed 1): wall seconds {Stats.Spread(walls, "0.00")}; last summary {summary}");
            return 0;
        }
        var headless = new List<double>();
        var headlessExit = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            // The first-frame figure is the program's own, while the exit time is measured from
            // outside and so also covers process creation and shutdown.
            var (summary, _, exit) = RunProgram(program, "--headless --frames 1", out _);
            headless.Add(Field(summary, "firstFrameSeconds"));
            headlessExit.Add(exit);
        }
        Console.WriteLine($"Headless: first frame after {Stats.Spread(headless, "0.000")} s (process start to exit {Stats.Spread(headlessExit, "0.000")} s)");
        // Checked after the headless figures are printed, so a machine without a display still
        // gets those and a zero exit code.
        if (!Engine.Raylib.DisplayProbe.TryOpenDisplay(out string problem))
        {
            Console.WriteLine($"Windowed: skipped, no display ({problem}); run under xvfb-run.");
            return 0;
        }
        var windowed = new List<double>();
        var windowedExit = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            // The two out arguments select the launching overload, since the windowed figure is a
            // sentence in the output and not a summary field.
            RunProgram(program, "--frames 1", out var output, out double exit);
            var match = FirstFrameLine().Match(output);
            windowed.Add(match.Success ? double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN);
            windowedExit.Add(exit);
        }
        Console.WriteLine($"Windowed: first frame presented after {Stats.Spread(windowed, "0.000")} s (process start to exit {Stats.Spread(windowedExit, "0.000")} s)");
        return 0;
    }

    /// <summary>
    /// The summary is the last output line starting with a brace, so log lines around it are
    /// ignored. Without such a line it is empty, and Field then gives NaN.
    /// </summary>
    private static (string Summary, string Output, double ExitSeconds) RunProgram(string program, string arguments, out string output)
    {
        RunProgram(program, arguments, out output, out double exit);
        string summary = output.Split('\n').LastOrDefault(l => l.StartsWith('{')) ?? "";
        return (summary, output, exit);
    }

    private static void RunProgram(string program, string arguments, out string output, out double exitSeconds)
    {
        // Only the name is made here; no folder is created before the launch.
        string data = Path.Combine(Path.GetTempPath(), "funeral-home-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var info = new ProcessStartInfo(program, $"{arguments} --data-dir {data}")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // Started before the process, so creating it counts towards the exit time.
            var clock = Stopwatch.StartNew();
            using var process = Process.Start(info)!;
            // Read in the background while standard output is read below. If one pipe were left to
            // fill up, the child would block on it and the other read would never end.
            var stderr = process.StandardError.ReadToEndAsync();
            output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            exitSeconds = clock.Elapsed.TotalSeconds;
            _ = stderr.Result;
        }
        finally
        {
            // If the program failed to start, the folder may not exist, and deleting a missing
            // folder throws.
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }

    /// <summary>
    /// Reads a number straight after the colon: "wallSeconds":12.5 gives 12.5, while a space or a
    /// minus sign there gives NaN. The invariant culture keeps the point a decimal separator on any
    /// machine.
    /// </summary>
    private static double Field(string summary, string name)
    {
        var match = Regex.Match(summary, $"\"{name}\":([0-9.]+)");
        return match.Success ? double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;
    }

    /// <summary>The Release build of the game next to this bench, found by walking up to the solution folder.</summary>
    private static string? FindProgram()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "FuneralHome.slnx")))
            {
                string path = Path.Combine(dir.FullName, "src", "FuneralHome.Desktop", "bin", "Release", "net10.0", "FuneralHome.Desktop");
                // The search ends at the nearest solution folder, even when it holds no Release
                // build.
                return File.Exists(path) ? path : null;
            }
        }
        return null;
    }

    [GeneratedRegex(@"First frame presented ([0-9.]+) s")]
    private static partial Regex FirstFrameLine();
}
