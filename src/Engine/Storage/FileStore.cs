using System.Text;

namespace Engine;

/// <summary>Whole-file access for game data. Paths are taken as given; callers build them from <see cref="IFileStore.PersistentDataPath"/>.</summary>
public interface IFileStore
{
    /// <summary>Folder where the game keeps its saves and generated files.</summary>
    string PersistentDataPath { get; }

    /// <summary>True when <paramref name="path"/> names an existing file.</summary>
    bool Exists(string path);

    /// <summary>
    /// The cap for the small files a program keeps its own state in (saves, preferences, settings): far above any
    /// real one, yet bounded, so a file that is huge or never ends (a link to a device) is refused instead of filling memory.
    /// </summary>
    const long MaxStateFileBytes = 16 * 1024 * 1024;

    /// <summary>The whole text of the file at <paramref name="path"/>, as UTF-8.</summary>
    /// <exception cref="FileNotFoundException">There is no such file.</exception>
    string ReadAllText(string path);

    /// <summary>
    /// Reads a file that may be hostile: one larger than <paramref name="maxBytes"/>, not a regular file, or not valid
    /// UTF-8 throws <see cref="UnreadableFileException"/> instead of hanging, filling memory or yielding bad text.
    /// </summary>
    string ReadAllText(string path, long maxBytes)
    {
        string text = ReadAllText(path);
        return Encoding.UTF8.GetByteCount(text) <= maxBytes
            ? text
            : throw new UnreadableFileException($"'{path}' is larger than {maxBytes} bytes");
    }

    /// <summary>Size of the file in bytes; a path that is not a regular file reports 0.</summary>
    long Length(string path) => Encoding.UTF8.GetByteCount(ReadAllText(path));

    /// <summary>Adds <paramref name="text"/> at the end of the file, creating it if needed.</summary>
    void AppendAllText(string path, string text) => WriteAllText(path, (Exists(path) ? ReadAllText(path) : "") + text);

    /// <summary>Writes <paramref name="text"/> as the whole file (UTF-8, no byte order mark), creating or replacing it; the folder must exist.</summary>
    void WriteAllText(string path, string text);

    /// <summary>Deletes the file at <paramref name="path"/>; a missing file is not an error.</summary>
    void Delete(string path);

    /// <summary>Moves a file; with <paramref name="overwrite"/> an existing target is replaced, else that is an <see cref="IOException"/>.</summary>
    void Move(string from, string to, bool overwrite);

    /// <summary>Creates the folder and any missing parents; an existing folder is fine.</summary>
    void CreateDirectory(string path);
}

/// <summary>The real disk.</summary>
public sealed class DiskFileStore(string persistentDataPath) : IFileStore
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    /// <summary>The data folder, as a full path.</summary>
    public string PersistentDataPath { get; } = Path.GetFullPath(persistentDataPath);

    /// <inheritdoc />
    public bool Exists(string path) => File.Exists(path);

    /// <inheritdoc />
    public string ReadAllText(string path) => ReadAllText(path, Array.MaxLength);

    /// <inheritdoc />
    public string ReadAllText(string path, long maxBytes)
    {
        var file = Resolve(path);
        if (!file.Exists)
        {
            throw new FileNotFoundException($"No file '{path}'.", path);
        }
        // FIFOs, devices and sockets report no size; opening a FIFO would wait for a writer and a device may never
        // end, so a file without a size is never opened. An empty regular file reads as empty text either way.
        if (file.Length == 0)
        {
            return "";
        }
        if (file.Length > maxBytes)
        {
            throw new UnreadableFileException($"'{path}' holds {file.Length} bytes, more than the {maxBytes} allowed");
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var bytes = new byte[file.Length];
        int length = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
        // A file that grows while it is read is refused rather than read without bound.
        if (stream.ReadByte() != -1)
        {
            throw new UnreadableFileException($"'{path}' grew while it was read");
        }
        var span = bytes.AsSpan(0, length);
        if (span.StartsWith(ByteOrderMark))
        {
            span = span[ByteOrderMark.Length..];
        }
        try
        {
            return Utf8NoBom.GetString(span);
        }
        catch (DecoderFallbackException e)
        {
            throw new UnreadableFileException($"'{path}' is not valid UTF-8 text", e);
        }
    }

    /// <inheritdoc />
    public long Length(string path)
    {
        var file = Resolve(path);
        return file.Exists ? file.Length : throw new FileNotFoundException($"No file '{path}'.", path);
    }

    /// <summary>The file a path names, through any links, so its size is the target's and not the link's.</summary>
    private static FileInfo Resolve(string path)
    {
        var file = new FileInfo(path);
        return file.LinkTarget is null ? file : file.ResolveLinkTarget(returnFinalTarget: true) as FileInfo ?? file;
    }

    /// <inheritdoc />
    public void AppendAllText(string path, string text)
    {
        using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        // One write call per text, so a kill leaves at worst the last text cut short, never an earlier one.
        stream.Write(Utf8NoBom.GetBytes(text));
    }

    /// <inheritdoc />
    public void WriteAllText(string path, string text)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        var bytes = Utf8NoBom.GetBytes(text);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    /// <inheritdoc />
    public void Delete(string path) => File.Delete(path);

    /// <inheritdoc />
    public void Move(string from, string to, bool overwrite) => File.Move(from, to, overwrite);

    /// <inheritdoc />
    public void CreateDirectory(string path) => Directory.CreateDirectory(path);
}

/// <summary>Helpers over any <see cref="IFileStore"/>.</summary>
public static class FileStoreExtensions
{
    /// <summary>
    /// Replaces <paramref name="path"/> without ever leaving it half written: the text goes to a temporary file in the
    /// same folder, is flushed, and is then moved over the old file. The old file, when <paramref name="backupPath"/>
    /// is given, is kept there.
    /// </summary>
    public static void WriteAllTextAtomic(this IFileStore files, string path, string text, string? backupPath = null)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        files.CreateDirectory(folder);
        string temporary = path + ".tmp";
        files.WriteAllText(temporary, text);
        if (backupPath is not null && files.Exists(path))
        {
            // Copy-by-move keeps the previous good file; a crash between the two moves leaves the backup and the temp file.
            files.Move(path, backupPath, overwrite: true);
        }
        files.Move(temporary, path, overwrite: true);
    }
}
