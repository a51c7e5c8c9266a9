/*
 * Builds a scene without a window in which tests drive a StateGameController frame by frame. The
 * constructor makes one template per level, each carrying a TestLevel, lists them in a
 * LevelStorage and hands that to the controller. Tests then start a level through the controller,
 * call Step so that loading can complete, and call Finish to end it with a chosen outcome.
 */
using Engine;

namespace Quorvel.Tests.Template;

/// <summary>A headless scene with three copyable levels in a storage and a game state controller.</summary>
internal sealed class FlowScene : IDisposable
{
    public const float Frame = 1f / 60f;

    public FlowScene(int levelCount = 3, bool withStorage = true, IFileStore? files = null)
    {
        Log = new MemoryLogSink();
        Scene = new Scene(new SceneOptions { LogSinks = [Log], Files = files });
        Storage = new LevelStorage();
        for (int i = 0; i < levelCount; i++)
        {
            var template = Scene.CreateTemplate($"Level{i}");
            template.AddComponent<TestLevel>();
            // Asset names count from one while templates and indices count from zero, so index 0
            // is the asset "Level_1".
            Storage.levelAssets.Add(new PrefabBasedLevelAsset(template, $"Level_{i + 1}"));
        }
        ControllerObject = Scene.CreateObject("Game");
        Controller = ControllerObject.AddComponent<StateGameController>(c => c.levelStorage = withStorage ? Storage : null);
        // Subscribed before a test can reach the controller, so Changes holds the full history
        // from the first change on.
        Controller.StateChanged += () => Changes.Add(Controller.CurrentState);
    }

    public Scene Scene { get; }

    public MemoryLogSink Log { get; }

    public LevelStorage Storage { get; }

    public SceneObject ControllerObject { get; }

    public StateGameController Controller { get; }

    /// <summary>Every state the controller changed to, in order.</summary>
    public List<StateGameController.State> Changes { get; } = [];

    /// <summary>
    /// Needs a current session, so it fails before the first level has finished loading.
    /// </summary>
    public TestLevel CurrentLevel => (TestLevel)Controller.CurrentSession!.LevelController;

    public int CurrentIndex => Storage.GetLevelIndex(Controller.CurrentSession!.LevelAsset);

    public LevelAsset Asset(int index) => Storage.levelAssets[index];

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Scene.Step(Frame);
        }
    }

    /// <summary>Ends the current level with the given outcome and lets the controller notice it.</summary>
    public void Finish(bool won)
    {
        // The outcome is set before the level ends, so IsVictory gives the right answer however
        // soon it is asked.
        CurrentLevel.won = won;
        CurrentLevel.EndLevel();
        Step();
    }

    /// <summary>
    /// Tests find a single level here after one load, although three templates carry a TestLevel
    /// too: templates are not counted, only loaded copies.
    /// </summary>
    public List<TestLevel> LiveLevels() => Scene.FindComponents<TestLevel>();

    public void Dispose() => Scene.Dispose();
}

/// <summary>
/// A level whose outcome a test can choose, and which records the pause and resume calls that reach
/// it.
/// </summary>
internal sealed class TestLevel : LevelController
{
    [Designer]
    public bool won = true;

    public List<string> Calls { get; } = [];

    public override void PauseLevel()
    {
        Calls.Add("pause");
        base.PauseLevel();
    }

    public override void ResumeLevel()
    {
        Calls.Add("resume");
        base.ResumeLevel();
    }

    public override bool IsVictory() => won;
}
