using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;

namespace Quorvel.Analytics.LocalSdk;

/// <summary>
/// Where the local SDKs put what their service would receive: "analytics-outbox.jsonl" in the persistent data folder,
/// one JSON object per line with "time" (UTC, ISO 8601), "service", "event" and "parameters". Each event is appended as
/// one line, so the file keeps earlier runs too, up to <see cref="MaxBytes"/>: the line that would pass it first moves
/// the file to "<c>analytics-outbox.jsonl.1</c>" (replacing the one before) and begins a fresh one. The file is checked
/// before the first event of a run: one that is not valid UTF-8 or holds a line that is not a JSON object is kept
/// aside with a ".corrupt" suffix and begun afresh, one without a size (empty, a FIFO, a device) is replaced, and a
/// last line cut short by a killed process is dropped. A file
/// that cannot be written costs one warning, never the game.
/// </summary>
public sealed class AnalyticsOutbox
{
    /// <summary>The outbox file's name in the data folder.</summary>
    public const string FileName = "analytics-outbox.jsonl";

    /// <summary>About 5 000 events; the outbox and its one older file never take more than twice this.</summary>
    public const long MaxBytes = 1024 * 1024;

    /// <summary>Suffix of the previous outbox file, kept when the current one is full.</summary>
    public const string OldFileSuffix = ".1";

    /// <summary>Suffix an unreadable outbox is set aside with.</summary>
    public const string CorruptSuffix = ".corrupt";

    private readonly IFileStore files;
    private readonly EngineLog log;
    private readonly Func<DateTimeOffset> clock;
    private bool failureReported;
    private bool checkedThisRun;

    /// <summary>An outbox in the data folder of <paramref name="files"/>; problems go to <paramref name="log"/>; <paramref name="clock"/> stamps the events (the real time by default).</summary>
    /// <exception cref="ArgumentNullException"><paramref name="files"/> or <paramref name="log"/> is null.</exception>
    public AnalyticsOutbox(IFileStore files, EngineLog log, Func<DateTimeOffset>? clock = null)
    {
        this.files = files ?? throw new ArgumentNullException(nameof(files));
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        // An analytics event is stamped with when it happened in the world; nothing in the game reads the stamp back.
#pragma warning disable RS0030
        this.clock = clock ?? (static () => DateTimeOffset.UtcNow);
#pragma warning restore RS0030
        FilePath = Path.Combine(files.PersistentDataPath, FileName);
    }

    /// <summary>The outbox file's path.</summary>
    public string FilePath { get; }

    /// <summary>Appends one event. Values are written as JSON numbers, booleans and strings; anything else as its text.</summary>
    public void Record<TValue>(string service, string eventName, IEnumerable<KeyValuePair<string, TValue>>? parameters)
    {
        string line = Format(clock(), service, eventName, parameters) + "\n";
        try
        {
            files.CreateDirectory(files.PersistentDataPath);
            if (!checkedThisRun)
            {
                checkedThisRun = true;
                CheckFile();
            }
            // Measured each time: several SDKs share the file, each through an outbox of its own.
            if (files.Exists(FilePath) && files.Length(FilePath) + Encoding.UTF8.GetByteCount(line) > MaxBytes)
            {
                files.Move(FilePath, FilePath + OldFileSuffix, overwrite: true);
            }
            files.AppendAllText(FilePath, line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!failureReported)
            {
                failureReported = true;
                log.Warning($"Analytics outbox '{FilePath}' cannot be written ({e.Message}); events are not recorded.");
            }
        }
    }

    /// <summary>Sets a damaged file aside and drops a last line a killed process left unfinished.</summary>
    private void CheckFile()
    {
        if (!files.Exists(FilePath))
        {
            return;
        }
        long length = files.Length(FilePath);
        if (length == 0)
        {
            // Empty, or not a regular file at all (a FIFO would block the first append, a device would swallow every
            // event): it holds no events, so a regular file takes its place.
            files.Delete(FilePath);
            return;
        }
        if (length > MaxBytes)
        {
            // Grown past its cap by an older version or by hand: it starts afresh and is not read.
            files.Move(FilePath, FilePath + OldFileSuffix, overwrite: true);
            return;
        }
        string text;
        try
        {
            text = files.ReadAllText(FilePath, MaxBytes);
        }
        catch (UnreadableFileException e)
        {
            SetAside(e.Message);
            return;
        }
        int end = text.LastIndexOf('\n') + 1;
        foreach (var entry in text.AsSpan(0, end).EnumerateLines())
        {
            if (!entry.IsEmpty && !IsJsonObject(entry))
            {
                SetAside($"the line '{Shorten(entry)}' is not a JSON object");
                return;
            }
        }
        if (end < text.Length)
        {
            files.WriteAllTextAtomic(FilePath, text[..end]);
        }
    }

    private void SetAside(string problem)
    {
        files.Move(FilePath, FilePath + CorruptSuffix, overwrite: true);
        log.Warning($"Analytics outbox '{FilePath}' is damaged ({QuotedText.Escape(problem)}); it is kept as '{FilePath}{CorruptSuffix}' and a new one is begun.");
    }

    private static bool IsJsonObject(ReadOnlySpan<char> line)
    {
        try
        {
            using var document = JsonDocument.Parse(line.ToString());
            return document.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static string Shorten(ReadOnlySpan<char> line) => line.Length <= 40 ? line.ToString() : string.Concat(line[..40], "...");

    /// <summary>Appends an event of <paramref name="service"/> named <paramref name="eventName"/>, without data.</summary>
    public void Record(string service, string eventName) => Record<object>(service, eventName, null);

    internal static string Format<TValue>(
        DateTimeOffset time, string service, string eventName, IEnumerable<KeyValuePair<string, TValue>>? parameters)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", time.UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
            json.WriteString("service", service);
            json.WriteString("event", eventName);
            json.WriteStartObject("parameters");
            if (parameters is not null)
            {
                foreach (var (key, value) in parameters)
                {
                    json.WritePropertyName(key);
                    WriteValue(json, value);
                }
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null:
                json.WriteNullValue();
                break;
            case string s:
                json.WriteStringValue(s);
                break;
            case bool b:
                json.WriteBooleanValue(b);
                break;
            case int or long or short or sbyte or byte or ushort or uint:
                json.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case ulong u:
                json.WriteNumberValue(u);
                break;
            case float f when float.IsFinite(f):
                json.WriteNumberValue(f);
                break;
            case double d when double.IsFinite(d):
                json.WriteNumberValue(d);
                break;
            case decimal m:
                json.WriteNumberValue(m);
                break;
            default:
                json.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }
}
