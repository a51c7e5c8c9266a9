using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Quorvel.Showcase;

/// <summary>The showcase's layout and tuning defaults, read from Content/showcase.json. Vectors are JSON arrays.</summary>
public sealed record ShowcaseContent
{
    public const string ContentFile = "showcase.json";

    /// <summary>Remote-settings key to default value; every key the showcase reads must be here.</summary>
    public required Dictionary<string, float> Tuning { get; init; }

    public required CameraContent Camera { get; init; }

    /// <summary>Half the inner width (x) and depth (z) of every yard.</summary>
    public required float[] YardHalfSize { get; init; }

    public required float WallHeight { get; init; }

    public required List<YardContent> Yards { get; init; }

    public Vector2 HalfSize => YardHalfSize.ToVector2();

    public static ShowcaseContent Parse(string json)
    {
        var content = JsonSerializer.Deserialize(json, ShowcaseContentJson.Default.ShowcaseContent)
            ?? throw new InvalidDataException("The showcase content is empty.");
        if (content.Yards.Count == 0)
        {
            throw new InvalidDataException("The showcase content lists no yards; it needs at least one.");
        }
        return content;
    }

    public static ShowcaseContent LoadShipped() => Parse(ReadShipped(ContentFile));

    /// <summary>Reads a file shipped inside this assembly from Content/.</summary>
    public static string ReadShipped(string fileName) =>
        EmbeddedText.ReadFile(typeof(ShowcaseContent).Assembly, "Quorvel.Showcase.Content.", fileName);
}

public sealed record CameraContent(float[] Position, float[] LookAt, float FieldOfView);

public sealed record YardContent(
    string Name,
    float GuardSpeedScale,
    float[] PlayerStart,
    float[] Goal,
    List<ObstacleContent> Obstacles,
    List<FlowerBedContent> FlowerBeds,
    GuardContent Guard,
    NpcContent Npc,
    List<float[]> Path);

/// <summary>A solid block standing on the ground; <see cref="Kind"/> picks its look: hedge, wall, crate or fountain.</summary>
public sealed record ObstacleContent(string Kind, float[] Center, float[] Size);

/// <summary>A bed of flowers fenced in on all four sides; <see cref="Size"/> is its width and depth.</summary>
public sealed record FlowerBedContent(float[] Center, float[] Size);

public sealed record GuardContent(float[] Start, List<float[]> Route);

public sealed record NpcContent(List<float[]> Loop, List<float[]> Detours);

/// <summary>The showcase content's reader, generated at build time: names match in any case, comments and trailing commas are allowed.</summary>
[JsonSourceGenerationOptions(
    PropertyNameCaseInsensitive = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(ShowcaseContent))]
internal sealed partial class ShowcaseContentJson : JsonSerializerContext;
