/*
 * Builds the whole game on a private or given data folder and steps it at 60 frames a second with
 * no window. Construction order matters: the folder is prepared first, then the scene and its
 * world are built on it, then the autopilot is added if wanted, and the host that runs frames
 * comes last. Tests act through Input and advance time through Host, Seconds or RunUntil.
 */
using Engine;
using Engine.Hosting;
using Engine.Input;

namespace FuneralHome.Tests.SceneBuilding;

/// <summary>The real funeral home, headless, on a data folder of its own, played through scripted input.</summary>
internal sealed class GameSceneFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly bool ownsFolder;

    public GameSceneFixture(string? dataFolder = null, int seed = 1, bool autopilot = true, Action<string>? prepareFolder = null,
        FaultMode faults = FaultMode.Strict)
    {
        ownsFolder = dataFolder is null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "fh-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        prepareFolder?.Invoke(DataFolder);
        Scene = new Scene(new SceneOptions { Paths = DataPaths.InFolder(DataFolder), Input = Input, LogSinks = [Log], Seed = seed, FaultMode = faults });
        World = FuneralHomeScene.Build(Scene);
        if (autopilot)
        {
            Autopilot = Scene.CreateObject("Autopilot").AddComponent<Autopilot>();
            // The autopilot drives the same Input the tests use, so a test that needs the controls
            // to itself turns it off.
            Autopilot.Drive(Input);
        }
        Host = new HeadlessHost(Scene, Frame);
    }

    public string DataFolder { get; }

    public string SaveFile => Path.Combine(DataFolder, DataSaver.SAVED_FILE_NAME);

    public ScriptedInput Input { get; } = new();

    public MemoryLogSink Log { get; } = new();

    public Scene Scene { get; }

    public FuneralHomeWorld World { get; }

    public Autopilot? Autopilot { get; }

    public HeadlessHost Host { get; }

    public Grave Grave(string name) => World.Graves.First(g => g.Name == name);

    /// <summary>
    /// The division is cut to a whole frame count: 40 s gives 2399, because 1f / 60f is slightly
    /// more than a sixtieth.
    /// </summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds) => Host.RunUntil(condition, (int)(maxSeconds / Frame));

    public void Seconds(double seconds) => Host.RunSeconds(seconds);

    /// <summary>The saved status of a grave as the file on disk says, after making the game save.</summary>
    public int SavedStatus(string grave)
    {
        // Pausing is what makes the game save; resuming straight away lets play go on.
        Scene.Pause();
        Scene.Resume();
        var data = SavedData.FromJson(File.ReadAllText(SaveFile));
        return data.GetGraveStatus(grave);
    }

    public static void WriteSave(string folder, string json) => File.WriteAllText(Path.Combine(folder, DataSaver.SAVED_FILE_NAME), json);

    /// <summary>
    /// The scene goes first, so it is done with the folder before that is deleted; a folder passed
    /// in stays for the next fixture.
    /// </summary>
    public void Dispose()
    {
        Scene.Dispose();
        if (ownsFolder && Directory.Exists(DataFolder))
        {
            Directory.Delete(DataFolder, recursive: true);
        }
    }
}
