using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The countdown circle of a timed action; fills from 0 to 1 and times out. With <see cref="beside"/> set it sits at
/// that body's side (the worker's), where it covers neither him nor a sign, instead of at the point the timer names.
/// </summary>
public sealed class ProgressCircleUI : Component
{
    /// <summary>A timer set to this or less still runs for one frame, so it always times out.</summary>
    public const float ShortestTimer = 1e-4f;

    // Frame times add up with float error; a timer of n frames must end in frame n, not n + 1.
    private const float TimeTolerance = 1e-5f;

    [Designer]
    public Image? circleFill;

    /// <summary>Whom the circle sits beside while it runs; none: at the point given to <see cref="SetTimer"/>.</summary>
    [Designer]
    public Transform? beside;

    /// <summary>Where beside <see cref="beside"/>, in world axes: to the right as the camera sees it, at chest height.</summary>
    [Designer]
    public Vector3 besideOffset = new(1.05f, 1.1f, 0f);

    private float timer;
    private float secondsLeft;
    private Vector3 worldPosition;

    /// <summary>
    /// For callers outside a scene: the one of the scene running this frame or hook, else of the one scene alive (see
    /// <see cref="Singleton{T}"/>). The game's components ask their own scene: <c>Service&lt;ProgressCircleUI&gt;()</c>.
    /// </summary>
#pragma warning disable RS0030 // A static Instance is for outside callers; the game's own code asks its scene.
    public static ProgressCircleUI? Instance
    {
        get => Singleton<ProgressCircleUI>.Current;
        set => Singleton<ProgressCircleUI>.Assign(value);
    }
#pragma warning restore RS0030

    /// <summary>Raised when a running timer reaches zero.</summary>
    public event Action OnTimeOut = delegate { };

    public bool IsRunning => secondsLeft > 0f;

    public float SecondsLeft => secondsLeft;

    public void SetTimer(float timer, Vector3 worldPosition)
    {
        this.worldPosition = worldPosition;
        this.timer = secondsLeft = MathF.Max(timer, ShortestTimer);
        Place();
    }

    /// <summary>Cancels the timer and removes the given callbacks from <see cref="OnTimeOut"/>.</summary>
    public void StopTimer(params Action[] toBeUnsubscribed)
    {
        timer = 0f;
        secondsLeft = 0f;
        SetFill(0f);
        foreach (var callback in toBeUnsubscribed)
        {
            OnTimeOut -= callback;
        }
    }

    protected override void OnCreate()
    {
        Instance = this;
        SetFill(0f);
    }

    protected override void OnFrameUpdate()
    {
        if (secondsLeft <= 0f)
        {
            return;
        }
        Place();
        secondsLeft -= Scene.Clock.DeltaTime;
        SetFill(MathX.InverseLerp(timer, 0f, secondsLeft));
        if (secondsLeft <= TimeTolerance)
        {
            secondsLeft = 0f;
            SetFill(0f);
            OnTimeOut();
        }
    }

    private void Place()
    {
        if (Scene.Cameras.Main is { } camera)
        {
            var at = beside.IsAlive() ? beside!.Position + besideOffset : worldPosition;
            var screen = camera.WorldToScreenPoint(at);
            Transform.Position = new Vector3(screen.X, screen.Y, 0f);
        }
    }

    private void SetFill(float amount)
    {
        if (circleFill is not null)
        {
            circleFill.FillAmount = amount;
        }
    }
}
