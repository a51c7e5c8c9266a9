using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Quorvel.UI;

/// <summary>
/// Slides a UI rectangle between its shown place, anchored position (0, 0), and a designer-set hidden place,
/// linearly in game time. Show and Hide always start a new slide from wherever the rectangle is.
/// </summary>
public class RectTransformTween : Component, IUIVisibilityController
{
    private readonly SubscriptionEvent onStartShow = new();
    private readonly SubscriptionEvent onEndShow = new();
    private readonly SubscriptionEvent onStartHide = new();
    private readonly SubscriptionEvent onEndHide = new();

    /// <summary>Seconds of game time for a full slide (default 0.3).</summary>
    [Designer]
    public float transitionDuration = 0.3f;

    /// <summary>Anchored position of the container when hidden.</summary>
    [Designer]
    public Vector2 hidePosition;

    /// <summary>Whether the panel starts shown.</summary>
    [Designer]
    public bool showByDefault;

    /// <summary>The panel slid.</summary>
    [Designer]
    public UiRect? container;

    private Routine? animationCr;

    // 0 is fully shown, 1 fully hidden; it may pass either end in the last step of a slide.
    private float normalizedTime;
    private float targetNormalizedTime;

    /// <summary>Slide progress: 0 fully shown, 1 fully hidden.</summary>
    public float NormalizedTime => normalizedTime;

    /// <summary>True while a slide runs.</summary>
    public bool IsSliding => animationCr is { IsRunning: true };

    /// <summary>Slides the panel to its shown position.</summary>
    public void Show() => StartSlide(0f);

    /// <summary>Slides the panel to its hidden position.</summary>
    public void Hide() => StartSlide(1f);

    /// <summary>Stops any slide and jumps to (0, 0); no event.</summary>
    public void ShowImmediately() => Jump(0f);

    /// <summary>Stops any slide and jumps to the hidden place; no event.</summary>
    public void HideImmediately() => Jump(1f);

    /// <inheritdoc />
    public SubscriptionEvent GetOnStartShowEvent() => onStartShow;

    /// <inheritdoc />
    public SubscriptionEvent GetOnEndShowEvent() => onEndShow;

    /// <inheritdoc />
    public SubscriptionEvent GetOnStartHideEvent() => onStartHide;

    /// <inheritdoc />
    public SubscriptionEvent GetOnEndHideEvent() => onEndHide;

    /// <summary>Places the panel shown or hidden at once, as <see cref="showByDefault"/> says.</summary>
    protected override void OnCreate()
    {
        if (showByDefault)
        {
            ShowImmediately();
        }
        else
        {
            HideImmediately();
        }
    }

    /// <summary>Slides the panel step by step.</summary>
    protected IEnumerator AnimationCR()
    {
        RaiseStartEvents();
        float direction = Sign(targetNormalizedTime - normalizedTime);
        while (Sign(targetNormalizedTime - normalizedTime) == direction)
        {
            yield return null;
            // A zero duration finishes in one step instead of dividing by zero.
            normalizedTime += transitionDuration > 0f
                ? Scene.Clock.DeltaTime * direction / transitionDuration
                : direction;
            PlaceContainer();
        }
        Finish();
    }

    private void StartSlide(float target)
    {
        StopRoutine(animationCr);
        targetNormalizedTime = target;
        if (!SceneObject.ActiveInHierarchy)
        {
            // No routine can run on an inactive object: land on the target with the events a slide would raise.
            animationCr = null;
            RaiseStartEvents();
            Finish();
            return;
        }
        animationCr = StartRoutine(AnimationCR());
    }

    private void Jump(float to)
    {
        StopRoutine(animationCr);
        normalizedTime = to;
        PlaceContainer();
    }

    private void RaiseStartEvents()
    {
        if (normalizedTime == 1f)
        {
            onStartShow.Invoke();
        }
        if (normalizedTime == 0f)
        {
            onStartHide.Invoke();
        }
    }

    private void Finish()
    {
        normalizedTime = targetNormalizedTime;
        PlaceContainer();
        if (normalizedTime == 1f)
        {
            onEndHide.Invoke();
        }
        if (normalizedTime == 0f)
        {
            onEndShow.Invoke();
        }
    }

    private void PlaceContainer()
    {
        var rect = container ?? throw new InvalidOperationException(
            $"{nameof(RectTransformTween)} on '{Name}' has no container; set the rectangle it slides.");
        rect.AnchoredPosition = hidePosition * Math.Clamp(normalizedTime, 0f, 1f);
    }

    private static float Sign(float value) => value >= 0f ? 1f : -1f;
}
