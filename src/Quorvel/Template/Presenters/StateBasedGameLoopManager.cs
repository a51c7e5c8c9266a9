using Engine;

namespace Quorvel.Template;

/// <summary>Starts the first level before the first frame and wires the game-over screen back into the controller.</summary>
public class StateBasedGameLoopManager : Component
{
    /// <summary>The game controller driven; by default the scene's.</summary>
    [Designer]
    public StateGameController? gameController;

    /// <summary>The screen whose REPLAY and NEXT it answers.</summary>
    [Designer]
    public StateUIController? stateUI;

    // One answer per game-over screen: a second tap while the screen fades out, or while the chosen level loads,
    // would replace the level just started without any state change.
    private bool answered = true;

    /// <summary>Fills an empty <see cref="gameController"/> with the controller on this scene object, if there is one.</summary>
    public void ApplyDesignerDefaults() => gameController = gameController.OrOwn(this);

    /// <summary>Wires REPLAY to the same level and NEXT to the next.</summary>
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

    /// <summary>Starts the first level.</summary>
    protected override void OnStart() => gameController?.StartNextLevel();

    private void HandleStateUI()
    {
        var state = gameController!.CurrentState;
        if (state == StateGameController.State.GameEnded)
        {
            answered = false;
        }
        stateUI?.SetState(state);
    }

    // The replay button is always offered, the next button only after a win.
    private void HandleButtonGroup() => stateUI?.GameOverUI?.SetButtonGroup(true, gameController!.CurrentLevelWon());

    private void HandleReplay()
    {
        if (TakeAnswer() && gameController!.CurrentSession is { } session)
        {
            gameController.StartLevel(session.LevelAsset);
        }
    }

    private void HandleNext()
    {
        if (TakeAnswer())
        {
            gameController!.StartNextLevel();
        }
    }

    /// <summary>True for the first button tap on the screen shown at the end of a level.</summary>
    private bool TakeAnswer()
    {
        if (answered)
        {
            return false;
        }
        answered = true;
        return true;
    }
}
