namespace Engine.Replay;

/// <summary>
/// The files a run starts from, as a recording carries them: the preferences and the scene's save files (see
/// <see cref="Hosting.ISceneEntry.SaveFiles"/>), taken when a recording begins and written into a scratch folder when it
/// replays. Nothing else of the data folder goes in (logs, analytics, other recordings), and nothing too big to be a save.
/// </summary>
public static class ReplayStartFiles
{
    /// <summary>The largest start file carried; a bigger one is left out with a log line.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>The most all start files together may hold.</summary>
    public const long MaxTotalBytes = 4 * 1024 * 1024;

    /// <summary>
    /// The preferences file and those of <paramref name="saveFiles"/> (plain names in the data folder) that exist, each
    /// left-out one said once in the log.
    /// </summary>
    /// <exception cref="ArgumentException">A name in <paramref name="saveFiles"/> is not a plain file name.</exception>
    public static (byte[]? Preferences, List<ReplayStartFile> Files) Capture(DataPaths paths, IReadOnlyCollection<string> saveFiles, EngineLog log)
    {
        byte[]? preferences = TryRead(paths.PreferencesFile, log);
        var files = new List<ReplayStartFile>();
        long total = preferences?.Length ?? 0;
        foreach (string name in saveFiles.Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal))
        {
            if (!IsPlainName(name))
            {
                throw new ArgumentException($"The save file name '{QuotedText.Escape(name)}' is not a plain file name.", nameof(saveFiles));
            }
            string path = Path.Combine(paths.DataFolder, name);
            var bytes = TryRead(path, log);
            if (bytes is null)
            {
                continue;
            }
            if (total + bytes.Length > MaxTotalBytes)
            {
                log.Warning($"Recording: '{path}' is left out of the replay: the start files would pass {MaxTotalBytes / (1024 * 1024)} MB.");
                continue;
            }
            total += bytes.Length;
            files.Add(new ReplayStartFile(name, bytes));
        }
        return (preferences, files);
    }

    /// <summary>Writes the recorded start files into <paramref name="scratch"/>, which must be empty.</summary>
    public static void Restore(ReplayHeader header, DataPaths scratch)
    {
        Directory.CreateDirectory(scratch.DataFolder);
        foreach (var file in header.Files)
        {
            if (!IsPlainName(file.Name))
            {
                throw new ReplayFormatException($"it names a start file '{file.Name}' that is not a plain file name");
            }
            File.WriteAllBytes(Path.Combine(scratch.DataFolder, file.Name), file.Bytes);
        }
        if (header.Preferences is { } preferences)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(scratch.PreferencesFile)!);
            File.WriteAllBytes(scratch.PreferencesFile, preferences);
        }
    }

    /// <summary>A name that stays inside the folder it is written to: no separators, no dot names, nothing hidden in it.</summary>
    public static bool IsPlainName(string name) =>
        name.Length is > 0 and <= 255 && name is not "." and not ".."
        && name.IndexOfAny(['/', '\\', '\0']) < 0 && !name.Any(char.IsControl)
        && !string.Equals(name, DataPaths.PreferencesFileName, StringComparison.Ordinal);

    private static byte[]? TryRead(string path, EngineLog log)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return null;
            }
            if (FileKind.IsSpecial(path))
            {
                log.Warning($"Recording: '{path}' is left out of the replay: it is not a regular file.");
                return null;
            }
            if (info.Length > MaxFileBytes)
            {
                log.Warning($"Recording: '{path}' is left out of the replay: it is over {MaxFileBytes / 1024} KB.");
                return null;
            }
            // Nothing is opened for an empty name: a pipe or device reports no length and could block a read.
            return info.Length == 0 ? [] : ReadAtMost(path, info.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Recording: '{path}' is left out of the replay: it cannot be read ({e.Message}).");
            return null;
        }
    }

    /// <summary>The file's bytes, refusing one that holds more than <paramref name="expected"/> (it grew, or is no regular file).</summary>
    internal static byte[] ReadAtMost(string path, long expected)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        var bytes = new byte[expected];
        int read = 0;
        while (read < bytes.Length)
        {
            int n = stream.Read(bytes, read, bytes.Length - read);
            if (n == 0)
            {
                throw new IOException($"it ended after {read} of {expected} bytes");
            }
            read += n;
        }
        if (stream.ReadByte() >= 0)
        {
            throw new IOException($"it holds more than the {expected} bytes it reported");
        }
        return bytes;
    }
}
