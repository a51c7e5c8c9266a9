using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Navigation;
using Engine.Physics;
using Engine.Tweens;
using Engine.UI;
using Quorvel.Analytics;

/// <summary>
/// A grave site: locked under grass until its zone is bought, then open for burials. A burial runs as a chain: the
/// coffin slides in, guest and worker walk to their places, the worker shovels, the headstone drops, the funeral
/// holds the cry button, the guest pays and leaves, and the site clears itself after its waiting time.
/// </summary>
public sealed class Grave : Component
{
    public const int StateLocked = -1;
    public const int StateResetting = 0;
    public const int StateOpen = 1;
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

    private Coffin? coffin;
    private Transform? player;
    private GraveHoleFiller? graveHoleFiller;
    private Guest? guest;
    private Transform[] dirtPiles = [];
    private Transform[] fillParts = [];
    private Vector3 dirtPileFirstScale = Vector3.One;
    private Vector3 partFilledScale = Vector3.One;
    private bool isResetting;
    private float secondsLeft;

    /// <summary>Whether a burial is in progress here (from the worker's entry to the end of the funeral).</summary>
    public bool IsBurying { get; private set; }

    public bool IsResetting => isResetting;

    public bool IsOpen => playerFillingTrigger is not null && playerFillingTrigger.SceneObject.ActiveSelf;

    protected override void OnCreate()
    {
        if (unlocker is not null)
        {
            unlocker.Transform.LocalScale = Vector3.Zero;
            unlocker.SetPrice(price);
            unlocker.OnUnlocked += HandleUnlocked;
        }
        SetScale(grassPlane?.Transform, Vector3.Zero);
        if (playerFillingTrigger is not null)
        {
            playerFillingTrigger.SceneObject.SetActive(false);
            playerFillingTrigger.OnTriggerEnteredEvent += HandlePlayerEntered;
        }
        if (headStone is not null)
        {
            headStone.Position += Vector3.UnitY * headStoneMaxHeight;
        }
        SetScale(flowers, Vector3.Zero);

        dirtPiles = ChildrenOf(dirtPilesHolder);
        if (dirtPiles.Length > 0)
        {
            dirtPileFirstScale = dirtPiles[0].LocalScale;
        }
        SetScale(dirtPilesHolder, Vector3.Zero);

        fillParts = ChildrenOf(fillHolder);
        if (fillParts.Length > 0)
        {
            partFilledScale = fillParts[0].LocalScale;
        }
        foreach (var part in fillParts)
        {
            part.LocalScale = Vector3.Zero;
        }
        SetFill(0f);
        ApplySavedState(DataSaver.Instance?.GetGraveStatus(Name) ?? StateLocked);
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
        UnsubscribeCryButton();
    }

    private void ApplySavedState(int state)
    {
        switch (state)
        {
            case StateOpen:
                playerFillingTrigger?.SceneObject.SetActive(true);
                SetScale(dirtPilesHolder, Vector3.One);
                break;
            case StateResetting:
                if (headStone is not null)
                {
                    headStone.Position -= Vector3.UnitY * headStoneMaxHeight;
                }
                SetScale(flowers, Vector3.One);
                foreach (var part in fillParts)
                {
                    part.LocalScale = partFilledScale;
                }
                SetFill(1f);
                isResetting = true;
                secondsLeft = resettingTime;
                break;
            default:
                if (state != StateLocked)
                {
                    // A hand-edited or damaged entry: offer the site for sale again rather than show an unusable plot.
                    Scene.Log.Warning($"Grave '{Name}' has an unknown saved state {state}; it is treated as locked.");
                }
                SetScale(unlocker?.Transform, Vector3.One);
                SetScale(grassPlane?.Transform, Vector3.One);
                break;
        }
    }

    private void HandleUnlocked(Unlocker zone)
    {
        zone.Transform.Scale(0f, 0.5f);
        grassPlane?.Transform.Scale(0f, 0.5f);
        dirtPilesHolder?.Scale(1f, 0.5f);
        playerFillingTrigger?.SceneObject.SetActive(true);
        if (AnalyticsManager.Instance is { } analytics)
        {
            analytics.LevelAchieved(0);
            AnalyticsManager.Instance?.LevelStarted(0);
        }
        DataSaver.Instance?.SaveGrave(Name, StateOpen);
        SoundManager.Instance?.PlayUnlockingSound();
    }

