namespace Engine;

/// <summary>
/// Writes a whole file that replaces another: into a temporary file beside it, flushed to disk, then moved over the
/// old one, so a reader sees the old file or the new one and never half of either. Only a regular file or a new name
/// is replaced: a folder, a device, a pipe or a link that leads out of its folder is refused before anything is
/// written, and a write that fails (a full disk) removes its temporary file, so it never takes space a save needs.
/// </summary>
public static class FileReplacement
{
    /// <summary>The suffix of the temporary file written beside the target.</summary>
    public const string TemporarySuffix = ".tmp";

    /// <summary>
    /// Replaces <paramref name="path"/> with what <paramref name="write"/> puts into the stream it is given. Throws
    /// <see cref="IOException"/> with a one-line reason when the target may not be replaced or the write fails; the
    /// old file is then unchanged and no temporary file is left.
    /// </summary>
    public static void Write(string path, Action<Stream> write)
    {
        string target = Target(path);
        string temporary = target + TemporarySuffix;
        ClearTemporary(temporary);
        try
        {
            // CreateNew never opens what is already there, so a link planted at the temporary name is not followed.
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, target, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>
    /// The file to replace: the path itself, or where a link at it leads when that is a regular file in the link's own
    /// folder (so the link stays). Refuses folders, devices, pipes, dangling links and links out of their folder.
    /// </summary>
    private static string Target(string path)
    {
        if (path.Length == 0 || Path.EndsInDirectorySeparator(path))
        {
            throw new IOException($"'{QuotedText.Escape(path)}' names a folder, not a file");
        }
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full) ?? throw new IOException($"'{QuotedText.Escape(path)}' names no file");
        Directory.CreateDirectory(folder);
        var info = new FileInfo(full);
        if (info.LinkTarget is not null)
        {
            var final = info.ResolveLinkTarget(returnFinalTarget: true);
            if (final is null || !final.Exists || final is not FileInfo)
            {
                throw new IOException($"'{QuotedText.Escape(path)}' is a link to {(final is DirectoryInfo ? "a folder" : "nothing that exists")}; it is left as it is");
            }
            if (!string.Equals(Path.GetDirectoryName(final.FullName), folder, StringComparison.Ordinal))
            {
                throw new IOException($"'{QuotedText.Escape(path)}' is a link to '{QuotedText.Escape(final.FullName)}' outside its folder; it is left as it is");
            }
            full = final.FullName;
            info = new FileInfo(full);
        }
        if (Directory.Exists(full))
        {
            throw new IOException($"'{QuotedText.Escape(path)}' is a folder, not a file");
        }
        if (FileKind.IsSpecial(full))
        {
            throw new IOException($"'{QuotedText.Escape(path)}' is a device, pipe or socket, not a regular file; it is left as it is");
        }
        return full;
    }

    /// <summary>Removes a temporary file a crashed write left; a folder or anything else in its place is an error.</summary>
    private static void ClearTemporary(string temporary)
    {
        var info = new FileInfo(temporary);
        if (info.LinkTarget is not null || info.Exists)
        {
            // Deleting a link removes the link, never what it points at.
            File.Delete(temporary);
        }
        else if (Directory.Exists(temporary))
        {
            throw new IOException($"'{QuotedText.Escape(temporary)}' is a folder in the way of the temporary file");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The original failure is the one worth reporting.
        }
    }
}
