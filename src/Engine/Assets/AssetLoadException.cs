using System.Text;

namespace Engine.Assets;

/// <summary>
/// Why one asset file could not be loaded. The message names the file and the reason on one line, with control
/// characters in either shown escaped, so a hostile file name cannot forge log lines.
/// </summary>
public sealed class AssetLoadException : Exception
{
    /// <summary>An error for <paramref name="file"/> (as the game named it) with a short <paramref name="reason"/>.</summary>
    public AssetLoadException(string file, string reason, Exception? inner = null)
        : base($"Could not load \"{Escape(file)}\": {Escape(reason)}", inner)
    {
        File = file;
        Reason = reason;
    }

    /// <summary>The file as the game asked for it, relative to the content folder.</summary>
    public string File { get; }

    /// <summary>What was wrong with it, without the file name.</summary>
    public string Reason { get; }

    /// <summary>Shows control characters (line breaks, escapes, NULs) as \n, \t or \uXXXX so text stays on one line.</summary>
    public static string Escape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        bool clean = true;
        foreach (char c in text)
        {
            if (char.IsControl(c) || c is '\u2028' or '\u2029')
            {
                clean = false;
                break;
            }
        }
        if (clean)
        {
            return text;
        }
        var sb = new StringBuilder(text.Length + 8);
        foreach (char c in text)
        {
            switch (c)
            {
                case '\n':
                    sb.Append("\\n");
                    break;
                case '\r':
                    sb.Append("\\r");
                    break;
                case '\t':
                    sb.Append("\\t");
                    break;
                default:
                    if (char.IsControl(c) || c is '\u2028' or '\u2029')
                    {
                        sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        sb.Append(c);
                    }
                    break;
            }
        }
        return sb.ToString();
    }
}
