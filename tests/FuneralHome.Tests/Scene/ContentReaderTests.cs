/*
 * Feeds the shipped content JSON, as it stands and in edited variants, to the game's own parser
 * and to a reflection-based one, then serialises both results with one writer and compares the
 * text. A renamed section must make both readers throw.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace FuneralHome.Tests.SceneBuilding;

/// <summary>
/// The content is read through generated code; it must read the files exactly as the general, reflection-built reader
/// with the same options would, so a content record that gains a member, or an option set on one side only, shows here.
/// </summary>
public sealed class ContentReaderTests
{
    private static readonly JsonSerializerOptions ReflectionReader = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
    };

    /// <summary>
    /// Both results go through this one writer, so a difference in the text can only come from the
    /// reading.
    /// </summary>
    private static readonly JsonSerializerOptions Writer = new() { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

    private static string Shipped => FuneralHomeContent.ReadShipped(FuneralHomeContent.ContentFile);

    /// <summary>
    /// Replace returns the text unchanged when it finds no match, so these edits depend on the
    /// exact spelling and spacing of the shipped file.
    /// </summary>
    public static TheoryData<string, string> Variants => new()
    {
        { "as shipped", Shipped },
        { "names in another case", Shipped.Replace("\"ground\"", "\"Ground\"").Replace("\"navCellSize\"", "\"NAVCELLSIZE\"").Replace("\"price\"", "\"Price\"") },
        { "comments and trailing commas", Shipped.Replace("\"graves\": [", "// every site\n  \"graves\": [").Replace("\"price\": 300 }", "\"price\": 300 }, ") },
        { "a member the game does not know", Shipped.Replace("\"joystick\": {", "\"joystick\": { \"deadZone\": 4,") },
    };

    [Theory]
    [MemberData(nameof(Variants))]
    public void GeneratedReaderReadsAsTheReflectionReader(string variant, string json)
    {
        var generated = FuneralHomeContent.Parse(json);
        var reflected = JsonSerializer.Deserialize<FuneralHomeContent>(json, ReflectionReader)!;

        string expected = JsonSerializer.Serialize(reflected, Writer);
        string actual = JsonSerializer.Serialize(generated, Writer);
        Assert.True(expected == actual, $"{variant}: the generated reader read {actual}; the reflection reader read {expected}");
        // Two readers that both lost a value would still agree, so a count and a number are pinned
        // as well.
        Assert.Equal(6, generated.Graves.Count);
        Assert.Equal(0.25f, generated.Ground.NavCellSize);
    }

    [Fact]
    public void AMissingSectionIsRefusedByBothReaders()
    {
        // Unknown names are accepted, as the last variant shows, so what raises the exception here
        // is the absent joystick section.
        string json = Shipped.Replace("\"joystick\":", "\"joystickOld\":");

        Assert.Throws<JsonException>(() => FuneralHomeContent.Parse(json));
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<FuneralHomeContent>(json, ReflectionReader));
    }
}
