namespace Quorvel.Host;

/// <summary>
/// One copy of a game per data folder: the run holds an exclusive lock on a file in the folder for as long as it runs.
/// The operating system drops the lock with the process, so a copy that was killed or crashed never blocks the next
/// start; the file itself may stay and means nothing on its own.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    private readonly FileStream? stream;

    private DataFolderLock(FileStream? stream) => this.stream = stream;

    /// <summary>
    /// Takes the lock on <paramref name="folder"/>. Returns false when another copy holds it. A folder where no lock
    /// can be made (read-only, missing) is not refused: that run cannot save either, and says so elsewhere.
    /// </summary>
    public static bool TryTake(string folder, string fileName, out DataFolderLock taken)
    {
        string path = Path.Combine(folder, fileName);
        try
        {
            // FileShare.None is an exclusive, non-blocking lock of the open file on every system .NET runs on.
            taken = new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1));
            return true;
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            taken = new DataFolderLock(null);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            taken = new DataFolderLock(null);
            return true;
        }
    }

    public void Dispose() => stream?.Dispose();

    // EWOULDBLOCK from the lock on Unix (11 on Linux, 35 on macOS); a sharing or lock violation on Windows.
    private static bool IsHeldElsewhere(IOException e) =>
        OperatingSystem.IsWindows() ? e.HResult is unchecked((int)0x80070020) or unchecked((int)0x80070021) : e.HResult is 11 or 35;
}
