namespace Engine.Debugging;

/// <summary>One line of the scene's log, as the log overlay lists it.</summary>
/// <param name="Level">How severe the line is.</param>
/// <param name="Message">The text logged.</param>
/// <param name="Frame">The scene frame it was logged in.</param>
public readonly record struct LogLine(LogLevel Level, string Message, int Frame);

/// <summary>
/// The scene's latest log lines (a bounded ring, oldest dropped first), for the log overlay; and the overlay's
/// filter: a lowest level and a piece of text. Keeping a line costs a slot in the ring, nothing more.
/// </summary>
public sealed class LogHistory : ILogSink
{
    /// <summary>Lines kept at most.</summary>
    public const int Capacity = 500;

    private readonly LogLine[] ring = new LogLine[Capacity];
    private readonly Func<int> frame;
    private int start;
    private int count;

    internal LogHistory(Func<int> frame) => this.frame = frame;

    /// <summary>How many lines are kept now.</summary>
    public int Count => count;

    /// <summary>Grows by one with every line written, so a view knows when to look again.</summary>
    public int Version { get; private set; }

    /// <summary>The lowest level <see cref="Filter"/> lets through (debug by default: everything).</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    /// <summary>Text a line must contain, ignoring case, to pass <see cref="Filter"/>; empty lets every line through (default empty).</summary>
    public string Text { get; set; } = "";

    /// <summary>The kept line <paramref name="index"/>, oldest first.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="index"/> is negative or not below the number of lines kept.</exception>
    public LogLine this[int index] => (uint)index < (uint)count ? ring[(start + index) % Capacity] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <inheritdoc />
    public void Write(LogLevel level, string message)
    {
        var line = new LogLine(level, message, frame());
        if (count < Capacity)
        {
            ring[(start + count) % Capacity] = line;
            count++;
        }
        else
        {
            ring[start] = line;
            start = (start + 1) % Capacity;
        }
        Version++;
    }

    /// <summary>Whether <paramref name="line"/> passes the level and text filter.</summary>
    public bool Passes(in LogLine line) =>
        line.Level >= MinimumLevel && (Text.Length == 0 || line.Message.Contains(Text, StringComparison.OrdinalIgnoreCase));

    /// <summary>Fills <paramref name="into"/> (cleared first) with the newest <paramref name="max"/> lines that pass the filter, oldest first.</summary>
    public void Filter(List<LogLine> into, int max = Capacity)
    {
        into.Clear();
        for (int i = count - 1; i >= 0 && into.Count < max; i--)
        {
            var line = this[i];
            if (Passes(line))
            {
                into.Add(line);
            }
        }
        into.Reverse();
    }

    /// <summary>Forgets every kept line.</summary>
    public void Clear()
    {
        start = count = 0;
        Version++;
    }
}
