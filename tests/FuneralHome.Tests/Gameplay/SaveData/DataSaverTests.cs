/*
 * Tests how DataSaver loads, saves and recovers, using files and a log held in memory. Loading
 * tries the saved file, then its .bak, then the default text; saving writes a .tmp file first and
 * keeps the previous save as .bak. The Saver helper adds the component, which loads at that
 * moment, so a test must plant its files before calling it. FaultyFileStore makes reads or writes
 * fail on demand and counts the writes, while the log shows what was reported.
 */
using Engine;
using Quorvel.Analytics;

namespace FuneralHome.Tests.Gameplay.SaveData;

public sealed class DataSaverTests : IDisposable
{
    /// <summary>
    /// An income of 100 and a Grave1 with status 1 are how tests recognise that the default was
    /// loaded.
    /// </summary>
    private const string DefaultText = """{"income":100,"savedGraves":[{"name":"Grave1","status":1}]}""";

    private readonly FaultyFileStore files = new();
    private readonly MemoryLogSink log = new();
    private readonly Scene scene;
    private readonly SceneObject tutorialObject;
    private readonly string path;

    public DataSaverTests()
    {
        scene = new Scene(new SceneOptions { Files = files, LogSinks = [log] });
        tutorialObject = scene.CreateObject("Tutorial");
        // Starts switched off, so finding it active later means that DataSaver started the
        // tutorial.
        tutorialObject.SetActive(false);
        tutorialObject.AddComponent<Marker>();
        // Has to match the path DataSaver uses, since tests plant and inspect files here.
        path = Path.Combine(files.PersistentDataPath, "SavedData.json");
    }

    public void Dispose() => scene.Dispose();

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void FirstRunUsesTheDefaultTextAndMayStartTheTutorial(bool enableTutorial, bool tutorialActive)
    {
        var saver = Saver(enableTutorial: enableTutorial);

        Assert.Equal(100, saver.GetIncome());
        Assert.Equal(1, saver.GetGraveStatus("Grave1"));
        Assert.Equal(tutorialActive, tutorialObject.ActiveSelf);
        Assert.Same(saver, scene.Singletons.Get<DataSaver>());
        // Loading the default does not write it out; a file appears only with a save.
        Assert.Empty(files.Files);
    }

