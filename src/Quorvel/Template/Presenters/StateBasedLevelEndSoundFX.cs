using Engine;
using Engine.Audio;

namespace Quorvel.Template;

/// <summary>Plays the win or the lose sound when a level ends.</summary>
public class StateBasedLevelEndSoundFX : Component
{
    /// <summary>The game controller followed; by default the scene's.</summary>
    [Designer]
    public StateGameController? _gameController;

    /// <summary>Played when a level is won.</summary>
    [Designer]
    public AudioSource? winSound;

    /// <summary>Played when a level is lost.</summary>
    [Designer]
    public AudioSource? loseSound;

    // The controller this component subscribed to, so it unsubscribes from the same one.
    private StateGameController? subscribed;

    /// <summary>
    /// Searches this object only while the field is null, and again on the next read if nothing was
    /// found.
    /// </summary>
    private StateGameController? gameController => _gameController ??= GetComponent<StateGameController>();

    /// <summary>Plays the win or lose sound when a level ends.</summary>
    public void OnStateChanged()
    {
        if (gameController is not { CurrentState: StateGameController.State.GameEnded } controller)
        {
            return;
        }
        (controller.CurrentLevelWon() ? winSound : loseSound)?.Play();
    }

    /// <summary>Follows the controller's state.</summary>
    protected override void OnCreate()
    {
        subscribed = _gameController = this.ControllerOrWarn(_gameController, "no level-end sound will play");
        if (subscribed is null)
        {
            return;
        }
        subscribed.StateChanged += OnStateChanged;
    }

    /// <summary>Stops following.</summary>
    protected override void OnDestroyed()
    {
        // Stays null when creation found no controller, leaving nothing to detach.
        if (subscribed is not null)
        {
            subscribed.StateChanged -= OnStateChanged;
            subscribed = null;
        }
    }
}
