/*
 * Turns the command's arguments into local options, then hands them to one runner and returns its
 * exit code. Arguments are read left to right before anything is measured, so a repeated option
 * takes its last value, except that overlays add up. The runner is then picked by a fixed
 * priority, whatever the order typed: picture, recording cost, startup or hour, player cost,
 * windowed, and the headless table when none of these applies. Only the headless table is built
 * here, from repeated runs that are reduced to medians and ranges.
 */
using System.Globalization;

namespace Bench.Frames;

/// <summary>
/// The frame-cost runner: <c>frames [--scale 6,24,96] [--runs N] [--warmup S] [--seconds S] [--seed N]</c> measures
/// headless frames; <c>--windowed</c> adds the window (under Xvfb) and the raw Raylib reference scene (<c>--msaa 0|2|4</c>
/// sets the multisampling, 4 by default; <c>--no-msaa</c> is <c>--msaa 0</c>; <c>--player [--states play,pause,unfocused]</c>
/// measures instead what the capped game costs a player's machine in each state);
/// <c>--screenshot FILE [--frames N] [--overlays gizmos,explorer,log,statistics|all]</c> writes the first scale's
/// picture after N fixed-step frames, with those debug overlays drawn over it (<c>--select NAME</c> selects that object
/// in the explorer);
/// <c>--startup</c> times the built program from process start to its first frame; <c>--hour</c> runs it for one
/// simulated hour headless; <c>--program PATH</c> times that program (or the one in that folder, a publish) instead; <c>--recording</c> measures what recording a run costs.
/// </summary>
internal static class FramesCommand
{
    /// <summary>
    /// Returns 2 for an unknown argument, overlay or state, after a line on the error stream. A
    /// missing value, an unknown scale or a malformed number throws instead. With no arguments it
    /// measures the three default scales headless, three runs each.
    /// </summary>
    public static int Run(string[] args)
    {
        var scales = new List<FrameScale>(FrameScale.All);
        int runs = 3;
        double warmup = 30;
        double seconds = 60;
        int seed = 1;
        bool windowed = false;
        bool startup = false;
        bool hour = false;
        bool recording = false;
        bool player = false;
        IReadOnlyList<string> states = PlayerCostRunner.States;
        int multisampling = 4;
        string? screenshot = null;
        string? program = null;
        int shotFrames = 600;
        var overlays = Engine.Raylib.DebugOverlays.None;
        string? select = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Advances the loop's own index, so the value is consumed and the loop goes on to the
            // next option: for "--runs 5" at index 0 it reads index 1, and the loop continues at
            // 2. On the failing branch the index has not moved, so the message names the option
            // itself.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--scale":
                    // Split gives at least one piece and an unknown piece throws, so the list
                    // cannot end up empty; the code below relies on that when it takes scales[0].
                    // The order typed is the order measured: "96,6" runs the large scale first.
                    scales = [.. Next().Split(',').Select(s => FrameScale.Parse(s) ?? throw new ArgumentException($"unknown scale '{s}' (6, 24, 96 or 192)"))];
                    break;
                case "--runs":
                    runs = int.Parse(Next(), CultureInfo.InvariantCulture);
                    break;
                case "--warmup":
                    warmup = double.Parse(Next(), CultureInfo.InvariantCulture);
                    break;
                case "--seconds":
                    seconds = double.Parse(Next(), CultureInfo.InvariantCulture);
                    break;
                case "--seed":
                    seed = int.Parse(Next(), CultureInfo.InvariantCulture);
                    break;
                case "--windowed":
                    windowed = true;
                    break;
                case "--startup":
                    startup = true;
                    break;
                case "--hour":
                    hour = true;
                    break;
                case "--screenshot":
                    screenshot = Next();
                    break;
                case "--overlays":
                    foreach (string name in Next().Split(','))
                    {
                        if (!Enum.TryParse<Engine.Raylib.DebugOverlays>(name, ignoreCase: true, out var overlay))
                        {
                            Console.Error.WriteLine($"frames: unknown overlay '{name}' (gizmos, explorer, log, statistics, all)");
                            return 2;
                        }
                        // Flags are combined, so "gizmos,log" and two separate --overlays options
                        // give the same set.
                        overlays |= overlay;
                    }
                    break;
                case "--select":
                    select = Next();
                    break;
                case "--frames":
                    shotFrames = int.Parse(Next(), CultureInfo.InvariantCulture);
                    break;
                case "--program":
                    program = Next();
                    break;
                case "--recording":
                    recording = true;
                    break;
                case "--player":
                    player = true;
                    break;
                case "--states":
                    states = Next().Split(',');
                    // The match is exact, including case. The order is kept and duplicates are
                    // allowed, so "play,play" measures that state twice.
                    if (states.Any(x => !PlayerCostRunner.States.Contains(x)))
                    {
                        Console.Error.WriteLine($"frames: --states takes {string.Join(',', PlayerCostRunner.States)}");
                        return 2;
                    }
                    break;
                case "--msaa":
                    multisampling = Engine.Rendering.Multisampling.Normalise(int.Parse(Next(), CultureInfo.InvariantCulture));
                    break;
                case "--no-msaa":
                    multisampling = 0;
                    break;
                default:
                    Console.Error.WriteLine($"frames: unknown argument '{args[i]}'");
                    return 2;
            }
        }
        // Tested before the machine line is printed, so this mode skips it. Only the first scale
        // is used, and the run count, warm-up and measuring time play no part.
        if (screenshot is not null)
        {
            return ScreenshotRunner.Run(scales[0], shotFrames, seed, multisampling, screenshot, overlays, select);
        }
        // Printed ahead of each measuring mode, because the figures only compare between runs on a
        // like machine under a like load.
        Console.WriteLine($"Machine: {Environment.ProcessorCount} logical CPUs, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}, .NET {Environment.Version}; load average {LoadAverage()}");
        if (recording)
        {
            return RecordingCostRunner.Run(runs, warmup, seconds, seed);
        }
        // Either flag leads here; hour is passed on to tell the two jobs apart. The program path
        // is used by this branch alone.
        if (startup || hour)
        {
            return StartupRunner.Run(runs, hour, program);
        }
        // Has to come before the plain windowed test, which would also match. The scales are not
        // passed on, as this runner uses the shipped one.
        if (windowed && player)
        {
            return PlayerCostRunner.Run(states, runs, warmup, seconds, seed, multisampling);
        }
        if (windowed)
        {
            return WindowedRunner.Run(scales, runs, warmup, seconds, seed, multisampling);
        }
        HeadlessReport(scales, runs, warmup, seconds, seed);
        return 0;
    }

    /// <summary>
    /// Prints one table row per scale. The runs of a scale share the seed, so they repeat one setup
    /// and the range beside each median shows how far the repeats differ. It needs at least one
    /// run, since the row reads results[0].
    /// </summary>
    private static void HeadlessReport(List<FrameScale> scales, int runs, double warmup, double seconds, int seed)
    {
        Console.WriteLine($"Headless, autopilot playing; {runs} runs per scale, {warmup:0} s settling then {seconds:0} s measured at 60 frames per second.");
        Console.WriteLine("Figures are medians of the runs with (min–max).");
        Console.WriteLine();
        Console.WriteLine("| scale | update median ms | update p99 ms | bytes/frame median | bytes/frame mean | allocating frames | simulated s per wall s | ms per simulated minute | burials | guests |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
        // A throwaway run first, so the first scale measured does not pay for compiling the game's code.
        HeadlessFrameRunner.Run(scales[0], warmup, 1, seed);
        foreach (var scale in scales)
        {
            var results = new List<HeadlessRun>();
            for (int r = 0; r < runs; r++)
            {
                results.Add(HeadlessFrameRunner.Run(scale, warmup, seconds, seed));
            }
            // A cell shows the median and range of the runs: 1.2, 1.3 and 1.5 ms print as "1.300
            // (1.200–1.500)", a single run as the bare number. Cost per simulated minute is the
            // speed turned round: at 2000 simulated seconds per wall second, 60000 / 2000 gives 30
            // ms. The frame count depends only on the measuring time, so the first run's count
            // holds for the others.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {scale.Name} ({scale.Graves} graves, {scale.WaitingSlots} slots) | {Stats.Spread([.. results.Select(x => x.MedianMs)], "0.000")} | {Stats.Spread([.. results.Select(x => x.P99Ms)], "0.000")} | {Stats.Spread([.. results.Select(x => x.MedianBytes)], "0")} | {Stats.Spread([.. results.Select(x => x.MeanBytes)], "0.0")} | {Stats.Spread([.. results.Select(x => (double)x.AllocatingFrames)], "0")} of {results[0].Frames} | {Stats.Spread([.. results.Select(x => x.SimulatedPerWall)], "0")} | {Stats.Spread([.. results.Select(x => 60000 / x.SimulatedPerWall)], "0.0")} | {Stats.Median(results.Select(x => (double)x.Burials)):0} | {Stats.Median(results.Select(x => (double)x.Guests)):0} |"));
            // Covers settling as well as measuring, because each run's counter is in place before
            // its scene is built. The throwaway run is not in the results, so its problems are not
            // counted here.
            int problems = results.Sum(x => x.LogProblems);
            if (problems > 0)
            {
                Console.WriteLine($"  ({problems} warnings or errors logged)");
            }
        }
    }

    /// <summary>
    /// Keeps the first three fields of the Linux load file, the 1, 5 and 15 minute averages: "0.10
    /// 0.20 0.30 1/234 5678" becomes "0.10 0.20 0.30". Where the file does not exist, the exception
    /// is a kind of IOException, so the answer is "unknown" and the benchmark carries on.
    /// </summary>
    internal static string LoadAverage()
    {
        try
        {
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }
}
