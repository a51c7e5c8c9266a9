using Engine;
using Quorvel;
using Quorvel.UI;

namespace Quorvel.Showcase;

/// <summary>
/// Counts the yards won and lost since the scene started and keeps the run history, newest first, in the results
/// list: this session's runs, numbered from 1, above the shipped sample history, whose rows are marked as samples.
/// </summary>
public sealed class ShowcaseRecords : Component
{
    [Designer]
    public StateGameController? controller;

    [Designer]
    public RecycleListView? list;

    [Designer]
    public int sampleHistoryCount = 1000;

    private readonly List<RunResult> newestFirst = [];
    private float levelStartedAt;
    private Quorvel.GameSession? timedSession;
    private int nextNumber = 1;

    public int LevelsWon { get; private set; }

    public int LevelsLost { get; private set; }

    /// <summary>Every run in the list, newest first.</summary>
    public IReadOnlyList<RunResult> Results => newestFirst;

    public event Action<RunResult> ResultAdded = static _ => { };

    protected override void OnCreate()
    {
        var names = new List<string>();
        if (controller?.LevelStorage is { } storage)
        {
            foreach (var asset in storage.levelAssets)
            {
                names.Add(asset.Name);
            }
        }
        if (names.Count > 0)
        {
            var history = RunResult.SampleHistory(sampleHistoryCount, names);
            history.Reverse();
            newestFirst.AddRange(history);
        }
        list?.AppendData(newestFirst);
        if (controller is not null)
        {
            controller.StateChanged += HandleStateChanged;
        }
    }

    protected override void OnDestroyed()
    {
        if (controller is not null)
        {
            controller.StateChanged -= HandleStateChanged;
        }
    }

    // A yard chosen from the menu replaces the one being played without a change of state, so the clock follows the
    // loaded level itself; resuming from a pause keeps the same level and so the same clock.
    protected override void OnFrameUpdate() => RestartClockOnNewLevel();

    private void RestartClockOnNewLevel()
    {
        if (controller is { CurrentState: StateGameController.State.Playing, CurrentSession: { } session } && session != timedSession)
        {
            timedSession = session;
            levelStartedAt = Scene.Clock.Time;
        }
    }

    private void HandleStateChanged()
    {
        var c = controller!;
        RestartClockOnNewLevel();
        if (c.CurrentState != StateGameController.State.GameEnded || c.CurrentSession is not { } session)
        {
            return;
        }
        bool won = session.LevelController.IsVictory();
        if (won)
        {
            LevelsWon++;
        }
        else
        {
            LevelsLost++;
        }
        int index = c.LevelStorage?.GetLevelIndex(session.LevelAsset) ?? 0;
        var result = new RunResult(nextNumber++, index, session.LevelAsset.Name, won, MathF.Round(Scene.Clock.Time - levelStartedAt, 1));
        newestFirst.Insert(0, result);
        list?.InsertAt(0, result);
        ResultAdded(result);
    }
}
