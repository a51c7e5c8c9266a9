using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Stored preferences: string keys to int, float or string values, kept in one JSON file.
/// Changes are written at the end of the frame they were made in, and on <see cref="Save"/>.
/// A file that cannot be read gives empty preferences and one warning; it is left alone until the next write, which
/// first moves it aside with a ".corrupt" suffix. An entry of the wrong kind is dropped with a warning; the rest is kept.
/// </summary>
public sealed class Preferences
{
    /// <summary>Suffix of the copy an unreadable preferences file is kept as, so the next write does not destroy it.</summary>
    public const string CorruptSuffix = ".corrupt";

    /// <summary>Largest preferences file read; a bigger one counts as unreadable.</summary>
    public const long MaxFileBytes = IFileStore.MaxStateFileBytes;

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly IFileStore files;
    private readonly EngineLog log;
    private bool keepAsideBeforeWriting;
    private bool writeFailing;

    /// <summary>Loads the preferences from <paramref name="filePath"/> in <paramref name="files"/> if it is there; problems go to <paramref name="log"/> as warnings.</summary>
    public Preferences(IFileStore files, string filePath, EngineLog log)
    {
        this.files = files;
        this.log = log;
        FilePath = filePath;
        Load();
    }

    /// <summary>The preferences file's path.</summary>
    public string FilePath { get; }

    /// <summary>True when a change has not been written to the file yet.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>True when <paramref name="key"/> holds a value of any kind.</summary>
    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    /// <summary>The int stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none (or it holds another kind).</summary>
    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out int v) ? v : defaultValue;

    /// <summary>The float stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none (or it holds another kind).</summary>
    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out float v) ? v : defaultValue;

    /// <summary>The string stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none (or it holds another kind).</summary>
    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, replacing a value of any kind; written at the end of the frame.</summary>
    public void SetInt(string key, int value)
    {
        RemoveOthers(key, ints);
        if (!ints.TryGetValue(key, out int old) || old != value)
        {
            ints[key] = value;
            IsDirty = true;
        }
    }

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, replacing a value of any kind; a value that is not finite is refused with a warning.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            // The file could not hold it (and the next flush would fail); loading refuses such values too.
            log.Warning($"Preference \"{key}\" was not set to {value}: only finite numbers can be stored.");
            return;
        }
        RemoveOthers(key, floats);
        if (!floats.TryGetValue(key, out float old) || !old.Equals(value))
        {
            floats[key] = value;
            IsDirty = true;
        }
    }

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, replacing a value of any kind.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="value"/> is null.</exception>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        RemoveOthers(key, strings);
        if (!strings.TryGetValue(key, out var old) || old != value)
        {
            strings[key] = value;
            IsDirty = true;
        }
    }

    /// <summary>Removes <paramref name="key"/> and its value, if any.</summary>
    public void DeleteKey(string key)
    {
        IsDirty |= ints.Remove(key) | floats.Remove(key) | strings.Remove(key);
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        IsDirty |= ints.Count + floats.Count + strings.Count > 0;
        ints.Clear();
        floats.Clear();
        strings.Clear();
    }

    /// <summary>Writes the file now if anything changed. A failed write is logged and retried at the next save.</summary>
    public void Save()
    {
        if (!IsDirty)
        {
            return;
        }
        try
        {
            if (keepAsideBeforeWriting)
            {
                if (files.Exists(FilePath))
                {
                    files.Move(FilePath, FilePath + CorruptSuffix, overwrite: true);
                }
                keepAsideBeforeWriting = false;
            }
            files.WriteAllTextAtomic(FilePath, Serialize());
            IsDirty = false;
            if (writeFailing)
            {
                writeFailing = false;
                log.Info($"Preferences are written to '{FilePath}' again.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Retried at every flush; said once until a write succeeds, not twice a second.
            if (!writeFailing)
            {
                writeFailing = true;
                log.Warning($"Preferences could not be written to '{FilePath}': {e.Message}. Retrying until it works.");
            }
        }
    }

    private void RemoveOthers<T>(string key, Dictionary<string, T> keep)
    {
        if (!ReferenceEquals(keep, ints))
        {
            IsDirty |= ints.Remove(key);
        }
        if (!ReferenceEquals(keep, floats))
        {
            IsDirty |= floats.Remove(key);
        }
        if (!ReferenceEquals(keep, strings))
        {
            IsDirty |= strings.Remove(key);
        }
    }

    private string Serialize()
    {
        var root = new JsonObject
        {
            ["int"] = ToObject(ints, v => JsonValue.Create(v)),
            ["float"] = ToObject(floats, v => JsonValue.Create(v)),
            ["string"] = ToObject(strings, v => JsonValue.Create(v)),
        };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private static JsonObject ToObject<T>(Dictionary<string, T> values, Func<T, JsonNode?> convert)
    {
        var o = new JsonObject();
        foreach (var key in values.Keys.Order(StringComparer.Ordinal))
        {
            o[key] = convert(values[key]);
        }
        return o;
    }

    private void Load()
    {
        if (!files.Exists(FilePath))
        {
            return;
        }
        var dropped = new List<string>();
        try
        {
            using var document = JsonDocument.Parse(files.ReadAllText(FilePath, MaxFileBytes));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the top level is not an object");
            }
            // Property by property, so a repeated key keeps its last value instead of failing the whole file.
            foreach (var section in document.RootElement.EnumerateObject())
            {
                switch (section.ReadName())
                {
                    case "int":
                        ReadSection(section, ints, dropped, static (JsonElement v, out int i) =>
                        {
                            i = 0;
                            return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out i);
                        });
                        break;
                    case "float":
                        ReadSection(section, floats, dropped, static (JsonElement v, out float f) =>
                        {
                            f = 0f;
                            return v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out f) && float.IsFinite(f);
                        });
                        break;
                    case "string":
                        ReadSection(section, strings, dropped, static (JsonElement v, out string s) =>
                        {
                            s = v.ValueKind == JsonValueKind.String ? v.ReadText() : "";
                            return v.ValueKind == JsonValueKind.String;
                        });
                        break;
                }
            }
        }
        catch (Exception e)
        {
            // Whatever a hostile file makes the reading throw, the file is unreadable: the scene must still come up.
            ints.Clear();
            floats.Clear();
            strings.Clear();
            keepAsideBeforeWriting = true;
            log.Warning($"Preferences file '{FilePath}' could not be read ({QuotedText.Escape(e.Message)}); starting with empty preferences. "
                + $"It will be kept as '{FilePath}{CorruptSuffix}' when preferences are next written.");
            return;
        }
        if (dropped.Count > 0)
        {
            log.Warning($"Preferences file '{FilePath}': {QuotedText.Escape(string.Join(", ", dropped))} had values of the wrong kind and were dropped; the rest was kept.");
        }
    }

    private delegate bool ValueReader<T>(JsonElement value, out T result);

    private static void ReadSection<T>(JsonProperty section, Dictionary<string, T> into, List<string> dropped, ValueReader<T> read)
    {
        if (section.Value.ValueKind != JsonValueKind.Object)
        {
            dropped.Add($"section \"{section.Name}\"");
            return;
        }
        foreach (var entry in section.Value.EnumerateObject())
        {
            if (entry.Value.ValueKind == JsonValueKind.Null)
            {
                continue;
            }
            string name = entry.ReadName();
            if (read(entry.Value, out T value))
            {
                into[name] = value;
            }
            else
            {
                into.Remove(name);
                dropped.Add($"\"{section.Name}\" key \"{name}\"");
            }
        }
    }
}
