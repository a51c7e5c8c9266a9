/*
 * Turns the argument list into one set of options, which GameShell.Run reads to choose between the
 * help, a replay, a headless run and a window. Parse starts from the defaults and swaps in a
 * changed copy of the record for each switch it accepts; the first bad argument ends it with null
 * and a message, which the shell prints above the usage line. Values that were not given stay
 * null, so the code that runs the game picks the fallback later. A new switch has to be added to
 * Parse, to a property and to both the usage and help texts, since none is derived from another.
 */
using System.Globalization;

namespace Quorvel.Host;

/// <summary>The program's switches.</summary>
internal sealed record CommandLine
{
    /// <summary>The one-line usage of a program named <paramref name="program"/>.</summary>
    public static string Usage(string program) =>
        $"usage: {program} [--headless] [--autoplay] [--frames N] [--seconds S] [--data-dir DIR] [--seed N] [--msaa 0|2|4] [--screenshot FILE] [--scene NAME] [--verbose] [--debug] [--record FILE] [--replay FILE] [--help]";

    /// <summary>What <c>--help</c> prints: the usage line, every switch, the scenes and how to quit.</summary>
    public static string Help(string program, IEnumerable<string> scenes) => string.Join('\n',
        Usage(program),
        "",
        "  --headless         no window: run at a fixed 1/60 s frame as fast as possible, then print a JSON summary",
        "  --autoplay         let the autopilot play (window or headless)",
        "  --frames N         stop after N frames (a window then prints the summary with fps and frameMsP99)",
        "  --seconds S        stop after S seconds of game time (headless runs stop after 60 s without either)",
        "  --data-dir DIR     keep the save file, preferences and log in DIR instead of the user folders",
        "  --seed N           seed the random numbers, so a run repeats exactly",
        "  --msaa 0|2|4       multisampling samples per pixel, remembered (default: measured on the first start)",
        "  --screenshot FILE  write the last frame as a PNG (window only)",
        "  --scene NAME       open another scene: " + string.Join(", ", scenes),
        "  --verbose          also log debug lines, such as every saved text",
        "  --debug            start with the debug overlays on (window only); in any window F1 switches the gizmos,",
        "                     F2 the explorer, F4 the log, F5 the frame statistics (F3 the FPS readout);",
        "                     F6 holds the game, F7 steps one frame, F8 and F9 slow it down and speed it up",
        "  --record FILE      record the run into FILE",
        "  --replay FILE      play a recording again (headless with --headless)",
        "  --help, -h         print this help and exit",
        "",
        "To quit, close the window, or in the game press Escape and choose SAVE & QUIT; Ctrl+C quits too. Each way saves first.");

    /// <summary>A headless run without --seed plays this seed, so it repeats.</summary>
    public const int HeadlessSeed = 0;

    /// <summary>Print the help and do nothing else.</summary>
    public bool ShowHelp { get; init; }

    /// <summary>
    /// GameShell.Run picks HeadlessRun or WindowedRun by this, except with a replay, which goes to
    /// ReplayCommand first.
    /// </summary>
    public bool Headless { get; init; }

    /// <summary>
    /// GameSession.Open acts on this by giving the scene a scripted input; a scene without autoplay
    /// gets its former input back and a warning, and the run goes on.
    /// </summary>
    public bool Autoplay { get; init; }

    /// <summary>Also log debug lines, such as every saved text.</summary>
    public bool Verbose { get; init; }

    /// <summary>Start the window with every debug overlay on.</summary>
    public bool Debug { get; init; }

    /// <summary>
    /// Null, or from 1 to RunLimits.MaxFrames once parsed. A headless run given both this and
    /// Seconds uses this one.
    /// </summary>
    public int? Frames { get; init; }

    /// <summary>
    /// Null, or above 0 and at most RunLimits.MaxSeconds once parsed. A headless run turns it into
    /// a frame count, taking 60 when neither limit was given.
    /// </summary>
    public double? Seconds { get; init; }

    /// <summary>
    /// Null means the per-user folders that DataPaths.ForUser gives for the game's name. Parse only
    /// refuses a blank value; the folder is made later, by GameShell.PrepareDataFolder.
    /// </summary>
    public string? DataDir { get; init; }

    /// <summary>The seed asked for; without one a headless run plays <see cref="HeadlessSeed"/> and a window a fresh seed.</summary>
    public int? Seed { get; init; }

    /// <summary>Multisampling samples per pixel for the window (remembered); null keeps the stored or measured setting.</summary>
    public int? Multisampling { get; init; }

