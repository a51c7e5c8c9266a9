using System.Globalization;
using Engine;
using Engine.UI;
using Quorvel;

namespace QuorvelGame;

/// <summary>
/// Shows the level being played and its time left, and words the game-over screen for how the level ended. The
/// screen itself is shown and hidden by the framework's state presenters.
/// </summary>
public sealed class HudPresenter : Component
{
    [Designer]
    public StateGameController? controller;

    [Designer]
    public Text? levelTitle;

    [Designer]
    public Text? timer;

    [Designer]
    public Quorvel.Template.GameOverUI? gameOver;

    [Designer]
    public Text? gameOverDetail;

    private int shownSeconds = -1;

    protected override void OnCreate()
    {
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

    protected override void OnFrameUpdate()
    {
        if (controller?.CurrentSession?.LevelController is not YardLevel level || timer is null)
        {
            return;
        }
        // Rewritten only when the shown number changes, so a steady frame builds no strings.
        int seconds = (int)MathF.Ceiling(level.TimeLeft);
        if (seconds != shownSeconds)
        {
            shownSeconds = seconds;
            timer.Content = string.Create(CultureInfo.InvariantCulture, $"{seconds} s");
        }
    }

    private void HandleStateChanged()
    {
        if (controller!.CurrentSession?.LevelController is not YardLevel level)
        {
            return;
        }
        int index = controller.LevelStorage?.GetLevelIndex(controller.CurrentSession.LevelAsset) ?? 0;
        int count = controller.LevelStorage?.levelAssets.Count ?? 1;
        if (levelTitle is not null)
        {
            levelTitle.Content = string.Create(CultureInfo.InvariantCulture, $"LEVEL {index + 1}/{count}  {level.title}");
        }
        if (controller.CurrentState != StateGameController.State.GameEnded)
        {
            return;
        }
        gameOver?.SetTitle(level.Outcome == LevelOutcome.Delivered ? "DELIVERED!" : "TRY AGAIN");
        if (gameOverDetail is not null)
        {
            gameOverDetail.Content = level.Outcome switch
            {
                LevelOutcome.Delivered => string.Create(CultureInfo.InvariantCulture,
                    $"With {MathF.Ceiling(level.TimeLeft)} s to spare.{(index + 1 < count ? " On to the next yard!" : " Every yard done!")}"),
                LevelOutcome.KnockedOver => "A barrel knocked you over.",
                _ => "Time ran out before the parcel arrived.",
            };
        }
    }
}