    private void HandlePlayerEntered(Collider playerCollider)
    {
        var worker = playerCollider.SceneObject;
        var carrier = worker.GetComponent<CoffinCarrier>();
        if (carrier is null || !carrier.IsCarryingCoffin() || IsBurying)
        {
            return;
        }
        IsBurying = true;
        playerFillingTrigger?.SceneObject.SetActive(false);
        player = worker.Transform;
        var controller = worker.GetComponent<PlayerController>();
        if (controller is not null)
        {
            controller.Enabled = false;
        }

        coffin = carrier.TakeCoffin();
        if (coffin is not null && coffinPosition is not null)
        {
            coffin.GoTo(coffinPosition);
        }

        guest = worker.GetComponent<GuestNavigator>()?.TakeGuest();
        if (guest.IsAlive() && guestPosition is not null)
        {
            guest!.EnableAvoidance();
            guest.SetStoppingDistance(0.1f);
            guest.SetDestination(guestPosition.Position, true);
            var guestAnimator = guest.GetComponent<GuestAnimator>();
            if (guestAnimator is not null)
            {
                guestAnimator.OnRunningStopped += HandleGuestStopped;
            }
        }

        var agent = worker.GetComponent<NavAgent>();
        if (agent is not null && playerPosition is not null)
        {
            agent.Enabled = true;
            agent.Destination = playerPosition.Position;
        }
        var playerAnimator = worker.GetComponent<PlayerAnimator>();
        if (playerAnimator is not null)
        {
            playerAnimator.OnRunningStopped += HandlePlayerStopped;
        }
    }

    private void HandleGuestStopped(GuestAnimator guestAnimator)
    {
        if (guestPosition is null
            || Vector3.Distance(guestAnimator.Transform.Position, guestPosition.Position) > ArrivalTolerance)
        {
            return;
        }
        guestAnimator.Transform.Rotate(guestPosition.Rotation, TurnSeconds);
        guestAnimator.OnRunningStopped -= HandleGuestStopped;
    }

    private void HandlePlayerStopped(PlayerAnimator playerAnimator)
    {
        if (playerPosition is null
            || Vector3.Distance(playerAnimator.Transform.Position, playerPosition.Position) > ArrivalTolerance)
        {
            return;
        }
        var agent = playerAnimator.GetComponent<NavAgent>();
        if (agent is not null)
        {
            agent.Enabled = false;
        }
        playerAnimator.Transform.Rotate(playerPosition.Rotation, TurnSeconds).OnComplete(StartFilling);
        var controller = playerAnimator.GetComponent<PlayerController>();
        controller?.pivot?.RotateLocal(Quaternion.Identity, TurnSeconds);
        playerAnimator.OnRunningStopped -= HandlePlayerStopped;
    }

    private void StartFilling()
    {
        if (player is null)
        {
            return;
        }
        graveHoleFiller = player.SceneObject.GetComponent<GraveHoleFiller>();
        if (graveHoleFiller is null)
        {
            return;
        }
        graveHoleFiller.SetFilling(true);
        graveHoleFiller.SetShovelingTimes(shovelingTimes);
        ProgressCircleUI.Instance?.SetTimer(graveHoleFiller.GetTotalShovelingDuration(), player.Position + (Vector3.UnitY * 1.5f));
        graveHoleFiller.OnDirtShoveledIn += HandleSwing;
    }

