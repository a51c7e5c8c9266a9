/*
 * Turns the argument list into an immutable record that the program reads to choose its run mode
 * and limits. Parse walks the arguments once from left to right and replaces the record with an
 * altered copy for each switch, so a repeated switch keeps its last value. The first bad argument
 * ends the walk with null and a message; on success the message is empty. Numbers are read in the
 * invariant culture, so the same command works under every locale.
 */
using System.Globalization;

namespace QuorvelGame.Desktop;

/// <summary>The program's switches.</summary>
internal sealed record CommandLine
{
    public const string Usage =
        "usage: QuorvelGame [--headless] [--autoplay] [--frames N] [--seconds S] [--data-dir DIR] [--seed N] [--screenshot FILE]";

    public bool Headless { get; init; }

    public bool Autoplay { get; init; }

    public bool Help { get; init; }

    /// <summary>
    /// Null here, as in the other nullable options, means the switch was not given; the caller
    /// picks the default.
    /// </summary>
    public int? Frames { get; init; }

    public double? Seconds { get; init; }

    public string? DataDir { get; init; }

    public int? Seed { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>Parses the arguments; on failure returns null and says why in <paramref name="error"/>.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string error)
    {
        var result = new CommandLine();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            // Takes the following argument by advancing the loop's own index, so the loop does not
            // meet it again as a switch. An argument starting with "--" is left in place and null
            // returned: "--frames --headless" fails for lack of a number, while "--seed -5" reads
            // -5.
            string? Value() => i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
            switch (args[i])
            {
                // Help does not end the parse, so a bad argument after it still yields an error
                // instead of the usage text.
                case "--help" or "-h":
                    result = result with { Help = true };
                    break;
                case "--headless":
                    result = result with { Headless = true };
                    break;
                case "--autoplay":
                    result = result with { Autoplay = true };
                    break;
                case "--frames":
                    // NumberStyles.None admits digits only, so "+5", "1,000" and a missing value
                    // all fail.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames <= 0)
                    {
                        error = "--frames needs a whole number above 0";
                        return null;
                    }
                    result = result with { Frames = frames };
                    break;
                case "--seconds":
                    // The finite check is needed beside the range check because NaN compares false
                    // with 0 and would pass it.
                    if (!double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds)
                        || seconds <= 0 || !double.IsFinite(seconds))
                    {
                        error = "--seconds needs a number above 0";
                        return null;
                    }
                    result = result with { Seconds = seconds };
                    break;
                case "--seed":
                    if (!int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    {
                        error = "--seed needs a whole number";
                        return null;
                    }
                    result = result with { Seed = seed };
                    break;
                case "--data-dir":
                    if (Value() is not { Length: > 0 } dir)
                    {
                        error = "--data-dir needs a folder";
                        return null;
                    }
                    result = result with { DataDir = dir };
                    break;
                case "--screenshot":
                    if (Value() is not { Length: > 0 } file)
                    {
                        error = "--screenshot needs a file name";
                        return null;
                    }
                    result = result with { ScreenshotPath = file };
                    break;
                default:
                    // A stray value ends up here too: in "--headless 5" the 5 is reported, as no
                    // switch consumed it.
                    error = $"unknown argument '{args[i]}'";
                    return null;
            }
        }
        return result;
    }
}
