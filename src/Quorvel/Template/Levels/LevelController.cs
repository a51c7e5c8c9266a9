using Engine;

namespace Quorvel;

/// <summary>
/// Root component of a level. It announces start, end, pause and resume; a game's level derives from it,
/// reports its outcome through <see cref="IsVictory"/> and calls <see cref="EndLevel"/> when play is over.
/// </summary>
public class LevelController : Component
{
    public event Action<LevelController> LevelEnded = static _ => { };

    public event Action<LevelController> LevelStarted = static _ => { };

    public event Action<LevelController> LevelPaused = static _ => { };

    public event Action<LevelController> LevelResumed = static _ => { };

    public virtual void StartLevel() => LevelStarted(this);

    public virtual void EndLevel() => LevelEnded(this);

    public virtual void PauseLevel() => LevelPaused(this);

    public virtual void ResumeLevel() => LevelResumed(this);

    /// <summary>Whether the level was won; the base level always counts as won.</summary>
    public virtual bool IsVictory() => true;
}
