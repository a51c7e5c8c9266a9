/*
 * On creation it subscribes to a game controller's state changes, plays one of two sounds when the
 * state becomes GameEnded, and detaches on destruction.
 */
using Engine;
using Engine.Audio;

namespace Quorvel.Template;

/// <summary>Plays the win or the lose sound when a level ends.</summary>
public class StateBasedLevelEndSoundFX : Component
{
    [Designer]
    public StateGameController? _gameController;

    [Designer]
    public AudioSource? winSound;

    [Designer]
    public AudioSource? loseSound;

    // The controller this component subscribed to, so it unsubscribes from the same one.
    private StateGameController? subscribed;

    /// <summary>
    /// Searches this object only while the field is null, and again on the next read if nothing was
    /// found.
    /// </summary>
    private StateGameController? gameController => _gameController ??= GetComponent<StateGameController>();

    /// <summary>
    /// Without a current session CurrentLevelWon is false, so the lose sound is chosen; an unset
    /// sound is skipped.
    /// </summary>
    public void OnStateChanged()
    {
        if (gameController is not { CurrentState: StateGameController.State.GameEnded } controller)
        {
            return;
        }
        (controller.CurrentLevelWon() ? winSound : loseSound)?.Play();
    }

    protected override void OnCreate()
    {
        subscribed = _gameController = this.ControllerOrWarn(_gameController, "no level-end sound will play");
        if (subscribed is null)
        {
            return;
        }
        subscribed.StateChanged += OnStateChanged;
    }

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
