using Engine;
using Engine.Rendering;

namespace Quorvel.Template;

/// <summary>Plays the win particle effect when a level has been won.</summary>
public class StateBasedWinParticleController : Component
{
    /// <summary>Played when a level is won.</summary>
    [Designer]
    public ParticleSystem? winParticle;

    /// <summary>The game controller followed; by default the scene's.</summary>
    [Designer]
    public StateGameController? gameController;

    /// <summary>Fills an empty <see cref="gameController"/> with the controller on this scene object, if there is one.</summary>
    public void ApplyDesignerDefaults() => gameController = gameController.OrOwn(this);

    /// <summary>Follows the controller's state.</summary>
    protected override void OnCreate()
    {
        gameController = this.ControllerOrWarn(gameController, "the win effect will not play");
        if (gameController is null)
        {
            return;
        }
        gameController.StateChanged += HandleStateChanged;
    }

    private void HandleStateChanged()
    {
        if (gameController!.CurrentState == StateGameController.State.GameEnded && gameController.CurrentLevelWon())
        {
            winParticle?.Play();
        }
    }
}
