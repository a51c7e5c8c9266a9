/*
 * Checks that QuotedText.Escape turns characters that could break a line or steer a terminal into
 * visible text, and leaves ordinary Unicode alone.
 */
namespace Engine.Tests.Storage;

public sealed class QuotedTextTests
{
    [Theory]
    [InlineData("plain text, ünïcödé and 🎉", "plain text, ünïcödé and 🎉")]
    [InlineData("a\0b\nc\rd\te", @"a\0b\nc\rd\te")]
    [InlineData("\u001b]0;title\u0007\u001b[2J", @"\x1B]0;title\x07\x1B[2J")]
    [InlineData("del\u007f c1\u0085 \u009b", @"del\x7F c1\x85 \x9B")]
    [InlineData("line\u2028para\u2029", @"line\u2028para\u2029")]
    [InlineData("abc\u202Efed\u2066", @"abc\u202Efed\u2066")]
    public void Control_characters_and_line_breaks_become_visible_escapes(string text, string expected)
    {
        string escaped = QuotedText.Escape(text);

        Assert.Equal(expected, escaped);
        // Escaping twice changes nothing, so a backslash is itself left as it is.
        Assert.Equal(escaped, QuotedText.Escape(escaped));
    }

    [Fact]
    public void A_lone_surrogate_is_escaped_and_a_pair_is_kept()
    {
        Assert.Equal(@"lone \uD800 x \uDC00", QuotedText.Escape("lone \ud800 x \udc00"));
        // D83C and DF89 together encode one emoji, unlike the unpaired halves above.
        Assert.Equal("pair 🎉", QuotedText.Escape("pair \ud83c\udf89"));
    }
}
