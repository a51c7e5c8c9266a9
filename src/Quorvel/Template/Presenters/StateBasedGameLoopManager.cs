using Engine;

namespace Quorvel.Template;

/// <summary>Starts the first level before the first frame and wires the game-over screen back into the controller.</summary>
public class StateBasedGameLoopManager : Component
{
    [Designer]
    public StateGameController? gameController;

    [Designer]
    public StateUIController? stateUI;

    /// <summary>Fills an empty <see cref="gameController"/> with the controller on this scene object, if there is one.</summary>
    public void ApplyDesignerDefaults() => gameController = gameController.OrOwn(this);

    protected override void OnCreate()
    {
        gameController = this.ControllerOrWarn(gameController, "the game will not start");
        if (gameController is null)
        {
            return;
        }
        gameController.StateChanged += HandleStateUI;
        gameController.StateChanged += HandleButtonGroup;
        if (stateUI?.GameOverUI is { } gameOver)
        {
            gameOver.Replay += HandleReplay;
            gameOver.Next += HandleNext;
        }
    }

    protected override void OnStart() => gameController?.StartNextLevel();

    private void HandleStateUI() => stateUI?.SetState(gameController!.CurrentState);

    // The replay button is always offered, the next button only after a win.
    private void HandleButtonGroup() => stateUI?.GameOverUI?.SetButtonGroup(true, gameController!.CurrentLevelWon());

    private void HandleReplay()
    {
        if (gameController!.CurrentSession is { } session)
        {
            gameController.StartLevel(session.LevelAsset);
        }
    }

    private void HandleNext() => gameController!.StartNextLevel();
}
