namespace FuneralHome.Tests.Reliability;

/// <summary>
/// The process dying at each step of a save in turn (the moments a random kill rarely hits): the next start loads
/// the save that was being replaced or the one being written, never an older one, never the default text once a
/// save completed, and never complains.
/// </summary>
public sealed class CrashPointTests : IDisposable
{
    private const string FirstSave = """{"income":60,"savedGraves":[{"name":"Grave1","status":1}]}""";

    private readonly CrashingDiskStore store;
    private readonly SaveGame game;

    public CrashPointTests()
    {
        var folder = Path.Combine(Path.GetTempPath(), "funeral-crash-" + Guid.NewGuid().ToString("N"));
        store = new CrashingDiskStore(folder);
        game = new SaveGame(store, folder);
    }

    public void Dispose() => game.Dispose();

    public static TheoryData<int> SaveSteps() => [1, 2, 3, 4, 5];

    [Theory]
    [MemberData(nameof(SaveSteps))]
    public void DyingAtAnyStepOfASaveLeavesTheLastCompletedOneOrTheNewOne(int step)
    {
        File.WriteAllText(game.SavePath, FirstSave);
        game.Start();
        game.Counter.ChangeIncome(15);
        game.Saver.SaveData();
        game.Counter.ChangeIncome(25);
        int before = store.Changes;

        store.CrashAt = before + step;
        bool died = Crashes(game.Saver.SaveData);
        int stepsOfASave = died ? -1 : store.Changes - before;
        game.Abandon();
        store.CrashAt = 0;
        game.Start();

        Assert.Empty(game.Warnings);
        Assert.False(game.Tutorial.ActiveSelf);
        Assert.Equal(died ? 75 : 100, game.Counter.CurrentIncome);
        if (!died)
        {
            // Past the last step: the save finished, so every step of it was tried above.
            Assert.True(step > stepsOfASave);
        }
    }

    [Theory]
    [MemberData(nameof(SaveSteps))]
    public void DyingDuringTheFirstSaveEverStartsAgainFromTheDefaultText(int step)
    {
        game.Start();
        game.Counter.ChangeIncome(5);

        store.CrashAt = store.Changes + step;
        bool died = Crashes(game.Saver.SaveData);
        game.Abandon();
        store.CrashAt = 0;
        game.Start();

        Assert.Empty(game.Warnings);
        Assert.Equal(died ? 100 : 105, game.Counter.CurrentIncome);
        Assert.Equal(died, game.Tutorial.ActiveSelf);
    }

    private static bool Crashes(Action action)
    {
        try
        {
            action();
            return false;
        }
        catch (SimulatedCrash)
        {
            return true;
        }
    }
}
