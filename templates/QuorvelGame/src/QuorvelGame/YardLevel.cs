using Engine;
using Engine.Physics;
using Engine.Rendering;
using Quorvel;

namespace QuorvelGame;

/// <summary>How a level ended.</summary>
public enum LevelOutcome
{
    Playing,
    Delivered,
    KnockedOver,
    TimeUp,
}

/// <summary>
/// The root of one level: won when the worker steps on the goal, lost when a sweeper touches him or the time runs out.
/// Everything in the level stops when it ends or pauses.
/// </summary>
public sealed class YardLevel : LevelController
{
    public const string LogTag = "yard";

    [Designer]
    public string title = "";

    [Designer]
    public float timeLimit = 20f;

    [Designer]
    public TriggerEvent? goal;

    [Designer]
    public List<Sweeper> sweepers = [];

    [Designer]
    public WorkerSteering? worker;

    /// <summary>The way to the goal, in world space, for the trail and the autopilot.</summary>
    [Designer]
    public List<Waypoint> route = [];

    /// <summary>The shared win effect, moved onto this level's goal when the level starts.</summary>
    [Designer]
    public ParticleSystem? winEffect;

    /// <summary>The game's tagged log lines; <see cref="GameScene"/> switches the tag on.</summary>
    #region level-logger
    private readonly InternalLogger logger = new(enableLogger: true, tag: LogTag);
    #endregion

    private Action<Collider>? onGoal;
    private Action<Collider>? onHit;
    private bool paused;

    public LevelOutcome Outcome { get; private set; }

    public float TimeLeft { get; private set; }

    public override bool IsVictory() => Outcome == LevelOutcome.Delivered;

    public override void PauseLevel()
    {
        paused = true;
        Freeze(true);
        base.PauseLevel();
    }

    public override void ResumeLevel()
    {
        paused = false;
        Freeze(Outcome != LevelOutcome.Playing);
        base.ResumeLevel();
    }

    protected override void OnCreate()
    {
        logger.AttachTo(Scene);
        TimeLeft = timeLimit;
        onGoal = _ => Finish(LevelOutcome.Delivered);
        onHit = _ => Finish(LevelOutcome.KnockedOver);
        if (goal is not null)
        {
            goal.OnTriggerEnteredEvent += onGoal;
        }
        foreach (var sweeper in sweepers)
        {
            if (sweeper.touch is { } touch)
            {
                touch.OnTriggerEnteredEvent += onHit;
            }
        }
    }

    protected override void OnStart()
    {
        if (winEffect is not null && goal is not null)
        {
            winEffect.Stop(clear: true);
            winEffect.Transform.Position = goal.Transform.Position + new System.Numerics.Vector3(0f, 0.8f, 0f);
        }
        logger.Log($"Level '{title}' started: {timeLimit:0.#} s to deliver.");
        StartLevel();
    }

    protected override void OnFrameUpdate()
    {
        if (Outcome != LevelOutcome.Playing || paused)
        {
            return;
        }
        TimeLeft = MathF.Max(0f, TimeLeft - Scene.Clock.DeltaTime);
        if (TimeLeft <= 0f)
        {
            Finish(LevelOutcome.TimeUp);
        }
    }

    protected override void OnDestroyed()
    {
        if (goal is not null)
        {
            goal.OnTriggerEnteredEvent -= onGoal;
        }
        foreach (var sweeper in sweepers)
        {
            if (sweeper.touch is { } touch)
            {
                touch.OnTriggerEnteredEvent -= onHit;
            }
        }
    }

    #region level-outcome
    private void Finish(LevelOutcome outcome)
    {
        if (Outcome != LevelOutcome.Playing)
        {
            return;
        }
        Outcome = outcome;
        logger.Log($"Level '{title}' ended: {outcome}, {TimeLeft:0.0} s left.");
        Freeze(true);
        EndLevel();
    }
    #endregion

    private void Freeze(bool frozen)
    {
        if (worker is not null)
        {
            worker.Enabled = !frozen;
        }
        foreach (var sweeper in sweepers)
        {
            sweeper.Enabled = !frozen;
        }
    }
}
