namespace Engine;

/// <summary>
/// A file that is there but cannot be taken as text: larger than its reader allows, not a regular file, or not valid
/// UTF-8. An <see cref="IOException"/>, so readers that fall back on a failed read treat it like any other.
/// </summary>
public sealed class UnreadableFileException(string message, Exception? inner = null) : IOException(message, inner);