    /// <summary>
    /// Accepted together with Headless here; HeadlessRun then warns and ignores it.
    /// </summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The scene asked for by name; null opens the game's default scene.</summary>
    public string? SceneName { get; init; }

    /// <summary>Write a recording of the run here when it ends.</summary>
    public string? RecordPath { get; init; }

    /// <summary>Play this recording instead of a new run; the scene, seed and starting files come from it.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>Parses the arguments; on failure returns null and says why in <paramref name="error"/>.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string error)
    {
        var result = new CommandLine();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            // A repeated switch is no error: the later one overwrites, so "--frames 10 --frames
            // 20" gives 20.
            string arg = args[i];
            string? Value()
            {
                // A following "--" word counts as the next switch, so "--scene --debug" reports a
                // missing name instead of opening a scene called "--debug". A single dash passes,
                // which lets "--seed -5" work.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return null;
                }
                // Advances the loop's own counter, so the loop does not read the value again as a
                // switch. Call this once per switch; a second call would consume another argument.
                return args[++i];
            }
            switch (arg)
            {
                case "--help" or "-h":
                    result = result with { ShowHelp = true };
                    break;
                case "--headless":
                    result = result with { Headless = true };
                    break;
                case "--autoplay":
                    result = result with { Autoplay = true };
                    break;
                case "--debug":
                    result = result with { Debug = true };
                    break;
                case "--verbose":
                    result = result with { Verbose = true };
                    break;
                case "--frames":
                    // NumberStyles.None takes digits only, so "+5", "-5" and "1.5" fail, as do a
                    // missing value (null) and a number too big for an int.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames <= 0
                        || frames > RunLimits.MaxFrames)
                    {
                        error = $"--frames needs a whole number from 1 to {RunLimits.MaxFrames} (a week at 60 frames a second)";
                        return null;
                    }
                    result = result with { Frames = frames };
                    break;
                case "--seconds":
                    // The negated comparison also refuses NaN, for which both "<= 0" and "<=
                    // MaxSeconds" are false. The Float style allows exponents, so "1e3" is 1000
                    // seconds; the invariant culture keeps "." as the decimal point everywhere.
                    if (!double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds)
                        || seconds <= 0 || !(seconds <= RunLimits.MaxSeconds))
                    {
                        error = $"--seconds needs a number above 0 and at most {RunLimits.MaxSeconds} (a week)";
                        return null;
                    }
                    result = result with { Seconds = seconds };
                    break;
                case "--msaa":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int samples) || samples is not (0 or 2 or 4))
                    {
                        error = "--msaa needs 0, 2 or 4";
                        return null;
                    }
                    // Zero is a real choice here, distinct from the null of a switch not given.
                    result = result with { Multisampling = samples };
                    break;
                case "--seed":
                    if (!int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    {
                        error = "--seed needs a whole number";
                        return null;
                    }
                    result = result with { Seed = seed };
                    break;
                case "--data-dir" or "--screenshot" or "--scene" or "--record" or "--replay":
                    var text = Value();
                    // Covers the missing value (null) as well as a quoted empty or blank one.
                    if (string.IsNullOrWhiteSpace(text))
                    {
                        error = $"{arg} needs {(arg == "--data-dir" ? "a folder" : arg == "--scene" ? "a name" : "a file name")}";
                        return null;
                    }
                    // The last arm can only be "--replay", because the case label admits just
                    // these five; a switch added to the label needs its own arm above it.
                    result = arg switch
                    {
                        "--data-dir" => result with { DataDir = text },
                        "--screenshot" => result with { ScreenshotPath = text },
                        "--scene" => result with { SceneName = text },
                        "--record" => result with { RecordPath = text },
                        _ => result with { ReplayPath = text },
                    };
                    break;
                default:
                    error = $"unknown argument '{arg}'";
                    return null;
            }
        }
        // Checked after the loop, so "--help --bogus" is still refused, but before the replay
        // rule, so help is shown even beside switches that would clash.
        if (result.ShowHelp)
        {
            return result;
        }
        // Tested once everything is read, so the order of the switches does not matter. The
        // nullable values make "--seed 0" count as given.
        if (result.ReplayPath is not null && (result.Autoplay || result.Seed is not null || result.SceneName is not null || result.Frames is not null
            || result.Seconds is not null || result.RecordPath is not null))
        {
            error = "--replay takes its scene, seed, input and length from the recording: it goes with --headless, --data-dir, --screenshot, --verbose and --debug only";
            return null;
        }
        return result;
    }
}
