using System.Text.Json;

namespace Engine.Replay;

/// <summary>A file of the data folder as it was when the recording began.</summary>
/// <param name="Name">The file's name in the data folder.</param>
/// <param name="Bytes">Its contents.</param>
public sealed record ReplayStartFile(string Name, byte[] Bytes);

/// <summary>
/// What a replay needs besides its frames: which program and scene recorded it, the content it ran on, the seed, and
/// the save files and preferences it started from. Stored as JSON after the file's fixed preamble.
/// </summary>
public sealed record ReplayHeader
{
    /// <summary>The program and version that recorded the file.</summary>
    public required string Program { get; init; }

    /// <summary>The name of the scene recorded.</summary>
    public required string SceneName { get; init; }

    /// <summary>Identifies the scene's content (tuning, default save); a replay plays only on the same content.</summary>
    public required string ContentHash { get; init; }

    /// <summary>The seed the scene's random numbers started from.</summary>
    public int Seed { get; init; }

    /// <summary>The scene's own unattended player ran (its input is recorded like a person's).</summary>
    public bool Autoplay { get; init; }

    /// <summary>When it was recorded, for people reading the file; nothing replays from it.</summary>
    public DateTimeOffset RecordedAt { get; init; }

    /// <summary>The preferences file's bytes, or null when there was none.</summary>
    public byte[]? Preferences { get; init; }

    /// <summary>The save files the run started from, by name in the data folder.</summary>
    public IReadOnlyList<ReplayStartFile> Files { get; init; } = [];

    /// <summary>
    /// The content files the scene had loaded (path and SHA-256), so a replay against changed art is refused with
    /// the file named. Written only when there are some.
    /// </summary>
    public IReadOnlyList<(string Path, string Hash)> AssetFiles { get; init; } = [];

    /// <summary>Key names in the order the frames number them, so a later program with more keys still reads them.</summary>
    public IReadOnlyList<string> Keys { get; init; } = Enum.GetNames<Input.Key>();

    internal byte[] ToJson()
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteString("program", Program);
            json.WriteString("scene", SceneName);
            json.WriteString("content", ContentHash);
            json.WriteNumber("seed", Seed);
            json.WriteBoolean("autoplay", Autoplay);
            json.WriteString("recordedAt", RecordedAt);
            json.WriteStartArray("keys");
            foreach (var key in Keys)
            {
                json.WriteStringValue(key);
            }
            json.WriteEndArray();
            if (Preferences is null)
            {
                json.WriteNull("preferences");
            }
            else
            {
                json.WriteBase64String("preferences", Preferences);
            }
            json.WriteStartObject("files");
            foreach (var file in Files)
            {
                json.WriteBase64String(file.Name, file.Bytes);
            }
            json.WriteEndObject();
            if (AssetFiles.Count > 0)
            {
                json.WriteStartObject("assets");
                foreach (var (path, hash) in AssetFiles)
                {
                    json.WriteString(path, hash);
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        return stream.ToArray();
    }

    internal static ReplayHeader FromJson(ReadOnlySpan<byte> utf8)
    {
        try
        {
            var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = 8 });
            using var document = JsonDocument.ParseValue(ref reader);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new ReplayFormatException("its header is not a JSON object");
            }
            var files = new List<ReplayStartFile>();
            foreach (var file in Required(root, "files", JsonValueKind.Object).EnumerateObject())
            {
                if (files.Count == ReplayLimits.MaxStartFiles)
                {
                    throw new ReplayFormatException($"its header names more than {ReplayLimits.MaxStartFiles} start files");
                }
                if (!ReplayStartFiles.IsPlainName(file.Name))
                {
                    throw new ReplayFormatException($"it names a start file '{file.Name}' that is not a plain file name");
                }
                files.Add(new ReplayStartFile(file.Name, file.Value.GetBytesFromBase64()));
            }
            var keys = new List<string>();
            foreach (var key in Required(root, "keys", JsonValueKind.Array).EnumerateArray())
            {
                if (keys.Count == ReplayLimits.MaxKeys)
                {
                    throw new ReplayFormatException($"its header lists more than {ReplayLimits.MaxKeys} keys");
                }
                keys.Add(key.GetString() ?? throw new ReplayFormatException("its header lists a key that is not a name"));
            }
            var assets = new List<(string, string)>();
            if (root.TryGetProperty("assets", out var assetList) && assetList.ValueKind == JsonValueKind.Object)
            {
                foreach (var asset in assetList.EnumerateObject())
                {
                    assets.Add((asset.Name, asset.Value.GetString() ?? throw new ReplayFormatException($"its header gives no hash for '{asset.Name}'")));
                }
            }
            var preferences = root.TryGetProperty("preferences", out var p) && p.ValueKind == JsonValueKind.String ? p.GetBytesFromBase64() : null;
            return new ReplayHeader
            {
                Program = Required(root, "program", JsonValueKind.String).GetString()!,
                SceneName = Required(root, "scene", JsonValueKind.String).GetString()!,
                ContentHash = Required(root, "content", JsonValueKind.String).GetString()!,
                Seed = Required(root, "seed", JsonValueKind.Number).GetInt32(),
                Autoplay = root.TryGetProperty("autoplay", out var a) && a.ValueKind == JsonValueKind.True,
                RecordedAt = root.TryGetProperty("recordedAt", out var t) && t.TryGetDateTimeOffset(out var at) ? at : default,
                Keys = keys,
                Preferences = preferences,
                Files = files,
                AssetFiles = assets,
            };
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            throw new ReplayFormatException($"its header is not valid ({e.Message})");
        }
    }

    private static JsonElement Required(JsonElement root, string name, JsonValueKind kind) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == kind
            ? value
            : throw new ReplayFormatException($"its header lacks '{name}'");
}
