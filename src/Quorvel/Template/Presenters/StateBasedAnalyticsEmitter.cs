using Engine;
using Quorvel.Analytics;

namespace Quorvel.Template;

/// <summary>Reports level start, win and loss to the analytics manager, when there is one.</summary>
public class StateBasedAnalyticsEmitter : Component
{
    /// <summary>The game controller followed; by default the scene's.</summary>
    [Designer]
    public StateGameController? gameController;

    /// <summary>Fills an empty <see cref="gameController"/> with the controller on this scene object, if there is one.</summary>
    public void ApplyDesignerDefaults() => gameController = gameController.OrOwn(this);

    /// <summary>Follows the controller's state to send level events.</summary>
    protected override void OnCreate()
    {
        gameController = this.ControllerOrWarn(gameController, "nothing will be reported");
        if (gameController is null)
        {
            return;
        }
        gameController.StateChanged += HandleLevelStarted;
        gameController.StateChanged += HandleLevelEnded;
    }

    private void HandleLevelStarted()
    {
        #region analytics-service
        if (gameController!.CurrentState == StateGameController.State.Playing && Service<AnalyticsManager>() is { } manager && manager.IsAlive())
        {
            manager.LevelStarted(gameController.CurrentLevelIndex());
        }
        #endregion
    }

    private void HandleLevelEnded()
    {
        if (gameController!.CurrentState != StateGameController.State.GameEnded || Service<AnalyticsManager>() is not { } manager
            || !manager.IsAlive())
        {
            return;
        }
        int levelIndex = gameController.CurrentLevelIndex();
        if (gameController.CurrentLevelWon())
        {
            manager.LevelAchieved(levelIndex);
        }
        else
        {
            manager.LevelFailed(levelIndex);
        }
    }
}
