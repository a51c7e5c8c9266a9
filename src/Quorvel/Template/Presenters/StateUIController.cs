using Engine;
using Quorvel.UI;

namespace Quorvel.Template;

/// <summary>Shows the game-over screen when the game has ended and hides it in every other state.</summary>
public class StateUIController : Component
{
    /// <summary>The game-over screen shown when a level ends.</summary>
    [Designer]
    public GameOverUI? gameOverUI;

    /// <summary>The game-over screen.</summary>
    public GameOverUI? GameOverUI => gameOverUI;

    /// <summary>Shows the game-over screen for <see cref="StateGameController.State.GameEnded"/> and hides it otherwise.</summary>
    public void SetState(StateGameController.State state)
    {
        if (gameOverUI?.GetComponent<IUIVisibilityController>() is not { } visibility)
        {
            return;
        }
        if (state == StateGameController.State.GameEnded)
        {
            visibility.Show();
        }
        else
        {
            visibility.Hide();
        }
    }
}
