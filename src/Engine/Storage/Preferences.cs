using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Stored preferences: string keys to int, float or string values, kept in one JSON file.
/// Changes are written at the end of the frame they were made in, and on <see cref="Save"/>.
/// A file that cannot be read gives empty preferences and one warning; it is left alone until the next write.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly IFileStore files;
    private readonly EngineLog log;

    public Preferences(IFileStore files, string filePath, EngineLog log)
    {
        this.files = files;
        this.log = log;
        FilePath = filePath;
        Load();
    }

    public string FilePath { get; }

    public bool IsDirty { get; private set; }

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out int v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out float v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        RemoveOthers(key, ints);
        if (!ints.TryGetValue(key, out int old) || old != value)
        {
            ints[key] = value;
            IsDirty = true;
        }
    }

    public void SetFloat(string key, float value)
    {
        RemoveOthers(key, floats);
        if (!floats.TryGetValue(key, out float old) || !old.Equals(value))
        {
            floats[key] = value;
            IsDirty = true;
        }
    }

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

    public void DeleteKey(string key)
    {
        IsDirty |= ints.Remove(key) | floats.Remove(key) | strings.Remove(key);
    }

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
            files.WriteAllTextAtomic(FilePath, Serialize());
            IsDirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Preferences could not be written to '{FilePath}': {e.Message}");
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
        try
        {
            var root = JsonNode.Parse(files.ReadAllText(FilePath)) as JsonObject
                ?? throw new JsonException("the top level is not an object");
            ReadSection(root, "int", ints, n => n.GetValue<int>());
            ReadSection(root, "float", floats, n => n.GetValue<float>());
            ReadSection(root, "string", strings, n => n.GetValue<string>());
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException
            or UnauthorizedAccessException or System.Text.DecoderFallbackException)
        {
            ints.Clear();
            floats.Clear();
            strings.Clear();
            log.Warning($"Preferences file '{FilePath}' could not be read ({e.Message}); starting with empty preferences.");
        }
    }

    private static void ReadSection<T>(JsonObject root, string name, Dictionary<string, T> into, Func<JsonNode, T> read)
    {
        if (root[name] is not JsonObject section)
        {
            return;
        }
        foreach (var (key, node) in section)
        {
            if (node is not null)
            {
                into[key] = read(node);
            }
        }
    }
}
