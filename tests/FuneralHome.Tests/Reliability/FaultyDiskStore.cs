using System.Text;
using Engine;

namespace FuneralHome.Tests.Reliability;

/// <summary>What goes wrong with the disk under a <see cref="FaultyDiskStore"/>.</summary>
public enum DiskFault
{
    None,

    /// <summary>The folder became read-only: nothing can be created, replaced, moved or deleted.</summary>
    ReadOnly,

    /// <summary>The disk is full: a write stops part-way, leaving a partial file, and fails.</summary>
    Full,

    /// <summary>Moving the new file into place fails after the old one became the backup.</summary>
    FinalMoveFails,

    /// <summary>Only moving a file aside under a ".corrupt" name fails; everything else works.</summary>
    SetAsideFails,
}

/// <summary>The real disk with faults switched on and off while the game runs.</summary>
internal sealed class FaultyDiskStore(string folder) : IFileStore
{
    private readonly DiskFileStore disk = new(folder);

    public DiskFault Fault { get; set; }

    public int FailedCalls { get; private set; }

    public string PersistentDataPath => disk.PersistentDataPath;

    public bool Exists(string path) => disk.Exists(path);

    public string ReadAllText(string path) => disk.ReadAllText(path);

    public void WriteAllText(string path, string text)
    {
        switch (Fault)
        {
            case DiskFault.ReadOnly:
                throw Denied(path);
            case DiskFault.Full:
                FailedCalls++;
                File.WriteAllBytes(path, Encoding.UTF8.GetBytes(text[..(text.Length / 2)]));
                throw new IOException($"No space left on device : '{path}'");
            default:
                disk.WriteAllText(path, text);
                break;
        }
    }

    public void Delete(string path)
    {
        if (Fault == DiskFault.ReadOnly)
        {
            throw Denied(path);
        }
        disk.Delete(path);
    }

    public void Move(string from, string to, bool overwrite)
    {
        if (Fault == DiskFault.ReadOnly
            || (Fault == DiskFault.FinalMoveFails && from.EndsWith(".tmp", StringComparison.Ordinal))
            || (Fault == DiskFault.SetAsideFails && to.EndsWith(DataSaver.CorruptSuffix, StringComparison.Ordinal)))
        {
            throw Denied(to);
        }
        disk.Move(from, to, overwrite);
    }

    public void CreateDirectory(string path)
    {
        if (Fault == DiskFault.ReadOnly && !Directory.Exists(path))
        {
            throw Denied(path);
        }
        disk.CreateDirectory(path);
    }

    private UnauthorizedAccessException Denied(string path)
    {
        FailedCalls++;
        return new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
    }
}
