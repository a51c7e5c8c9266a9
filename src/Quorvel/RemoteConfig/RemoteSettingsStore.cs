using System.Text;
using System.Text.Json;
using Engine;

namespace Quorvel;

/// <summary>
/// The remote-settings store: values published for the game, kept as a flat JSON object (key to number or string) in
/// "remote-settings.json" in the persistent data folder. <see cref="Fetch"/> re-reads the file and then raises
/// <see cref="UpdateCompleted"/>. Until a fetch succeeds, and after one fails, reads answer from what the last good
/// fetch gave, or with the caller's default. A missing or unreadable file is reported with one warning, not again
/// until the file has been read successfully once more.
/// </summary>
public sealed class RemoteSettingsStore
{
    /// <summary>The remote-settings file's name in the data folder.</summary>
    public const string FileName = "remote-settings.json";

    /// <summary>Largest settings file read; a bigger one is unusable.</summary>
    public const long MaxFileBytes = IFileStore.MaxStateFileBytes;

    private readonly IFileStore files;
    private readonly EngineLog log;
    private Dictionary<string, JsonElement> values = new(StringComparer.Ordinal);
    private bool problemReported;

    /// <summary>Reads the file from the data folder of <paramref name="files"/> if it is there; problems go to <paramref name="log"/> as warnings.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="files"/> or <paramref name="log"/> is null.</exception>
    public RemoteSettingsStore(IFileStore files, EngineLog log)
    {
        this.files = files ?? throw new ArgumentNullException(nameof(files));
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        FilePath = Path.Combine(files.PersistentDataPath, FileName);
    }

    /// <summary>Raised after every fetch: true when the file was read, false when it was missing or unreadable.</summary>
    public event Action<bool> UpdateCompleted = static _ => { };

    /// <summary>The file's path.</summary>
    public string FilePath { get; }

    /// <summary>How many values were read.</summary>
    public int Count => values.Count;

    /// <summary>True when the file holds <paramref name="key"/>.</summary>
    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>The value when it is a whole number that fits an int; otherwise <paramref name="defaultValue"/>.</summary>
    public int GetInt(string key, int defaultValue) =>
        values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : defaultValue;

    /// <summary>The value when it is a number that a float holds (not infinite); otherwise <paramref name="defaultValue"/>.</summary>
    public float GetFloat(string key, float defaultValue) =>
        values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && float.IsFinite((float)d)
            ? (float)d
            : defaultValue;

    /// <summary>The value when it is a string; otherwise <paramref name="defaultValue"/>.</summary>
    public string GetString(string key, string defaultValue) =>
        values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : defaultValue;

    /// <summary>Re-reads the file and announces the outcome.</summary>
    public void Fetch()
    {
        bool read = TryRead(out var fresh, out string? problem);
        if (read)
        {
            values = fresh!;
            problemReported = false;
        }
        else if (!problemReported)
        {
            problemReported = true;
            log.Warning(problem!);
        }
        UpdateCompleted(read);
    }

    private bool TryRead(out Dictionary<string, JsonElement>? fresh, out string? problem)
    {
        fresh = null;
        problem = null;
        string text;
        try
        {
            if (!files.Exists(FilePath))
            {
                problem = $"Remote settings: no file at '{FilePath}'; callers get their defaults.";
                return false;
            }
            text = files.ReadAllText(FilePath, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            problem = $"Remote settings: '{FilePath}' could not be read ({QuotedText.Escape(e.Message)}); callers get their defaults.";
            return false;
        }
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"Remote settings: '{FilePath}' does not hold a JSON object; callers get their defaults.";
                return false;
            }
            fresh = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                // Clone: the elements must outlive the document they were parsed from.
                fresh[property.ReadName()] = property.Value.Clone();
                if (property.Value.ValueKind == JsonValueKind.String)
                {
                    // Read once here, so a value that is not text fails now, not in a caller.
                    _ = property.Value.ReadText();
                }
            }
            return true;
        }
        catch (JsonException e)
        {
            fresh = null;
            problem = $"Remote settings: '{FilePath}' is not valid JSON ({QuotedText.Escape(e.Message)}); callers get their defaults.";
            return false;
        }
    }
}
