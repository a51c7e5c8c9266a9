/*
 * Tallies results by listening to the state controller from creation to destruction; each change
 * into the ended state adds one to either count. The controller must be assigned before the
 * creation hook runs, or nothing is counted.
 */
using Engine;
using Quorvel;

namespace QuorvelGame;

/// <summary>Counts the levels won and lost in this run, from the game state.</summary>
public sealed class GameRecords : Component
{
    [Designer]
    public StateGameController? controller;

    public int LevelsWon { get; private set; }

    public int LevelsLost { get; private set; }

    protected override void OnCreate()
    {
        if (controller is not null)
        {
            controller.StateChanged += HandleStateChanged;
        }
    }

    protected override void OnDestroyed()
    {
        if (controller is not null)
        {
            controller.StateChanged -= HandleStateChanged;
        }
    }

    private void HandleStateChanged()
    {
        if (controller!.CurrentState != StateGameController.State.GameEnded)
        {
            return;
        }
        // Comparing with true makes a missing session count as a loss.
        if (controller.CurrentSession?.LevelController.IsVictory() == true)
        {
            LevelsWon++;
        }
        else
        {
            LevelsLost++;
        }
    }
}
