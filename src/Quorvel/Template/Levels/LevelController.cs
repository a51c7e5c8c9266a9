using Engine;

namespace Quorvel;

/// <summary>
/// Root component of a level. It announces start, end, pause and resume; a game's level derives from it,
/// reports its outcome through <see cref="IsVictory"/> and calls <see cref="EndLevel"/> when play is over.
/// </summary>
public class LevelController : Component
{
    /// <summary>Raised by <see cref="EndLevel"/>.</summary>
    public event Action<LevelController> LevelEnded = static _ => { };

    /// <summary>Raised by <see cref="StartLevel"/>.</summary>
    public event Action<LevelController> LevelStarted = static _ => { };

    /// <summary>Raised by <see cref="PauseLevel"/>.</summary>
    public event Action<LevelController> LevelPaused = static _ => { };

    /// <summary>Raised by <see cref="ResumeLevel"/>.</summary>
    public event Action<LevelController> LevelResumed = static _ => { };

    /// <summary>Starts the level; the game controller calls it once the level is loaded.</summary>
    public virtual void StartLevel() => LevelStarted(this);

    /// <summary>Ends the level; a level calls it when it is won or lost, and the game controller then asks <c>IsVictory</c>.</summary>
    public virtual void EndLevel() => LevelEnded(this);

    /// <summary>Pauses the level; the game controller calls it when play pauses.</summary>
    public virtual void PauseLevel() => LevelPaused(this);

    /// <summary>Goes on with the level; the game controller calls it when play resumes.</summary>
    public virtual void ResumeLevel() => LevelResumed(this);

    /// <summary>Whether the level was won; the base level always counts as won.</summary>
    public virtual bool IsVictory() => true;
}
