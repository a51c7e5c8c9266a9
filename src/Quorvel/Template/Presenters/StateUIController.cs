using Engine;
using Quorvel.UI;

namespace Quorvel.Template;

/// <summary>Shows the game-over screen when the game has ended and hides it in every other state.</summary>
public class StateUIController : Component
{
    [Designer]
    public GameOverUI? gameOverUI;

    public GameOverUI? GameOverUI => gameOverUI;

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
