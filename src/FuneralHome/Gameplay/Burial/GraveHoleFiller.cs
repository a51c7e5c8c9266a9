using Engine;

/// <summary>On the worker: shows the shovel and turns the shovelling clip's events into a countdown of swings.</summary>
public sealed class GraveHoleFiller : Component
{
    public const string DirtShoveledUp = "DirtShoveledUp";
    public const string DirtShoveledIn = "DirtShoveledIn";

    public event Action<int> OnDirtShoveledIn = delegate { };

    [Designer]
    public AnimationEvent? animationEvent;

    [Designer]
    public SceneObject? shovel;

    private int timesLeft;
    private float totalShovelingDuration;

    public int TimesLeft => timesLeft;

    protected override void OnCreate()
    {
        if (animationEvent is not null)
        {
            animationEvent.OnAnimatrionEventTriggered += HandleShoveledUp;
            animationEvent.OnAnimatrionEventTriggered += HandleShoveledIn;
        }
        shovel?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (animationEvent is not null)
        {
            animationEvent.OnAnimatrionEventTriggered -= HandleShoveledUp;
            animationEvent.OnAnimatrionEventTriggered -= HandleShoveledIn;
        }
    }

    public void SetFilling(bool isFilling)
    {
        shovel?.SetActive(isFilling);
        GetComponent<PlayerAnimator>()?.SetFillingGraveHole(isFilling);
    }

    public void SetShovelingTimes(int times)
    {
        timesLeft = times;
        // The swing clip's own timing, not whatever the worker was playing when the shovelling began.
        totalShovelingDuration = ShovelingTimeline.Seconds(animationEvent?.GetComponent<Engine.Animation.AnimationController>(), times)
            ?? (animationEvent?.GetCurrentStateLength() ?? 0f) * times;
    }

    public float GetTotalShovelingDuration() => totalShovelingDuration;

    private void HandleShoveledUp(string eventString)
    {
        if (eventString == DirtShoveledUp)
        {
            Service<SoundManager>()?.PlayFillingSound();
        }
    }

    private void HandleShoveledIn(string eventString)
    {
        if (eventString != DirtShoveledIn)
        {
            return;
        }
        timesLeft--;
        if (timesLeft <= 0)
        {
            SetFilling(false);
            // The circle shows the shovelling: it is gone with the last swing, before the headstone drops.
            Service<ProgressCircleUI>()?.StopTimer();
        }
        OnDirtShoveledIn(timesLeft);
    }
}
