using System.Text;

namespace Engine;

/// <summary>Whole-file access for game data. Paths are taken as given; callers build them from <see cref="IFileStore.PersistentDataPath"/>.</summary>
public interface IFileStore
{
    /// <summary>Folder where the game keeps its saves and generated files.</summary>
    string PersistentDataPath { get; }

    bool Exists(string path);

    string ReadAllText(string path);

    void WriteAllText(string path, string text);

    void Delete(string path);

    void Move(string from, string to, bool overwrite);

    void CreateDirectory(string path);
}

/// <summary>The real disk.</summary>
public sealed class DiskFileStore(string persistentDataPath) : IFileStore
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public string PersistentDataPath { get; } = Path.GetFullPath(persistentDataPath);

    public bool Exists(string path) => File.Exists(path);

    public string ReadAllText(string path) => File.ReadAllText(path, Utf8NoBom);

    public void WriteAllText(string path, string text)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        var bytes = Utf8NoBom.GetBytes(text);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    public void Delete(string path) => File.Delete(path);

    public void Move(string from, string to, bool overwrite) => File.Move(from, to, overwrite);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);
}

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
