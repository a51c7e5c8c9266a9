/*
 * Breaks the disk under a running game and checks both the money still in memory and the text left
 * on disk. A test writes its starting files, starts the game through SaveGame, and causes the
 * failure either with store.Fault or by deleting or replacing the real folder. HeadlessHost then
 * runs the scene until autosaves come due. Checks read the disk with plain File calls, so an
 * injected fault does not touch them. Start quits the previous run, which saves, and clears the
 * log, so what an autosave wrote or warned about has to be checked before the next Start.
 */
using Engine;
using Engine.Hosting;

namespace FuneralHome.Tests.Reliability;

/// <summary>
/// The disk failing under a running game: a read-only folder, a full disk, a failed move, the save folder deleted or
/// taken by a file. The game keeps playing, says so once, never damages the last good save, and saves again as
/// soon as it can.
/// </summary>
public sealed class SaveFaultTests : IDisposable
{
    private const string GoodSave = """{"income":60,"savedGraves":[{"name":"Grave1","status":1}]}""";

    private readonly FaultyDiskStore store;
    private readonly SaveGame game;

    public SaveFaultTests()
    {
        // The store and the game must share this folder. SaveGame creates it at once, so a test
        // can write files before Start.
        var folder = Path.Combine(Path.GetTempPath(), "funeral-faults-" + Guid.NewGuid().ToString("N"));
        store = new FaultyDiskStore(folder);
        game = new SaveGame(store, folder);
    }

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(DiskFault.ReadOnly)]
    [InlineData(DiskFault.Full)]
    [InlineData(DiskFault.FinalMoveFails)]
    public void FailingDiskWarnsOnceKeepsTheLastGoodSaveAndSavesAgainWhenItCan(DiskFault fault)
    {
        File.WriteAllText(game.SavePath, GoodSave);
        game.Start(autoSaveSeconds: 5f);
        var host = new HeadlessHost(game.Scene);

        store.Fault = fault;
        // Changed after the fault is set, so the preferences have something to write and fail too,
        // which accounts for the second warning.
        game.Scene.Preferences.SetInt("level", 2);
        for (int second = 0; second < 60; second++)
        {
            game.Counter.ChangeIncome(1);
            host.RunSeconds(1);
        }

        // 60 seconds with an autosave every 5 make 12 attempts, yet each of the two files is
        // warned about once.
        Assert.True(store.FailedCalls >= 12);
        Assert.Equal(120, game.Counter.CurrentIncome);
        var warnings = game.Warnings.ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains(game.SavePath, StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("Preferences", StringComparison.Ordinal));
        Assert.Equal(60, LastGoodSaveOnDisk().Income);

        store.Fault = DiskFault.None;
        // One autosave interval, enough for the next periodic save to write 60 + 60 = 120 without
        // a quit.
        host.RunSeconds(5);
        Assert.Equal(120, LastGoodSaveOnDisk().Income);
        Assert.Equal(2, game.Warnings.Count());

        game.Start();
        Assert.Equal(120, game.Counter.CurrentIncome);
        Assert.Equal(2, game.Scene.Preferences.GetInt("level"));
        Assert.Empty(game.Warnings);
    }

    [Fact]
    public void SaveFolderDeletedWhileRunningIsMadeAgainAtTheNextSave()
    {
        File.WriteAllText(game.SavePath, GoodSave);
        game.Start(autoSaveSeconds: 5f);
        var host = new HeadlessHost(game.Scene);

        Directory.Delete(game.Folder, recursive: true);
        game.Counter.ChangeIncome(15);
        game.Scene.Preferences.SetInt("level", 3);
        // One second past the 5-second interval, so the save comes from the timer.
        host.RunSeconds(6);

        Assert.Empty(game.Warnings);
        Assert.Equal(75, LastGoodSaveOnDisk().Income);
        game.Start();
        Assert.Equal(75, game.Counter.CurrentIncome);
        Assert.Equal(3, game.Scene.Preferences.GetInt("level"));
    }

    [Fact]
    public void SaveFolderTakenByAFileWarnsAndSavesOnceItIsFree()
    {
        File.WriteAllText(game.SavePath, GoodSave);
        game.Start(autoSaveSeconds: 5f);
        var host = new HeadlessHost(game.Scene);

        // A real obstruction instead of an injected fault: the folder's path now names a file, so
        // nothing can be created under it.
        Directory.Delete(game.Folder, recursive: true);
        File.WriteAllText(game.Folder, "in the way");
        game.Counter.ChangeIncome(15);
        host.RunSeconds(30);

        Assert.Equal(75, game.Counter.CurrentIncome);
        Assert.Contains(game.SavePath, Assert.Single(game.Warnings));

        File.Delete(game.Folder);
        host.RunSeconds(5);
        Assert.Equal(75, LastGoodSaveOnDisk().Income);
    }

    [Fact]
    public void ReadOnlyFolderAtStartStillLoadsAndPlays()
    {
        File.WriteAllText(game.SavePath, "{ broken");
        File.WriteAllText(game.BackupPath, GoodSave);
        // Set before Start, so moving the broken main file aside fails as well.
        store.Fault = DiskFault.ReadOnly;

        game.Start(autoSaveSeconds: 5f);
        new HeadlessHost(game.Scene).RunSeconds(30);

        Assert.Equal(60, game.Counter.CurrentIncome);
        Assert.False(game.Tutorial.ActiveSelf);
        // One warning for the broken file that could not be moved aside, one for the saves that cannot be written.
        Assert.Equal(2, game.Warnings.Count());
        Assert.Equal("{ broken", File.ReadAllText(game.SavePath));
    }

    [Fact]
    public void UnreadableFileThatCannotBeMovedAsideNeverReplacesTheLoadedBackup()
    {
        // The escape is half of a surrogate pair, which makes the name unreadable. Income 9 would
        // show up if this file were loaded instead of the backup's 60.
        File.WriteAllText(game.SavePath, """{"income":9,"savedGraves":[{"name":"\ud800","status":1}]}""");
        File.WriteAllText(game.BackupPath, GoodSave);
        store.Fault = DiskFault.SetAsideFails;

        game.Start();
        game.Counter.ChangeIncome(5);
        game.Stop();

        // Moving the unreadable main file over the backup during the save would destroy the only
        // good copy.
        Assert.Equal(GoodSave, File.ReadAllText(game.BackupPath));
        Assert.Equal(65, SavedData.FromJson(File.ReadAllText(game.SavePath)).Income);
        game.Start();
        Assert.Equal(65, game.Counter.CurrentIncome);
        Assert.Empty(game.Warnings);
    }

    [Fact]
    public void AFaultThatEscapesTheHostLoopStillGetsTheQuitSave()
    {
        File.WriteAllText(game.SavePath, GoodSave);
        game.Start();

        // No frame runs in here, so the 67 on disk cannot come from an autosave.
        var fault = Assert.Throws<InvalidOperationException>(() => Quorvel.Host.FaultSave.Run(game.Scene, () =>
        {
            game.Counter.ChangeIncome(7);
            throw new InvalidOperationException("the engine broke");
        }));

        Assert.Equal("the engine broke", fault.Message);
        Assert.Equal(67, LastGoodSaveOnDisk().Income);
    }

    /// <summary>What the next start would load: the save file, or its backup when a write stopped between its moves.</summary>
    private SavedData LastGoodSaveOnDisk() =>
        SavedData.FromJson(File.ReadAllText(File.Exists(game.SavePath) ? game.SavePath : game.BackupPath));
}
