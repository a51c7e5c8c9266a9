namespace Engine;

/// <summary>Files kept in memory: the default store of scenes built without a data folder, and a base for fault injection in tests.</summary>
public class MemoryFileStore(string persistentDataPath = "/memory") : IFileStore
{
    private readonly Dictionary<string, string> files = new(StringComparer.Ordinal);
    private readonly HashSet<string> folders = new(StringComparer.Ordinal);

    /// <inheritdoc />
    public string PersistentDataPath { get; } = persistentDataPath;

    /// <summary>Every file held, by normalised path, for tests to look at.</summary>
    public IReadOnlyDictionary<string, string> Files => files;

    /// <inheritdoc />
    public virtual bool Exists(string path) => files.ContainsKey(Normalize(path));

    /// <inheritdoc />
    public virtual string ReadAllText(string path) =>
        files.TryGetValue(Normalize(path), out var text) ? text : throw new FileNotFoundException($"No file '{path}'.", path);

    /// <inheritdoc />
    public virtual void WriteAllText(string path, string text) => files[Normalize(path)] = text;

    /// <inheritdoc />
    public virtual void AppendAllText(string path, string text) => WriteAllText(path, (Exists(path) ? ReadAllText(path) : "") + text);

    /// <inheritdoc />
    public virtual long Length(string path) => System.Text.Encoding.UTF8.GetByteCount(ReadAllText(path));

    /// <inheritdoc />
    public virtual void Delete(string path) => files.Remove(Normalize(path));

    /// <inheritdoc />
    public virtual void Move(string from, string to, bool overwrite)
    {
        string source = Normalize(from);
        string target = Normalize(to);
        if (!files.TryGetValue(source, out var text))
        {
            throw new FileNotFoundException($"No file '{from}'.", from);
        }
        if (!overwrite && files.ContainsKey(target))
        {
            throw new IOException($"'{to}' already exists.");
        }
        // Removing before storing matters when both paths normalize to the same key: the reverse
        // order would lose the file.
        files.Remove(source);
        files[target] = text;
    }

    /// <inheritdoc />
    public virtual void CreateDirectory(string path) => folders.Add(Normalize(path));

    /// <summary>
    /// Makes "a\b" and "a/b" one key; case, "..", and relative paths are left as they are.
    /// </summary>
    private static string Normalize(string path) => path.Replace('\\', '/');
}
