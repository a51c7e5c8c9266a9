using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// The save file: serialising the progress record (the shipped six graves, and 96), and writing it atomically with a
/// backup to a real disk folder, as the periodic save does.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private readonly SavedData six = Progress(6);
    private readonly SavedData ninetySix = Progress(96);
    private string folder = "";
    private DiskFileStore disk = null!;
    private string file = "";
    private string text = "";

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "save-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        disk = new DiskFileStore(folder);
        file = Path.Combine(folder, DataSaver.SAVED_FILE_NAME);
        text = six.ToJson();
        disk.WriteAllTextAtomic(file, text, file + DataSaver.BackupSuffix);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark]
    public string SerialiseSixGraves() => six.ToJson();

    [Benchmark]
    public string SerialiseNinetySixGraves() => ninetySix.ToJson();

    [Benchmark]
    public void AtomicWriteWithBackup() => disk.WriteAllTextAtomic(file, text, file + DataSaver.BackupSuffix);

    private static SavedData Progress(int graves)
    {
        var data = new SavedData { Income = 12345 };
        for (int i = 0; i < graves; i++)
        {
            data.SaveGrave($"Grave_{i + 1}", i % 2);
        }
        return data;
    }
}
