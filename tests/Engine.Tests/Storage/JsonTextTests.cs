/*
 * Checks that ReadName and ReadText, called on System.Text.Json's property and element types,
 * return valid text unchanged and turn unreadable text into a JsonException.
 */
using System.Text.Json;

namespace Engine.Tests.Storage;

public class JsonTextTests
{
    [Theory]
    [InlineData("""{"k":"v"}""", "k", "v")]
    [InlineData("""{"caf\u00e9":"\ud83d\ude00"}""", "café", "😀")]
    public void Names_and_strings_that_are_text_read_as_they_are(string json, string name, string text)
    {
        using var document = JsonDocument.Parse(json);
        var property = document.RootElement.EnumerateObject().Single();
        Assert.Equal((name, text), (property.ReadName(), property.Value.ReadText()));
    }

    [Theory]
    [InlineData("""{"\ud800":"v"}""", true)]
    [InlineData("""{"k":"\udc00"}""", false)]
    [InlineData("""{"k":"a\ud83d"}""", false)]
    public void Half_a_character_is_a_json_error_not_a_reader_bug(string json, bool inName)
    {
        // Parse accepts an escaped lone surrogate because escapes are decoded when the string is
        // read, so the error has to come from ReadName or ReadText.
        using var document = JsonDocument.Parse(json);
        var property = document.RootElement.EnumerateObject().Single();
        var error = inName
            ? Assert.Throws<JsonException>(() => property.ReadName())
            : Assert.Throws<JsonException>(() => property.Value.ReadText());
        Assert.Contains("lone surrogate", error.Message);
        Assert.IsType<InvalidOperationException>(error.InnerException);
    }

    [Fact]
    public void A_value_that_is_not_a_string_is_a_json_error()
    {
        using var document = JsonDocument.Parse("[3]");
        // Assert.Throws matches the exact type, so an InvalidOperationException for the number 3
        // would fail here.
        Assert.Throws<JsonException>(() => document.RootElement[0].ReadText());
    }
}
