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

    private StateGameController? gameController => _gameController ??= GetComponent<StateGameController>();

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
        subscribed = gameController;
        if (subscribed is null)
        {
            Scene.Log.Warning($"{nameof(StateBasedLevelEndSoundFX)} on '{Name}' has no game controller; no level-end sound will play.");
            return;
        }
        subscribed.StateChanged += OnStateChanged;
    }

    protected override void OnDestroyed()
    {
        if (subscribed is not null)
        {
            subscribed.StateChanged -= OnStateChanged;
            subscribed = null;
        }
    }
}
