using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Physics;
using Engine.Tweens;
using Engine.UI;
using Quorvel.Analytics;

/// <summary>
/// A grave site: locked under grass until its zone is bought, then open for burials. A burial runs as a chain of
/// phases (see <see cref="BurialPhase"/>): the coffin slides in while guest and worker walk to their places, the
/// worker shovels and the headstone drops, the funeral holds the cry button, then the guest pays and leaves and the
/// site clears itself after its waiting time.
/// </summary>
public sealed partial class Grave : Component
{
    private const float ArrivalTolerance = 0.15f;
    private const float TurnSeconds = 0.5f;

    [Designer]
    public int price = 50;

    [Designer]
    public Unlocker? unlocker;

    [Designer]
    public SceneObject? grassPlane;

    [Designer]
    public TriggerEvent? playerFillingTrigger;

    [Designer]
    public Transform? coffinPosition;

    [Designer]
    public Transform? playerPosition;

    [Designer]
    public Transform? guestPosition;

    [Designer]
    public int shovelingTimes = 3;

    [Designer]
    public Transform? dirtPilesHolder;

    [Designer]
    public Transform? fillHolder;

    [Designer]
    public Transform? headStone;

    [Designer]
    public float headStoneMaxHeight = 3f;

    [Designer]
    public Transform? flowers;

    [Designer]
    public VirtualCamera? focusCam;

    [Designer]
    public Image? resettingFill;

    [Designer]
    public float resettingTime = 20f;

    /// <summary>
    /// Set from the worker's entry until EndFuneral and null otherwise, so callbacks check it.
    /// </summary>
    private Burial? burial;
    private Transform[] dirtPiles = [];
    private Transform[] fillParts = [];
    /// <summary>
    /// One scale, the first pile's, serves for all piles when they grow back.
    /// </summary>
    private Vector3 dirtPileFirstScale = Vector3.One;
    private Vector3 partFilledScale = Vector3.One;
    /// <summary>
    /// Meaningful only while Resetting. It is not saved, so a reloaded countdown starts again at
    /// resettingTime.
    /// </summary>
    private float secondsLeft;

    public BurialPhase Phase { get; private set; } = BurialPhase.Idle;

    /// <summary>Whether a burial is in progress here (from the worker's entry to the end of the funeral).</summary>
    public bool IsBurying => Phase is BurialPhase.Placing or BurialPhase.Shovelling or BurialPhase.Funeral;

    public bool IsResetting => Phase == BurialPhase.Resetting;

    /// <summary>Seconds until a resetting site opens again; 0 while it is not resetting.</summary>
    public float ResettingSecondsLeft => IsResetting ? MathF.Max(0f, secondsLeft) : 0f;

    /// <summary>Raised when the site's phase changes or it is bought, so what shows its state can wait for it.</summary>
    public event Action? Changed;

    /// <summary>
    /// False during a burial and the waiting time too, as the trigger goes off at the worker's
    /// entry and on again in ResetSite.
    /// </summary>
    public bool IsOpen => playerFillingTrigger is not null && playerFillingTrigger.SceneObject.ActiveSelf;

    /// <summary>Funerals finished at this site since the scene started.</summary>
    public int BurialsFinished { get; private set; }

    protected override void OnCreate()
    {
        if (unlocker is not null)
        {
            unlocker.Transform.LocalScale = Vector3.Zero;
            unlocker.SetPrice(price);
            unlocker.OnUnlocked += HandleUnlocked;
        }
        Hide(grassPlane?.Transform);
        if (playerFillingTrigger is not null)
        {
            playerFillingTrigger.SceneObject.SetActive(false);
            playerFillingTrigger.OnTriggerEnteredEvent += HandlePlayerEntered;
        }
        if (headStone is not null)
        {
            headStone.Position += Vector3.UnitY * headStoneMaxHeight;
        }
        Hide(flowers);

        dirtPiles = ChildrenOf(dirtPilesHolder);
        if (dirtPiles.Length > 0)
        {
            dirtPileFirstScale = dirtPiles[0].LocalScale;
        }
        Hide(dirtPilesHolder);

        fillParts = ChildrenOf(fillHolder);
        if (fillParts.Length > 0)
        {
            partFilledScale = fillParts[0].LocalScale;
        }
        foreach (var part in fillParts)
        {
            Hide(part);
        }
        SetFill(0f);
        ApplySavedState(Service<DataSaver>()?.GetGraveStatus(Name) ?? (int)GraveState.Locked);
        SleepUnlessResetting();
    }

    protected override void OnDestroyed()
    {
        if (unlocker is not null)
        {
            unlocker.OnUnlocked -= HandleUnlocked;
        }
        if (playerFillingTrigger is not null)
        {
            playerFillingTrigger.OnTriggerEnteredEvent -= HandlePlayerEntered;
        }
        // A grave destroyed during a burial must detach its handlers from the worker, guest and
        // cry button.
        if (burial is not null)
        {
            LetGoOf(burial);
        }
    }

