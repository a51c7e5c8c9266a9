namespace Engine.Assets;

/// <summary>
/// Why one asset file could not be loaded. The message names the file and the reason on one line, with control
/// characters in either shown escaped, so a hostile file name cannot forge log lines.
/// </summary>
public sealed class AssetLoadException : Exception
{
    /// <summary>An error for <paramref name="file"/> (as the game named it) with a short <paramref name="reason"/>.</summary>
    public AssetLoadException(string file, string reason, Exception? inner = null)
        : base($"Could not load \"{QuotedText.Escape(file)}\": {QuotedText.Escape(reason)}", inner)
    {
        File = file;
        Reason = reason;
    }

    /// <summary>The file as the game asked for it, relative to the content folder.</summary>
    public string File { get; }

    /// <summary>What was wrong with it, without the file name.</summary>
    public string Reason { get; }
}
