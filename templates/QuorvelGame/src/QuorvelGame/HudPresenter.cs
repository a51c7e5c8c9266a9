using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Quorvel;
using Quorvel.Utils;

namespace QuorvelGame;

/// <summary>
/// Shows the level being played, its time left and the hint that fits the moment, pops a "GO!" at each start, and words
/// the game-over screen for how the level ended. The screen itself is shown and hidden by the framework's presenters.
/// </summary>
public sealed class HudPresenter : Component
{
    public const string DefaultHint = "Drag anywhere or use WASD / the arrow keys.\nCarry the parcel to the flag, and mind the barrels!";
    public const string HurryHint = "Hurry, the time is nearly up!";
    public const string BarrelHint = "Watch out, a barrel is coming!";

    /// <summary>Seconds left from which the hint asks the player to hurry.</summary>
    public const float HurrySeconds = 5f;

    /// <summary>A barrel nearer than this to the worker gets a warning.</summary>
    public const float BarrelWarningMetres = 3f;

    /// <summary>Seconds the "GO!" banner takes to pop up and fade.</summary>
    public const float BannerSeconds = 1.1f;

    [Designer]
    public StateGameController? controller;

    [Designer]
    public Text? levelTitle;

    [Designer]
    public Text? timer;

    [Designer]
    public Text? score;

    [Designer]
    public GameRecords? records;

    [Designer]
    public Quorvel.Template.GameOverUI? gameOver;

    [Designer]
    public Text? gameOverDetail;

    [Designer]
    public Text? hint;

    [Designer]
    public Text? banner;

    private int shownSeconds = -1;
    private QueryVariable<string>? hintText;
    private Routine? bannerPop;
    private GameSession? bannerSession;
    private IDisposable? scoreBinding;

    protected override void OnCreate()
    {
        // The first condition that holds picks the hint; with none, the default one.
        #region hint-query
        hintText = new QueryVariableBuilder<string>()
            .AddConditional(HurryHint, () => Playing is { TimeLeft: < HurrySeconds })
            .AddConditional(BarrelHint, BarrelNear)
            .Fallback(DefaultHint)
            .QueryVariable;
        #endregion
        if (banner is not null)
        {
            banner.SceneObject.SetActive(false);
        }
        if (controller is not null)
        {
            controller.StateChanged += HandleStateChanged;
        }
    }

    protected override void OnStart()
    {
        #region score-binding
        // The label follows the saved score: written now, then once per delivery, never polled.
        if (records is not null && score is not null)
        {
            var label = score;
            scoreBinding = records.Score.Bind(delivered => label.Content = string.Create(CultureInfo.InvariantCulture, $"Delivered: {delivered}"));
        }
        #endregion
    }

    protected override void OnDestroyed()
    {
        scoreBinding?.Dispose();
        if (controller is not null)
        {
            controller.StateChanged -= HandleStateChanged;
        }
    }

    protected override void OnFrameUpdate()
    {
        #region hint-every-frame
        // The candidates are constant strings: comparing references is enough, and a steady frame allocates nothing.
        if (hint is not null && hintText is not null && !ReferenceEquals(hint.Content, hintText.Value))
        {
            hint.Content = hintText.Value;
        }
        #endregion
        if (controller?.CurrentSession?.LevelController is not YardLevel level || timer is null)
        {
            return;
        }
        // Rewritten only when the shown number changes, so a steady frame builds no strings.
        int seconds = (int)MathF.Ceiling(level.TimeLeft);
        if (seconds != shownSeconds)
        {
            shownSeconds = seconds;
            timer.Content = string.Create(CultureInfo.InvariantCulture, $"{seconds} s");
        }
    }

    private void HandleStateChanged()
    {
        if (controller!.CurrentSession?.LevelController is not YardLevel level)
        {
            return;
        }
        int index = controller.LevelStorage?.GetLevelIndex(controller.CurrentSession.LevelAsset) ?? 0;
        int count = controller.LevelStorage?.levelAssets.Count ?? 1;
        if (levelTitle is not null)
        {
            levelTitle.Content = string.Create(CultureInfo.InvariantCulture, $"LEVEL {index + 1}/{count}  {level.title}");
        }
        if (controller.CurrentState == StateGameController.State.Playing && controller.CurrentSession != bannerSession)
        {
            bannerSession = controller.CurrentSession;
            PopBanner();
        }
        if (controller.CurrentState != StateGameController.State.GameEnded)
        {
            return;
        }
        gameOver?.SetTitle(level.Outcome == LevelOutcome.Delivered ? "DELIVERED!" : "TRY AGAIN");
        if (gameOverDetail is not null)
        {
            gameOverDetail.Content = level.Outcome switch
            {
                LevelOutcome.Delivered => string.Create(CultureInfo.InvariantCulture,
                    $"With {MathF.Ceiling(level.TimeLeft)} s to spare.{(index + 1 < count ? " On to the next yard!" : " Every yard done!")}"),
                LevelOutcome.KnockedOver => "A barrel knocked you over.",
                _ => "Time ran out before the parcel arrived.",
            };
        }
    }

    /// <summary>The level being played while it is still on, or null.</summary>
    private YardLevel? Playing =>
        controller?.CurrentState == StateGameController.State.Playing
        && controller.CurrentSession?.LevelController is YardLevel { Outcome: LevelOutcome.Playing } level ? level : null;

    private bool BarrelNear()
    {
        if (Playing is not { worker: { } worker } level)
        {
            return false;
        }
        foreach (var sweeper in level.sweepers)
        {
            if (Vector3.Distance(sweeper.Transform.Position, worker.Transform.Position) < BarrelWarningMetres)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Grows the banner in, holds it, and fades it out, on a ready-made routine of the framework.</summary>
    private void PopBanner()
    {
        if (banner is null)
        {
            return;
        }
        #region banner-pop
        StopRoutine(bannerPop);
        banner.SceneObject.SetActive(true);
        bannerPop = StartRoutine(CommonCoroutine.LerpFactor(Scene, BannerSeconds, t =>
        {
            float grow = MathX.Clamp01(t / 0.25f);
            banner.Transform.LocalScale = new Vector3(0.6f + (0.4f * grow));
            banner.Color = GameLook.Gold.WithAlpha(MathX.Clamp01((1f - t) / 0.4f));
            if (t >= 1f)
            {
                banner.SceneObject.SetActive(false);
            }
        }));
        #endregion
    }
}
