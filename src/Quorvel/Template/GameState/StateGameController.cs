using System.Collections;
using Engine;
using Quorvel.Utils;

namespace Quorvel;

/// <summary>
/// Runs the game one level at a time: loads levels from the <see cref="LevelStorage"/>, tracks the game state,
/// announces each change through <see cref="StateChanged"/>, and remembers the last level won across runs.
/// </summary>
public class StateGameController : Component
{
    /// <summary>The preferences key of the last level won.</summary>
    public const string PlayerAchievedLevelKey = "PLAYER_ACHIEVED_LEVEL";

    /// <summary>Raised after every change of <see cref="CurrentState"/>; listeners read the state themselves.</summary>
    public event Action StateChanged = static () => { };

    private State currentState = State.Prepare;

    /// <summary>The levels played, in order.</summary>
    [Designer]
    public LevelStorage? levelStorage;

    private PlayerPrefPersistent.Int? playerAchievedLevelHandle;

    private GameSession? currentSession;

    private CoroutineRunner? levelLoadingRunner;

    // The game loop of the current session and the level it waits on, so a new start can stop it.
    private Routine? gameLoop;
    private LevelController? watchedLevel;
    private bool watchedLevelEnded;

    // Hides the component life state on purpose: the game state is what users of this type mean by State.
    /// <summary>Where the game stands.</summary>
    public new enum State
    {
        /// <summary>A level is loading or about to start.</summary>
        Prepare = 0,
        /// <summary>A level is being played.</summary>
        Playing = 1,
        /// <summary>Play is paused.</summary>
        Pause = 2,
        /// <summary>The level ended, won or lost.</summary>
        GameEnded = 3,
    }

    /// <summary>Where the game stands; setting it raises <c>StateChanged</c> when it changes.</summary>
    public State CurrentState
    {
        get => currentState;
        private set
        {
            if (currentState == value)
            {
                return;
            }
            currentState = value;
            StateChanged();
        }
    }

    /// <summary>The levels played.</summary>
    public LevelStorage? LevelStorage => levelStorage;

    /// <summary>Storage index of the last level won, kept in the preferences; -1 before the first win.</summary>
    #region achieved-level
    public PlayerPrefPersistent.Int playerAchievedLevel =>
        playerAchievedLevelHandle ??= new PlayerPrefPersistent.Int(Scene.Preferences, PlayerAchievedLevelKey, -1);
    #endregion

    /// <summary>The latest loaded level; null until the first level has loaded, never cleared after.</summary>
    public GameSession? CurrentSession => currentSession;

    /// <summary>Makes the routine runner levels are loaded through, under its own object.</summary>
    protected override void OnCreate()
    {
        levelLoadingRunner = CoroutineRunner.CreateCoroutineRunner(Scene, false);
        levelLoadingRunner.Transform.SetParent(Transform, keepWorldPose: false);
    }

    /// <summary>Loads and plays the level after the last one won, starting over after the last level.</summary>
    public void StartNextLevel()
    {
        if (levelStorage is null)
        {
            Scene.Log.Warning("LevelStorage is null");
            return;
        }
        // A stored value below -1 (hand-edited or damaged) reads as "nothing won yet": looping back cannot serve a
        // negative index. Wrapped here in long, so the level after the largest value does not overflow.
        long next = Math.Max(playerAchievedLevel.Value, -1) + 1L;
        int count = levelStorage.levelAssets.Count;
        int index = count == 0 ? 0 : (int)(next % count);
        StartLevel(levelStorage.GetLevel(index, LevelStorage.EndOfLevelBehaviour.LoopBack));
    }

    /// <summary>Loads and plays <paramref name="level"/>; dropped while another level is still loading.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="level"/> is null.</exception>
    /// <exception cref="InvalidOperationException">The controller's scene object has not been active yet.</exception>
    public void StartLevel(LevelAsset level)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (levelLoadingRunner is null)
        {
            throw new InvalidOperationException(
                $"{nameof(StateGameController)} on '{Name}' cannot load levels before its scene object is active.");
        }
        levelLoadingRunner.StartManagedCoroutine(CRLoadLevel(level), CoroutineRunner.InteruptBehaviour.Ignore);
    }

    /// <summary>Pauses play (and the level) while playing.</summary>
    public void Pause()
    {
        if (currentState != State.Playing)
        {
            return;
        }
        currentSession!.LevelController.PauseLevel();
        CurrentState = State.Pause;
    }

    /// <summary>Goes on playing (and the level) while paused.</summary>
    public void Resume()
    {
        if (currentState != State.Pause)
        {
            return;
        }
        currentSession!.LevelController.ResumeLevel();
        CurrentState = State.Playing;
    }

    private IEnumerator CRLoadLevel(LevelAsset level)
    {
        if (currentSession is not null)
        {
            // Nothing may keep waiting on a level that is about to go away.
            StopGameLoop();
            var unload = currentSession.LevelAsset.UnLoadLevelAsync(currentSession.LevelController);
            yield return new WaitUntil(unload.Finished);
        }
        var load = level.LoadLevelAsync();
        yield return new WaitUntil(load.Finished);
        var session = new GameSession(level, load.GetLevelController());
        // On the controller, not the runner, so the runner takes the next request as soon as this one has loaded.
        gameLoop = StartRoutine(CRGameLoop(session));
    }

    private IEnumerator CRGameLoop(GameSession session)
    {
        currentSession = session;
        CurrentState = State.Playing;
        watchedLevel = session.LevelController;
        watchedLevelEnded = false;
        watchedLevel.LevelEnded += HandleLevelEnded;
        while (!watchedLevelEnded)
        {
            yield return null;
        }
        StopWatchingLevel();
        gameLoop = null;
        CurrentState = State.GameEnded;
        if (session.LevelController.IsVictory())
        {
            RecordWin(session.LevelAsset);
        }
    }

    private void RecordWin(LevelAsset won)
    {
        if (levelStorage is null)
        {
            // A level started directly, without a storage, has no index to remember.
            Scene.Log.Warning("LevelStorage is null");
            return;
        }
        playerAchievedLevel.Value = levelStorage.GetLevelIndex(won);
    }

    private void HandleLevelEnded(LevelController level) => watchedLevelEnded = true;

    private void StopGameLoop()
    {
        StopRoutine(gameLoop);
        gameLoop = null;
        StopWatchingLevel();
    }

    private void StopWatchingLevel()
    {
        if (watchedLevel is not null)
        {
            watchedLevel.LevelEnded -= HandleLevelEnded;
            watchedLevel = null;
        }
    }
}
