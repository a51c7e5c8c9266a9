using Engine;

namespace Quorvel.Host;

/// <summary>
/// Log lines of a headless run or a replay, every level to one writer (standard error, or a test's own), in the
/// console sink's form, so standard output carries the summary line alone.
/// </summary>
internal sealed class WriterLogSink(TextWriter writer, LogLevel minimumLevel) : ILogSink
{
    private readonly Lock gate = new();

    public void Write(LogLevel level, string message)
    {
        if (level < minimumLevel)
        {
            return;
        }
        string label = level switch
        {
            LogLevel.Debug => "debug",
            LogLevel.Information => "info",
            LogLevel.Warning => "warning",
            _ => "error",
        };
        // A save on a worker thread may log while the main thread does.
        lock (gate)
        {
            writer.WriteLine($"[{label}] {message}");
        }
    }
}
