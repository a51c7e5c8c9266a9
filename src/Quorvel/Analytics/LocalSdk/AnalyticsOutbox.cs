using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;

namespace Quorvel.Analytics.LocalSdk;

/// <summary>
/// Where the local SDKs put what their service would receive: "analytics-outbox.jsonl" in the persistent data folder,
/// one JSON object per line with "time" (UTC, ISO 8601), "service", "event" and "parameters". Lines are appended, so
/// the file keeps earlier runs too. A file that cannot be written costs one warning, never the game.
/// </summary>
public sealed class AnalyticsOutbox
{
    public const string FileName = "analytics-outbox.jsonl";

    private readonly IFileStore files;
    private readonly EngineLog log;
    private readonly Func<DateTimeOffset> clock;
    private bool failureReported;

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

    public string FilePath { get; }

    /// <summary>Appends one event. Values are written as JSON numbers, booleans and strings; anything else as its text.</summary>
    public void Record<TValue>(string service, string eventName, IEnumerable<KeyValuePair<string, TValue>>? parameters)
    {
        string line = Format(clock(), service, eventName, parameters);
        try
        {
            // Read-then-write keeps several SDKs sharing the file consistent; events are rare, so the copy is cheap.
            string existing = files.Exists(FilePath) ? files.ReadAllText(FilePath) : "";
            files.CreateDirectory(files.PersistentDataPath);
            // Atomic: rewriting in place would lose every earlier event if the process died mid-write.
            files.WriteAllTextAtomic(FilePath, existing + line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            if (!failureReported)
            {
                failureReported = true;
                log.Warning($"Analytics outbox '{FilePath}' cannot be written ({e.Message}); events are not recorded.");
            }
        }
    }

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
