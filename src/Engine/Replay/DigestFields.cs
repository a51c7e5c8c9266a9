namespace Engine.Replay;

/// <summary>
/// A scene's state digest split into its <c>;</c>-separated fields, so a checkpoint stores only the fields that changed
/// and a mismatch can name the ones that differ. Fields past <see cref="FrameCodec.MaxDigestFields"/> stay in the last
/// one, and each compares on its first <see cref="MaxFieldChars"/> characters.
/// </summary>
internal static class DigestFields
{
    public const int MaxFieldChars = 1024;

    /// <summary>Fills <paramref name="ranges"/> with each field's start and length; returns the field count.</summary>
    public static int Split(ReadOnlySpan<char> digest, Span<(int Start, int Length)> ranges)
    {
        int count = 0;
        int start = 0;
        for (int i = 0; i <= digest.Length; i++)
        {
            bool last = count == ranges.Length - 1;
            if (i == digest.Length || (digest[i] == ';' && !last))
            {
                ranges[count++] = (start, Math.Min(i - start, MaxFieldChars));
                start = i + 1;
            }
        }
        return count;
    }

    /// <summary>The name of a <c>name=value</c> field, else its position.</summary>
    public static string Describe(string field, int index)
    {
        int equals = field.IndexOf('=', StringComparison.Ordinal);
        return equals > 0 ? field[..equals] : $"field {index + 1}";
    }

    public static string ValueOf(string field)
    {
        int equals = field.IndexOf('=', StringComparison.Ordinal);
        return equals > 0 ? field[(equals + 1)..] : field;
    }
}
