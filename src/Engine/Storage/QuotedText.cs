using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// Makes text that came from a file (or anything else from outside) safe to quote in a one-line message: control
/// characters, line and paragraph separators, the marks that reorder text and lone surrogates become visible escapes
/// (<c>\n</c>, <c>\x1B</c>, <c>\u2028</c>), so a hostile file can neither break the line nor drive the terminal it is
/// shown on. Escaping is idempotent: escaped text comes back unchanged.
/// </summary>
public static class QuotedText
{
    /// <summary>The text with every character that could break a line or steer a terminal written as an escape.</summary>
    public static string Escape(string? text)
    {
        if (text is null)
        {
            return "";
        }
        int first = FirstToEscape(text);
        if (first < 0)
        {
            return text;
        }
        var escaped = new StringBuilder(text.Length + 16).Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                escaped.Append(c).Append(text[++i]);
                continue;
            }
            if (!NeedsEscape(c))
            {
                escaped.Append(c);
                continue;
            }
            escaped.Append(c switch
            {
                '\n' => @"\n",
                '\r' => @"\r",
                '\t' => @"\t",
                '\0' => @"\0",
                _ when c <= 0xFF => string.Create(CultureInfo.InvariantCulture, $"\\x{(int)c:X2}"),
                _ => string.Create(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}"),
            });
        }
        return escaped.ToString();
    }

    private static int FirstToEscape(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (NeedsEscape(c))
            {
                return i;
            }
        }
        return -1;
    }

    // Surrogates reach here only unpaired: a terminal would show a replacement or garble the rest of the line.
    private static bool NeedsEscape(char c) =>
        char.IsControl(c) || char.IsSurrogate(c)
        || c is '\u2028' or '\u2029' or '\u200E' or '\u200F' or '\u061C'
        || c is >= '\u202A' and <= '\u202E'
        || c is >= '\u2066' and <= '\u2069';
}
