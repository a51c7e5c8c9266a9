/*
 * Writes game state into the HUD texts, partly from events and partly by polling. OnCreate
 * subscribes to the controller's state changes and to new results, and OnDestroyed undoes both. A
 * state change or a new session leads to ShowYard, while a result leads to HandleResult, which
 * updates the score and fills in the game-over card. Each text is optional, and a missing one is
 * skipped.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Quorvel;
using Quorvel.Template;

namespace Quorvel.Showcase;

/// <summary>Keeps the on-screen texts in step with the game: the yard being played, the score and the game-over card.</summary>
public sealed class HudPresenter : Component
{
    [Designer]
    public StateGameController? controller;

    [Designer]
    public ShowcaseRecords? records;

    [Designer]
    public Text? levelTitle;

    [Designer]
    public Text? levelName;

    [Designer]
    public Text? score;

    [Designer]
    public GameOverUI? gameOver;

    [Designer]
    public Text? gameOverDetail;

    [Designer]
    public Image? gameOverBadge;

    /// <summary>
    /// The session whose yard is on screen; OnFrameUpdate compares against it so that the texts are
    /// rewritten once per session and not every frame.
    /// </summary>
    private GameSession? shownSession;

    [Designer]
    public Text? gameOverBadgeText;

    /// <summary>
    /// The controller and records must be assigned before this runs, as nothing subscribes to them
    /// later. The score is written once here so that it is right before any result arrives.
    /// </summary>
    protected override void OnCreate()
    {
        if (controller is not null)
        {
            controller.StateChanged += HandleStateChanged;
        }
        if (records is not null)
        {
            records.ResultAdded += HandleResult;
        }
        ShowScore();
    }

    // A yard chosen from the menu replaces the one being played without a change of state: follow the level itself.
    protected override void OnFrameUpdate()
    {
        if (controller is { CurrentState: StateGameController.State.Playing, CurrentSession: { } session } && session != shownSession)
        {
            ShowYard();
        }
    }

    protected override void OnDestroyed()
    {
        if (controller is not null)
        {
            controller.StateChanged -= HandleStateChanged;
        }
        if (records is not null)
        {
            records.ResultAdded -= HandleResult;
        }
    }

    private void HandleStateChanged() => ShowYard();

    private void ShowYard()
    {
        // Outside the Playing state nothing is touched, so the last yard's title and name stay up
        // behind the game-over card.
        if (controller is not { CurrentSession: { } session, LevelStorage: { } storage } c || c.CurrentState != StateGameController.State.Playing)
        {
            return;
        }
        shownSession = session;
        // The index counts from zero and the title from one: index 0 in a list of five reads "YARD
        // 1 OF 5".
        int index = storage.GetLevelIndex(session.LevelAsset);
        if (levelTitle is not null)
        {
            levelTitle.Content = string.Create(CultureInfo.InvariantCulture, $"YARD {index + 1} OF {storage.levelAssets.Count}");
        }
        if (levelName is not null)
        {
            levelName.Content = session.LevelAsset.Name;
        }
    }

    /// <summary>
    /// The score is read back from the records, not from the result passed in, so the totals must
    /// already include this run when the event is raised.
    /// </summary>
    private void HandleResult(RunResult result)
    {
        ShowScore();
        gameOver?.SetTitle(result.Won ? "Yard cleared!" : "Caught!");
        if (gameOverDetail is not null)
        {
            // The invariant culture keeps a point as the decimal mark on every system, so 12.34
            // seconds reads "12.3 s".
            gameOverDetail.Content = result.Won
                ? string.Create(CultureInfo.InvariantCulture, $"{result.YardName} in {result.Seconds:0.0} s")
                : "The guard got you.\nSneak past when it looks away.";
        }
        if (gameOverBadge is not null)
        {
            gameOverBadge.Color = result.Won ? ShowcaseLook.Teal : ShowcaseLook.Coral;
        }
        if (gameOverBadgeText is not null)
        {
            gameOverBadgeText.Content = result.Won ? "WIN" : "OUT";
        }
    }

    private void ShowScore()
    {
        if (score is not null && records is not null)
        {
            score.Content = string.Create(CultureInfo.InvariantCulture, $"WON {records.LevelsWon}\nLOST {records.LevelsLost}");
        }
    }
}
