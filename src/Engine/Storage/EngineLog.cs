namespace Engine;

/// <summary>How much a log line matters; sinks drop lines below their minimum level.</summary>
public enum LogLevel
{
    /// <summary>Detail for developers (each saved text, say); sinks leave it out unless asked for it.</summary>
    Debug,
    /// <summary>What happened, for anyone reading the log.</summary>
    Information,
    /// <summary>Something went wrong and was survived (a bad file set aside, a value refused).</summary>
    Warning,
    /// <summary>Something failed: a callback threw, a file could not be saved.</summary>
    Error,
}

/// <summary>Receives every line the engine log writes.</summary>
public interface ILogSink
{
    /// <summary>Writes one line; called on the thread that logs, which is the frame loop's for the engine's own lines.</summary>
    void Write(LogLevel level, string message);
}

/// <summary>The log of one scene: information, warning and error lines handed to each sink.</summary>
public sealed class EngineLog
{
    private readonly List<ILogSink> sinks = [];

    /// <summary>A log writing to <paramref name="initialSinks"/>; more can be added later.</summary>
    public EngineLog(params ILogSink[] initialSinks) => sinks.AddRange(initialSinks);

    /// <summary>Adds <paramref name="sink"/>: it receives every later line.</summary>
    public void AddSink(ILogSink sink) => sinks.Add(sink);

    /// <summary>Removes <paramref name="sink"/>; it receives no more lines.</summary>
    public void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    /// <summary>Writes a <see cref="LogLevel.Debug"/> line.</summary>
    public void Debug(string message) => Write(LogLevel.Debug, message);

    /// <summary>Writes an <see cref="LogLevel.Information"/> line.</summary>
    public void Info(string message) => Write(LogLevel.Information, message);

    /// <summary>Writes a <see cref="LogLevel.Warning"/> line.</summary>
    public void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Writes an <see cref="LogLevel.Error"/> line.</summary>
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Hands the line to every sink, in the order they were added; a sink that fails to write (I/O or access) is skipped for that line.</summary>
    public void Write(LogLevel level, string message)
    {
        foreach (var sink in sinks)
        {
            try
            {
                sink.Write(level, message);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A log that cannot be written must not take the game down with it.
            }
        }
    }
}

/// <summary>
/// Writes log lines to standard output, warnings and errors to standard error; or everything to standard error, for a
/// program whose standard output carries its result.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>Lines below this level are dropped (default <see cref="LogLevel.Information"/>).</summary>
    public LogLevel MinimumLevel { get; init; } = LogLevel.Information;

    /// <summary>Writes every line to standard error, for a program whose standard output carries its result (default false).</summary>
    public bool AllToStandardError { get; init; }

    /// <summary>Writes the line as <c>[level] message</c> to standard output (information and below) or standard error.</summary>
    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
        {
            return;
        }
        var writer = level <= LogLevel.Information && !AllToStandardError ? Console.Out : Console.Error;
        writer.WriteLine($"[{Label(level)}] {message}");
    }

    internal static string Label(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Information => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };
}

/// <summary>
/// Appends log lines to a file, flushing each line so a crash keeps what was said. The file is kept below
/// <see cref="MaxBytes"/>: when the next line would pass it, the file becomes "<c>name</c>.1" (replacing the one
/// before) and a fresh file is begun, so the log never takes more than about twice that. A disk that cannot take a
/// line costs the line, never the program.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The default cap of the log file, 1 MiB.</summary>
    public const long DefaultMaxBytes = 1024 * 1024;

    /// <summary>Suffix of the previous log file, kept when the current one reaches its cap.</summary>
    public const string OldFileSuffix = ".1";

    private readonly string path;
    private StreamWriter? writer;
    private long length;

    /// <summary>Appends to the file at <paramref name="path"/> (its folder is created); at <paramref name="maxBytes"/> the file is moved to <c>path.1</c>, replacing the one there, and a new one begun.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="maxBytes"/> is less than 1.</exception>
    public FileLogSink(string path, long maxBytes = DefaultMaxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        this.path = path;
        MaxBytes = maxBytes;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // A file already at its cap is rotated by the first line written, like any other.
        writer = Open(path, truncate: false, out length);
    }

    /// <summary>Lines below this level are dropped (default <see cref="LogLevel.Information"/>).</summary>
    public LogLevel MinimumLevel { get; init; } = LogLevel.Information;

    /// <summary>The most bytes the file grows to before it is rotated.</summary>
    public long MaxBytes { get; }

    /// <summary>Appends the line with a UTC timestamp and its level, rotating the file first if the line would take it past <see cref="MaxBytes"/>; a file that cannot be written costs the line, never the program.</summary>
    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
        {
            return;
        }
        // A log file is read by people next to other logs: its lines carry the real time, which no frame ever reads.
#pragma warning disable RS0030
        string line = $"{DateTime.UtcNow:O} [{ConsoleLogSink.Label(level)}] {message}";
#pragma warning restore RS0030
        long bytes = System.Text.Encoding.UTF8.GetByteCount(line) + 1;
        string? notRotated = null;
        if (writer is not null && length > 0 && length + bytes > MaxBytes)
        {
            Close(writer);
            writer = null;
            try
            {
                File.Move(path, path + OldFileSuffix, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The cap holds all the same: the full log is cleared rather than grown, and the new one says why first.
                notRotated = QuotedText.Escape(e.Message);
            }
        }
        // Reopened here after a rotation, or after the file could not be opened for a spell.
        writer ??= Open(path, truncate: notRotated is not null, out length);
        if (notRotated is not null)
        {
#pragma warning disable RS0030
            string note = $"{DateTime.UtcNow:O} [{ConsoleLogSink.Label(LogLevel.Warning)}] The log reached its {MaxBytes} bytes and could not be kept as '{path}{OldFileSuffix}' ({notRotated}); it was cleared and starts again here.";
#pragma warning restore RS0030
            length += System.Text.Encoding.UTF8.GetByteCount(note) + 1;
            writer.WriteLine(note);
        }
        length += bytes;
        writer.WriteLine(line);
    }

    /// <summary>Flushes and closes the file; later lines reopen it.</summary>
    public void Dispose()
    {
        if (writer is not null)
        {
            Close(writer);
            writer = null;
        }
    }

    private static StreamWriter Open(string path, bool truncate, out long startLength)
    {
        var stream = new FileStream(path, truncate ? FileMode.Create : FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        startLength = stream.Length;
        return new StreamWriter(stream) { AutoFlush = true };
    }

    private static void Close(StreamWriter writer)
    {
        try
        {
            writer.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk fails the last flush; the lines it held are lost, the program's exit is not.
        }
    }
}

/// <summary>Keeps log lines in memory, for tests and in-game diagnostics.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> lines = [];

    /// <summary>Every line written so far, in order, with its level.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Lines => lines;

    /// <summary>The messages written at <paramref name="level"/>, in order.</summary>
    public IEnumerable<string> Messages(LogLevel level) => lines.Where(l => l.Level == level).Select(l => l.Message);

    /// <summary>How many lines were written at <paramref name="level"/>.</summary>
    public int Count(LogLevel level) => lines.Count(l => l.Level == level);

    /// <summary>Forgets every line written so far.</summary>
    public void Clear() => lines.Clear();

    /// <summary>Keeps the line.</summary>
    public void Write(LogLevel level, string message) => lines.Add((level, message));
}
