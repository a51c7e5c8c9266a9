using System.Text.Encodings.Web;
using System.Text.Json;
using Engine;

/// <summary>
/// The player's progress: money and the state of every grave site that has left the locked state.
/// Its JSON text is the save file: {"income":N,"savedGraves":[{"name":"...","status":N},...]}.
/// </summary>
public sealed class SavedData
{
    private static readonly JsonWriterOptions CompactWriter = new()
    {
        Indented = false,
        // Grave names are written as they are; the file is never embedded in a web page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private int income;

    /// <summary>Grave entries in the order they were first saved.</summary>
    public List<SavedGrave> savedGraves = [];

    public int Income
    {
        get => income;
        set => income = value;
    }

    /// <summary>Updates the first entry named <paramref name="name"/>, or appends a new one.</summary>
    public void SaveGrave(string name, int status)
    {
        foreach (var grave in savedGraves)
        {
            if (grave.name == name)
            {
                grave.status = status;
                return;
            }
        }
        savedGraves.Add(new SavedGrave(name, status));
    }

    /// <summary>The status of the first entry named <paramref name="name"/>; -1 (locked) when there is none.</summary>
    public int GetGraveStatus(string name)
    {
        foreach (var grave in savedGraves)
        {
            if (grave.name == name)
            {
                return grave.status;
            }
        }
        return -1;
    }

    /// <summary>Compact JSON, keys in file order, no whitespace.</summary>
    public string ToJson() => ToJson(income);

    /// <summary>The same text with <paramref name="savedIncome"/> as the money.</summary>
    public string ToJson(int savedIncome)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, CompactWriter))
        {
            writer.WriteStartObject();
            writer.WriteNumber("income", savedIncome);
            writer.WriteStartArray("savedGraves");
            foreach (var grave in savedGraves)
            {
                writer.WriteStartObject();
                writer.WriteString("name", grave.name);
                writer.WriteNumber("status", grave.status);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>
    /// Reads a save text. Keys are matched by name, unknown keys are ignored and missing ones keep their initial value.
    /// Throws <see cref="FormatException"/> (or <see cref="JsonException"/>) for text that is not such an object or holds a
    /// value of the wrong kind (a name that is not text among them), so the caller can fall back to an older copy.
    /// </summary>
    public static SavedData FromJson(string json)
    {
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"the top level is {root.ValueKind}, not an object");
        }
        var data = new SavedData();
        foreach (var property in root.EnumerateObject())
        {
            switch (property.ReadName())
            {
                case "income":
                    // Money below nothing is no state the game can reach; it reads as none.
                    data.income = Math.Max(0, ReadInt(property.Value, "income"));
                    break;
                case "savedGraves":
                    data.savedGraves = ReadGraves(property.Value);
                    break;
            }
        }
        return data;
    }

    private static List<SavedGrave> ReadGraves(JsonElement array)
    {
        if (array.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException($"\"savedGraves\" is {array.ValueKind}, not an array");
        }
        var graves = new List<SavedGrave>(array.GetArrayLength());
        foreach (var entry in array.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"a \"savedGraves\" entry is {entry.ValueKind}, not an object");
            }
            var grave = new SavedGrave(string.Empty, 0);
            foreach (var property in entry.EnumerateObject())
            {
                switch (property.ReadName())
                {
                    case "name":
                        grave.name = property.Value.ValueKind == JsonValueKind.String
                            ? property.Value.ReadText()
                            : throw new FormatException($"a grave \"name\" is {property.Value.ValueKind}, not a string");
                        break;
                    case "status":
                        grave.status = ReadInt(property.Value, "status");
                        break;
                }
            }
            graves.Add(grave);
        }
        return graves;
    }

    private static int ReadInt(JsonElement value, string key) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int result)
            ? result
            : throw new FormatException($"\"{key}\" is not a 32-bit integer: {value.GetRawText()}");

    /// <summary>One grave site's saved state: 1 open, 0 resetting.</summary>
    public sealed class SavedGrave(string name, int status)
    {
        public string name = name;

        public int status = status;
    }
}