    internal void HandleSwing(int swingsLeft)
    {
        int block = shovelingTimes <= 0 ? 0 : dirtPiles.Length / shovelingTimes;
        for (int i = 0; i < block; i++)
        {
            int k = (block * (shovelingTimes - 1 - swingsLeft)) + i;
            if (k >= 0 && k < dirtPiles.Length)
            {
                dirtPiles[k].LocalScale = Vector3.Zero;
            }
            if (k >= 0 && k < fillParts.Length)
            {
                fillParts[k].LocalScale = partFilledScale;
            }
        }
        if (swingsLeft > 0)
        {
            return;
        }
        if (graveHoleFiller is not null)
        {
            graveHoleFiller.OnDirtShoveledIn -= HandleSwing;
        }
        if (coffin.IsAlive())
        {
            Scene.Destroy(coffin!.SceneObject);
        }
        coffin = null;
        if (headStone is null)
        {
            StartFuneral();
            return;
        }
        headStone.MoveY(0f, 1f).OnComplete(StartFuneral);
    }

    private void StartFuneral()
    {
        flowers?.Scale(1f, 0.5f);
        if (focusCam is not null)
        {
            focusCam.Priority = 1;
        }
        var button = CryButton.Instance;
        if (button is null)
        {
            EndFuneral();
            return;
        }
        button.Show();
        button.OnCryingContinued += Weep;
        button.OnCryingStopped += StopWeeping;
        button.OnCryingFinished += EndFuneral;
    }

    private void Weep() => SetCrying(true);

    private void StopWeeping() => SetCrying(false);

    private void SetCrying(bool crying)
    {
        player?.SceneObject.GetComponent<Crier>()?.SetCrying(crying);
        if (guest.IsAlive())
        {
            guest!.GetComponent<Crier>()?.SetCrying(crying);
        }
        if (crying)
        {
            SoundManager.Instance?.PlayCryingSound();
        }
        else
        {
            SoundManager.Instance?.StopCryingSound();
        }
    }

    private void EndFuneral()
    {
        StopWeeping();
        if (focusCam is not null)
        {
            focusCam.Priority = 0;
        }
        var worker = player;
        worker?.Rotate(Quaternion.Identity, TurnSeconds).OnComplete(() =>
        {
            var controller = worker.SceneObject.GetComponent<PlayerController>();
            if (controller is not null)
            {
                controller.Enabled = true;
            }
        });
        if (guest.IsAlive())
        {
            guest!.PayMoney();
            if (Exit.Instance is { } exit)
            {
                exit.GuestExit(guest);
            }
            else
            {
                Scene.Destroy(guest.SceneObject);
            }
        }
        isResetting = true;
        secondsLeft = resettingTime;
        DataSaver.Instance?.SaveGrave(Name, StateResetting);
        UnsubscribeCryButton();
        guest = null;
        player = null;
        graveHoleFiller = null;
        IsBurying = false;
        BurialsFinished++;
    }

    /// <summary>Funerals finished at this site since the scene started.</summary>
    public int BurialsFinished { get; private set; }

    protected override void OnFrameUpdate()
    {
        if (!isResetting)
        {
            return;
        }
        secondsLeft -= Scene.Clock.DeltaTime;
        SetFill(resettingTime <= 0f ? 1f : MathX.Clamp01((resettingTime - secondsLeft) / resettingTime));
        if (secondsLeft <= 0f)
        {
            SetFill(0f);
            ResetSite();
            isResetting = false;
        }
    }

    private void ResetSite()
    {
        playerFillingTrigger?.SceneObject.SetActive(true);
        var stone = headStone;
        stone?.Scale(0f, 0.5f).OnComplete(() =>
        {
            stone.Position += Vector3.UnitY * headStoneMaxHeight;
            stone.LocalScale = Vector3.One;
        });
        SetScale(dirtPilesHolder, Vector3.One);
        foreach (var pile in dirtPiles)
        {
            pile.ScaleLocal(dirtPileFirstScale, 0.5f);
        }
        foreach (var part in fillParts)
        {
            part.Scale(0f, 0.5f);
        }
        flowers?.Scale(0f, 0.5f);
        DataSaver.Instance?.SaveGrave(Name, StateOpen);
    }

    private void UnsubscribeCryButton()
    {
        if (CryButton.Instance is { } button)
        {
            button.OnCryingContinued -= Weep;
            button.OnCryingStopped -= StopWeeping;
            button.OnCryingFinished -= EndFuneral;
        }
    }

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