    [Fact]
    public void SavedFileWinsAndDoesNotStartTheTutorial()
    {
        files.WriteAllText(path, """{"income":-5,"savedGraves":[{"name":"Grave2","status":0}]}""");

        var saver = Saver(enableTutorial: true);

        // The saved -5 is raised to 0 on loading.
        Assert.Equal(0, saver.GetIncome());
        Assert.Equal(0, saver.GetGraveStatus("Grave2"));
        // -1 is the answer for an unknown grave. Grave1 exists only in the default text, so this
        // also shows that the default is not merged into a saved file.
        Assert.Equal(-1, saver.GetGraveStatus("Grave1"));
        Assert.False(tutorialObject.ActiveSelf);
        Assert.Empty(log.Messages(LogLevel.Warning));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("""{"income":"ten"}""")]
    [InlineData("""{"income":1.5}""")]
    [InlineData("""{"income":null}""")]
    [InlineData("""{"income":99999999999}""")]
    [InlineData("""{"savedGraves":{"name":"A"}}""")]
    [InlineData("""{"savedGraves":[{"name":3,"status":1}]}""")]
    [InlineData("""{"savedGraves":[{"name":"A","status":"1"}]}""")]
    [InlineData("""{"income":1""")]
    public void CorruptFileFallsBackToTheBackupAndIsKeptAside(string corrupt)
    {
        // The cases cover broken syntax, a wrong root, wrong value types, a fraction and a number
        // too large for an int. Any one of them rejects the whole file, not just the bad field.
        files.WriteAllText(path, corrupt);
        files.WriteAllText(path + ".bak", """{"income":42,"savedGraves":[]}""");

        var saver = Saver(enableTutorial: true);

        Assert.Equal(42, saver.GetIncome());
        // The bad text is kept under another name and the original path is freed, so the next load
        // will not trip over it again.
        Assert.Equal(corrupt, files.Files[path + ".corrupt"]);
        Assert.False(files.Exists(path));
        // Loading from a backup does not count as a first run, so the tutorial stays off even
        // though it is enabled.
        Assert.False(tutorialObject.ActiveSelf);
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void CorruptFileAndBackupFallBackToTheDefaultText()
    {
        // Two different bad texts, so the asserts can tell which file ended up under which name.
        files.WriteAllText(path, "{");
        files.WriteAllText(path + ".bak", "}");

        var saver = Saver(enableTutorial: true);

        Assert.Equal(100, saver.GetIncome());
        Assert.Equal("{", files.Files[path + ".corrupt"]);
        Assert.Equal("}", files.Files[path + ".bak.corrupt"]);
        // With neither file usable this counts as a first run, so the tutorial starts.
        Assert.True(tutorialObject.ActiveSelf);
        // One load gives one warning, even with two bad files.
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void UnreadableFileFallsBackWithoutThrowing()
    {
        files.WriteAllText(path, DefaultText);
        // The text is valid and only reading it fails. It equals the default, so the income is 100
        // either way and the warning is what shows the failed read.
        files.FailReadsOf = path;

        var saver = Saver();

        Assert.Equal(100, saver.GetIncome());
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void BackupIsUsedWhenAWriteStoppedBetweenItsMoves()
    {
        // This is what remains if a save stops after the old file became .bak and before the .tmp
        // file took its place.
        files.WriteAllText(path + ".bak", """{"income":7,"savedGraves":[]}""");

        var saver = Saver(enableTutorial: true);

        Assert.Equal(7, saver.GetIncome());
        Assert.False(tutorialObject.ActiveSelf);
    }

    [Fact]
    public void PauseResumeAndQuitEachWriteAtomicallyKeepingTheOldFile()
    {
        var saver = Saver();
        saver.SaveIncome(10);
        saver.SaveGrave("Grave3", 1);

        scene.Pause();
        Assert.Equal("""{"income":10,"savedGraves":[{"name":"Grave1","status":1},{"name":"Grave3","status":1}]}""", files.Files[path]);
        saver.SaveIncome(20);
        scene.Resume();
        saver.SaveIncome(30);
        scene.Quit();

        // Pause writes 10, resume writes 20 and quit writes 30, one .tmp write each. The backup
        // therefore holds 20, the save just before the last.
        Assert.Equal(3, files.WritesTo(path + ".tmp"));
        Assert.StartsWith("""{"income":30,""", files.Files[path]);
        Assert.StartsWith("""{"income":20,""", files.Files[path + ".bak"]);
        // Each save also logs its JSON at debug level.
        Assert.Equal(3, log.Messages(LogLevel.Debug).Count(m => m.StartsWith("""{"income":""", StringComparison.Ordinal)));
    }

    [Fact]
    public void SavingSwitchedOffWritesNothing()
    {
        var saver = Saver(enableSave: false);

        scene.Pause();
        scene.Resume();
        // Long enough to pass the helper's 10-second interval twice.
        new Engine.Hosting.HeadlessHost(scene).RunSeconds(25);
        scene.Quit();
        // The switch also blocks a direct call, not only the automatic saves.
        saver.SaveData();

        Assert.Empty(files.Files);
    }

    [Fact]
    public void PeriodicSaveWritesEveryInterval()
    {
        var saver = Saver(autoSave: 5f);
        var host = new Engine.Hosting.HeadlessHost(scene);

        host.RunSeconds(4.9);
        Assert.False(files.Exists(path));
        // Changed after the run began, so the timed save must take the value current when it
        // fires.
        saver.SaveIncome(77);
        host.RunSeconds(0.2);
        Assert.StartsWith("""{"income":77,""", files.Files[path]);
        // Brings the total to 10.1 s, just past the second interval.
        host.RunSeconds(5);
        Assert.Equal(2, files.WritesTo(path + ".tmp"));
    }

    [Fact]
    public void FastForwardRunSavesByTheWallClock()
    {
        // The scene reads this variable through the lambda, so the test moves wall time by
        // assigning to it.
        double wall = 0;
        // Needs its own scene because the wall clock is passed in when a scene is created.
        using var fast = new Scene(new SceneOptions { Files = files, LogSinks = [], WallClock = () => wall });
        fast.Clock.FastForward = true;
        var tutorial = fast.CreateObject("Tutorial");
        tutorial.SetActive(false);
        fast.CreateObject("DataSaver").AddComponent<DataSaver>(d =>
        {
            d.enableSave = true;
            d.autoSaveAfterSeconds = 5f;
            d.defaultSavedFile = new TextAsset("DefaultSave", DefaultText);
            d.tutorial = tutorial.AddComponent<Marker>();
        });
        var host = new Engine.Hosting.HeadlessHost(fast);

        host.RunSeconds(60);
        // Sixty simulated seconds pass while wall time stands still, so no save is due.
        Assert.Equal(0, files.WritesTo(path + ".tmp"));
        wall = 5.1;
        host.RunSeconds(0.1);
        Assert.Equal(1, files.WritesTo(path + ".tmp"));
        // Wall time stays at 5.1, so another simulated minute adds no save. At 10.3 it is 5.2 s
        // past the last one, and the second save follows.
        host.RunSeconds(60);
        Assert.Equal(1, files.WritesTo(path + ".tmp"));
        wall = 10.3;
        host.RunSeconds(5);
        Assert.Equal(2, files.WritesTo(path + ".tmp"));
    }

    [Fact]
    public void FailedWriteIsReportedAndRetried()
    {
        var saver = Saver();
        files.FailWrites = true;

        // The failure is logged and not thrown. The next call writes normally, so there is one
        // warning and a file at the end.
        saver.SaveData();
        files.FailWrites = false;
        saver.SaveData();

        Assert.Single(log.Messages(LogLevel.Warning));
        Assert.True(files.Exists(path));
    }

    [Fact]
    public void ClearDataForgetsTheFileAndItsBackup()
    {
        var saver = Saver();
        saver.SaveData();
        // The first save has no older file to keep, so it takes a second one to create the backup
        // that ClearData must remove.
        saver.SaveData();

        saver.ClearData();

        Assert.Empty(files.Files);
    }

    [Fact]
    public void ReportsALevelStartBeforeTheFirstFrame()
    {
        var adapter = scene.CreateObject("adapter").AddComponent<RecordingAnalytics>();
        scene.CreateObject("analytics").AddComponent<AnalyticsManager>(m => m.Services = [adapter]);
        Saver();

        // Creating the saver sends nothing yet; the event goes out with the first step.
        Assert.Empty(adapter.Events);
        scene.Step(1f / 60);

        Assert.Equal(["level_started 0"], adapter.Events);
    }

    /// <summary>
    /// Saving is on and the tutorial off by default, so a test names only the settings it changes.
    /// </summary>
    private DataSaver Saver(bool enableTutorial = false, bool enableSave = true, float autoSave = 10f) =>
        scene.CreateObject("DataSaver").AddComponent<DataSaver>(d =>
        {
            d.enableSave = enableSave;
            d.enableTutorial = enableTutorial;
            d.autoSaveAfterSeconds = autoSave;
            d.defaultSavedFile = new TextAsset("DefaultSave", DefaultText);
            d.tutorial = tutorialObject.GetComponent<Marker>();
        });

    /// <summary>
    /// An empty component that gives the tutorial field something to refer to; what the tests check
    /// is whether its object is active.
    /// </summary>
    private sealed class Marker : Component
    {
    }

    private sealed class RecordingAnalytics : AnalyticsService
    {
        public List<string> Events { get; } = [];

        /// <summary>
        /// The indexer throws if the event carries no level_index, so a missing key fails the test.
        /// </summary>
        public override void SendEventLog(string eventKey, Dictionary<string, object> additionData) =>
            Events.Add($"{eventKey} {additionData["level_index"]}");
    }

    /// <summary>
    /// Only text reads and writes are changed here. A finished save reaches its final name by a
    /// move, which is not counted, so tests count writes to the .tmp path.
    /// </summary>
    private sealed class FaultyFileStore : MemoryFileStore
    {
        private readonly Dictionary<string, int> writes = [];

        public string? FailReadsOf { get; set; }

        public bool FailWrites { get; set; }

        /// <summary>
        /// Gives 0 for a file that was never written.
        /// </summary>
        public int WritesTo(string file) => writes.GetValueOrDefault(file);

        public override string ReadAllText(string file) =>
            file == FailReadsOf ? throw new IOException("disk error") : base.ReadAllText(file);

        public override void WriteAllText(string file, string text)
        {
            // Throws before counting or storing, so a failed write leaves no trace in the store.
            if (FailWrites)
            {
                throw new IOException("disk full");
            }
            writes[file] = WritesTo(file) + 1;
            base.WriteAllText(file, text);
        }
    }
}
