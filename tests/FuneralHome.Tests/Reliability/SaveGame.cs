using Engine;

namespace FuneralHome.Tests.Reliability;

/// <summary>
/// The save owner and the money counter in a headless scene over a real data folder, as the game starts them.
/// Each <see cref="Start"/> is one run of the game on the same folder.
/// </summary>
internal sealed class SaveGame : IDisposable
{
    public const string DefaultText = """{"income":100,"savedGraves":[{"name":"Grave1","status":1}]}""";

    public const int StartingIncome = 0;

    private Scene? scene;

    public SaveGame(IFileStore? files = null, string? folder = null)
    {
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "funeral-reliability-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Files = files;
    }

    public string Folder { get; }

    /// <summary>A file store to use instead of the disk (fault injection); it must keep its files under <see cref="Folder"/>.</summary>
    public IFileStore? Files { get; }

    public string SavePath => Path.Combine(Folder, DataSaver.SAVED_FILE_NAME);

    public string BackupPath => SavePath + DataSaver.BackupSuffix;

    public MemoryLogSink Log { get; } = new();

    public Scene Scene => scene ?? throw new InvalidOperationException("The game has not been started.");

    public DataSaver Saver { get; private set; } = null!;

    public IncomeUI Counter { get; private set; } = null!;

    public SceneObject Tutorial { get; private set; } = null!;

    public IEnumerable<string> Warnings => Log.Messages(LogLevel.Warning);

    /// <summary>Starts the game on <see cref="Folder"/> (quitting a running one first) and runs its first frame.</summary>
    public SaveGame Start(float autoSaveSeconds = 10f)
    {
        Stop();
        Log.Clear();
        scene = new Scene(new SceneOptions { Paths = DataPaths.InFolder(Folder), Files = Files, LogSinks = [Log] });
        Tutorial = scene.CreateObject("Tutorial");
        Tutorial.SetActive(false);
        var marker = Tutorial.AddComponent<TutorialMarker>();
        Saver = scene.CreateObject("DataSaver").AddComponent<DataSaver>(d =>
        {
            d.enableSave = true;
            d.enableTutorial = true;
            d.tutorial = marker;
            d.autoSaveAfterSeconds = autoSaveSeconds;
            d.defaultSavedFile = new TextAsset("DefaultSave", DefaultText);
        });
        Counter = scene.CreateObject("IncomeUI").AddComponent<IncomeUI>(c => c.startingIncome = StartingIncome);
        scene.Step(1f / 60);
        return this;
    }

    /// <summary>Quits the running game the orderly way (which saves).</summary>
    public void Stop()
    {
        if (scene is null)
        {
            return;
        }
        scene.Quit();
        scene.Dispose();
        scene = null;
    }

    /// <summary>Drops the running game as a killed process would: no quit, no save.</summary>
    public void Abandon() => scene = null;

    public void Dispose()
    {
        Stop();
        if (Directory.Exists(Folder))
        {
            Directory.Delete(Folder, recursive: true);
        }
        else if (File.Exists(Folder))
        {
            File.Delete(Folder);
        }
    }

    private sealed class TutorialMarker : Component
    {
    }
}
