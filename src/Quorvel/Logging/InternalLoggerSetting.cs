using System.Text.Json;
using Engine;

namespace Quorvel;

/// <summary>The project's list of logger tags that may print, loaded from the resource "Quorvel/InternalLoggerSetting".</summary>
public sealed class InternalLoggerSetting
{
    /// <summary>The resource path the setting is looked up under.</summary>
    public const string ResourcePath = "Quorvel/InternalLoggerSetting";

    /// <summary>The tag loggers get unless given one.</summary>
    public const string DefaultTag = "default";

    private const string ShippedResourceName = "Quorvel.InternalLoggerSetting.json";

    /// <summary>Read live at every query, so edits take effect at the next log call.</summary>
    public List<string> EnabledTags = [DefaultTag];

    /// <summary>
    /// The setting held by <paramref name="resources"/>. The registry keeps what it has found, so the asset is loaded
    /// once; a missing asset yields null and is looked up again at the next query.
    /// </summary>
    public static InternalLoggerSetting? Load(ResourceRegistry resources) => resources.Load<InternalLoggerSetting>(ResourcePath);

    /// <summary>Makes the setting that ships with the framework loadable from <paramref name="resources"/>.</summary>
    public static void AddShippedResource(ResourceRegistry resources) =>
        resources.AddProvider(static path => path == ResourcePath ? ReadShipped() : null);

    /// <summary>Reads a setting from its JSON text: an object with an "EnabledTags" list of strings.</summary>
    public static InternalLoggerSetting FromJson(string json)
    {
        using var document = JsonDocument.Parse(json);
        var setting = new InternalLoggerSetting();
        if (document.RootElement.ValueKind == JsonValueKind.Object
            && document.RootElement.TryGetProperty("EnabledTags", out var tags)
            && tags.ValueKind == JsonValueKind.Array)
        {
            setting.EnabledTags = [];
            foreach (var entry in tags.EnumerateArray())
            {
                if (entry.ValueKind == JsonValueKind.String)
                {
                    setting.EnabledTags.Add(entry.GetString()!);
                }
            }
        }
        return setting;
    }

    private static InternalLoggerSetting? ReadShipped() =>
        EmbeddedText.TryRead(typeof(InternalLoggerSetting).Assembly, ShippedResourceName) is { } text ? FromJson(text) : null;
}
