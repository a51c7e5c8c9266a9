namespace Engine;

public enum LogLevel
{
    /// <summary>Detail for developers (each saved text, say); sinks leave it out unless asked for it.</summary>
    Debug,
    Information,
    Warning,
    Error,
}

/// <summary>Receives every line the engine log writes.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The log of one scene: information, warning and error lines handed to each sink.</summary>
public sealed class EngineLog
{
    private readonly List<ILogSink> sinks = [];

    public EngineLog(params ILogSink[] initialSinks) => sinks.AddRange(initialSinks);

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    public void Debug(string message) => Write(LogLevel.Debug, message);

    public void Info(string message) => Write(LogLevel.Information, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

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
    public LogLevel MinimumLevel { get; init; } = LogLevel.Information;

    public bool AllToStandardError { get; init; }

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
    public const long DefaultMaxBytes = 1024 * 1024;

    public const string OldFileSuffix = ".1";

    private readonly string path;
    private StreamWriter? writer;
    private long length;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        this.path = path;
        MaxBytes = maxBytes;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // A file already at its cap is rotated by the first line written, like any other.
        writer = Open(path, truncate: false, out length);
    }

    public LogLevel MinimumLevel { get; init; } = LogLevel.Information;

    public long MaxBytes { get; }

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

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => lines;

    public IEnumerable<string> Messages(LogLevel level) => lines.Where(l => l.Level == level).Select(l => l.Message);

    public int Count(LogLevel level) => lines.Count(l => l.Level == level);

    public void Clear() => lines.Clear();

    public void Write(LogLevel level, string message) => lines.Add((level, message));
}
