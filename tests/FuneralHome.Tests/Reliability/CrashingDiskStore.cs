using System.Text;
using Engine;

namespace FuneralHome.Tests.Reliability;

/// <summary>Thrown where the process would have died; nothing in the game catches it, as nothing survives a kill.</summary>
internal sealed class SimulatedCrash : Exception
{
    public SimulatedCrash()
        : base("simulated crash")
    {
    }
}

/// <summary>
/// The real disk, where the process dies at a chosen changing operation: a write dies half-way through (a torn
/// file), any other change dies before it happens.
/// </summary>
internal sealed class CrashingDiskStore(string folder) : IFileStore
{
    private readonly DiskFileStore disk = new(folder);

    /// <summary>The 1-based changing operation to die at; 0 never dies.</summary>
    public int CrashAt { get; set; }

    public int Changes { get; private set; }

    public string PersistentDataPath => disk.PersistentDataPath;

    public bool Exists(string path) => disk.Exists(path);

    public string ReadAllText(string path) => disk.ReadAllText(path);

    public void WriteAllText(string path, string text)
    {
        if (Dies())
        {
            File.WriteAllBytes(path, Encoding.UTF8.GetBytes(text[..(text.Length / 2)]));
            throw new SimulatedCrash();
        }
        disk.WriteAllText(path, text);
    }

    public void Delete(string path)
    {
        DieHere();
        disk.Delete(path);
    }

    public void Move(string from, string to, bool overwrite)
    {
        DieHere();
        disk.Move(from, to, overwrite);
    }

    public void CreateDirectory(string path)
    {
        DieHere();
        disk.CreateDirectory(path);
    }

    private void DieHere()
    {
        if (Dies())
        {
            throw new SimulatedCrash();
        }
    }

    private bool Dies() => ++Changes == CrashAt;
}
