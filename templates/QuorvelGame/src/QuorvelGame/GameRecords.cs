using Engine;
using Quorvel;
using Quorvel.Utils;

namespace QuorvelGame;

/// <summary>
/// Counts the levels won and lost in this run, from the game state, and the parcels delivered in every run so far: the
/// score, kept in the preferences, that the HUD shows.
/// </summary>
public sealed class GameRecords : Component
{
    /// <summary>The preferences key of <see cref="Score"/>.</summary>
    public const string ScoreKey = "PARCELS_DELIVERED";

    [Designer]
    public StateGameController? controller;

    private SavedValue<int>? score;

    #region saved-score
    /// <summary>Parcels delivered in every run so far; anything bound to it shows each delivery at once.</summary>
    public SavedValue<int> Score => score ??= new SavedValue<int>(new PlayerPrefPersistent.Int(Scene.Preferences, ScoreKey, 0));
    #endregion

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
        if (controller.CurrentSession?.LevelController.IsVictory() == true)
        {
            LevelsWon++;
            Score.Value++;
        }
        else
        {
            LevelsLost++;
        }
    }
}