    /// <summary>The one way the burial phase changes; a step out of order is a fault in the chain and is refused.</summary>
    private void MoveTo(BurialPhase next, bool fromSave = false)
    {
        bool allowed = (Phase, next) switch
        {
            (BurialPhase.Idle, BurialPhase.Placing) => true,
            (BurialPhase.Placing, BurialPhase.Shovelling) => true,
            (BurialPhase.Shovelling, BurialPhase.Funeral) => true,
            (BurialPhase.Funeral, BurialPhase.Resetting) => true,
            (BurialPhase.Resetting, BurialPhase.Idle) => true,
            // A grave saved while it was resetting resumes its countdown at creation.
            (BurialPhase.Idle, BurialPhase.Resetting) => fromSave,
            _ => false,
        };
        if (!allowed)
        {
            throw new InvalidOperationException($"Grave '{Name}' cannot go from {Phase} to {next}.");
        }
        Phase = next;
        SleepUnlessResetting();
        Changed?.Invoke();
    }

    // Only the clearing countdown runs per frame; every other phase moves on events.
    private void SleepUnlessResetting()
    {
        if (Phase == BurialPhase.Resetting)
        {
            WakeUpdates();
        }
        else
        {
            SleepUpdates();
        }
    }

    private void ApplySavedState(int state)
    {
        switch ((GraveState)state)
        {
            case GraveState.Open:
                playerFillingTrigger?.SceneObject.SetActive(true);
                Show(dirtPilesHolder, Vector3.One);
                break;
            case GraveState.Resetting:
                if (headStone is not null)
                {
                    // Undoes the lift made in OnCreate, since this grave's stone has already
                    // dropped.
                    headStone.Position -= Vector3.UnitY * headStoneMaxHeight;
                }
                Show(flowers, Vector3.One);
                foreach (var part in fillParts)
                {
                    Show(part, partFilledScale);
                }
                SetFill(1f);
                MoveTo(BurialPhase.Resetting, fromSave: true);
                secondsLeft = resettingTime;
                break;
            default:
                if (state != (int)GraveState.Locked)
                {
                    // A hand-edited or damaged entry: offer the site for sale again rather than show an unusable plot.
                    Scene.Log.Warning($"Grave '{Name}' has an unknown saved state {state}; it is treated as locked.");
                }
                SetScale(unlocker?.Transform, Vector3.One);
                Show(grassPlane?.Transform, Vector3.One);
                break;
        }
    }

    private void HandleUnlocked(Unlocker zone)
    {
        zone.Transform.Scale(0f, 0.5f);
        Shrink(grassPlane?.Transform, 0.5f);
        Grow(dirtPilesHolder, Vector3.One, 0.5f);
        playerFillingTrigger?.SceneObject.SetActive(true);
        if (Service<AnalyticsManager>() is { } analytics)
        {
            analytics.LevelAchieved(0);
            analytics.LevelStarted(0);
        }
        Save(GraveState.Open);
        Changed?.Invoke();
        Service<SoundManager>()?.PlayUnlockingSound();
    }

    protected override void OnFrameUpdate()
    {
        if (Phase != BurialPhase.Resetting)
        {
            return;
        }
        secondsLeft -= Scene.Clock.DeltaTime;
        // The image fills as time runs out: with 20 s in all and 15 left, (20 - 15) / 20 gives
        // 0.25. A resettingTime of zero gives 1 without dividing, and the site clears in the same
        // frame.
        SetFill(resettingTime <= 0f ? 1f : MathX.Clamp01((resettingTime - secondsLeft) / resettingTime));
        if (secondsLeft <= 0f)
        {
            SetFill(0f);
            ResetSite();
            MoveTo(BurialPhase.Idle);
        }
    }

    private void ResetSite()
    {
        playerFillingTrigger?.SceneObject.SetActive(true);
        var stone = headStone;
        // Lifting waits until the stone has shrunk to nothing, so the jump is not seen; then it
        // regains full size, ready for the next drop.
        stone?.Scale(0f, 0.5f).OnComplete(() =>
        {
            stone.Position += Vector3.UnitY * headStoneMaxHeight;
            stone.LocalScale = Vector3.One;
        });
        Show(dirtPilesHolder, Vector3.One);
        foreach (var pile in dirtPiles)
        {
            // HandleSwing hid the piles one by one, so showing the holder alone would not bring
            // them back.
            Grow(pile, dirtPileFirstScale, 0.5f);
        }
        foreach (var part in fillParts)
        {
            Shrink(part, 0.5f);
        }
        Shrink(flowers, 0.5f);
        Save(GraveState.Open);
    }

    private void Save(GraveState state) => Service<DataSaver>()?.SaveGrave(Name, (int)state);

    private void SetFill(float amount)
    {
        if (resettingFill is not null)
        {
            resettingFill.FillAmount = amount;
        }
    }

    private static void SetScale(Transform? t, Vector3 scale)
    {
        if (t is not null)
        {
            t.LocalScale = scale;
        }
    }

    /// <summary>
    /// Takes the direct children in holder order, which is the order swings work through them. A
    /// null holder gives an empty array, so callers need no check.
    /// </summary>
    private static Transform[] ChildrenOf(Transform? holder)
    {
        if (holder is null)
        {
            return [];
        }
        var result = new Transform[holder.ChildCount];
        for (int i = 0; i < result.Length; i++)
        {
            result[i] = holder.GetChild(i);
        }
        return result;
    }
}
