using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads names and strings out of a parsed JSON document that may be hostile. An escape such as "\ud800" names half a
/// character: the parser accepts it, but reading it as text throws <see cref="InvalidOperationException"/>, which
/// says "a bug" rather than "a bad file". These readers throw a <see cref="JsonException"/> instead, the kind every
/// owner of a stored file already treats as damaged text.
/// </summary>
public static class JsonText
{
    /// <summary>The property's name; a <see cref="JsonException"/> when it is not text.</summary>
    public static string ReadName(this JsonProperty property)
    {
        try
        {
            return property.Name;
        }
        catch (InvalidOperationException e)
        {
            throw NotText("a name", e);
        }
    }

    /// <summary>The value of a string element; a <see cref="JsonException"/> when it is not text or not a string.</summary>
    public static string ReadText(this JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.String)
        {
            throw new JsonException($"expected a string, found {value.ValueKind}");
        }
        try
        {
            return value.GetString()!;
        }
        catch (InvalidOperationException e)
        {
            throw NotText("a string", e);
        }
    }

    private static JsonException NotText(string what, Exception inner) =>
        new($"{what} holds an escaped lone surrogate (half a character), which is not text", inner);
}
