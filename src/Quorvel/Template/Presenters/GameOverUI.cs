using Engine;
using Engine.UI;

namespace Quorvel.Template;

/// <summary>The game-over screen: a title and the replay and next buttons, whose clicks it raises as events.</summary>
public class GameOverUI : Component
{
    /// <summary>Raised when REPLAY is tapped.</summary>
    public event Action Replay = static () => { };

    /// <summary>Raised when NEXT is tapped.</summary>
    public event Action Next = static () => { };

    /// <summary>The REPLAY button.</summary>
    [Designer]
    public Button? replayButton;

    /// <summary>The NEXT button.</summary>
    [Designer]
    public Button? nextButton;

    /// <summary>The screen's title.</summary>
    [Designer]
    public Text? title;

    /// <summary>Shows <paramref name="title"/> as the screen's title.</summary>
    public void SetTitle(string title)
    {
        if (this.title is not null)
        {
            this.title.Content = title;
        }
    }

    /// <summary>Shows or hides each button's scene object.</summary>
    public void SetButtonGroup(bool enableReplay, bool enableNext)
    {
        replayButton?.SceneObject.SetActive(enableReplay);
        nextButton?.SceneObject.SetActive(enableNext);
    }

    /// <summary>Wires the buttons to <see cref="Replay"/> and <see cref="Next"/>.</summary>
    protected override void OnCreate()
    {
        Listen(replayButton, HandleReplayClicked);
        Listen(nextButton, HandleNextClicked);
    }

    private static void Listen(Button? button, Action handler)
    {
        if (button is null)
        {
            return;
        }
        // A copy of a live screen already holds the listener rebound to it; keep exactly one.
        button.OnClick.RemoveListener(handler);
        button.OnClick.AddListener(handler);
    }

    private void HandleReplayClicked() => Replay();

    private void HandleNextClicked() => Next();
}
