using System.Collections;
using Engine;
using Engine.UI;

namespace Quorvel.UI;

/// <summary>
/// Fades a panel in and out through its canvas group's alpha; the panel's container is active exactly while the
/// alpha is above 0. Show and Hide during a fade only retarget it.
/// </summary>
public class CanvasGroupVisibility : Component, IUIVisibilityController
{
    private readonly SubscriptionEvent onStartShow = new();
    private readonly SubscriptionEvent onEndShow = new();
    private readonly SubscriptionEvent onStartHide = new();
    private readonly SubscriptionEvent onEndHide = new();

    /// <summary>The panel's root; active exactly while the alpha is above 0.</summary>
    [Designer]
    public UiRect? _Container;

    /// <summary>The group faded.</summary>
    [Designer]
    public CanvasGroup? _CanvasGroup;

    /// <summary>Seconds of game time for a full fade between 0 and 1 (default 0.5).</summary>
    [Designer]
    public float _AnimationTime = 0.5f;

    /// <summary>Whether the screen starts shown.</summary>
    [Designer]
    public bool _ShowByDefault;

    private Routine? mAlphaUpdating;
    private float mTargetAlpha;

    // The fade's first step runs inside the start call, before its handle is stored; a listener of the start event
    // that shows or hides again must retarget that fade rather than begin a second one.
    private bool fadeStarting;

    /// <summary>The alpha being faded to: 0 or 1.</summary>
    public float TargetAlpha => mTargetAlpha;

    /// <summary>True while a fade runs.</summary>
    public bool IsFading => fadeStarting || mAlphaUpdating is { IsRunning: true };

    /// <summary>Fades the screen in.</summary>
    public void Show()
    {
        mTargetAlpha = 1f;
        InvokeAlphaUpdate();
    }

    /// <summary>Fades the screen out.</summary>
    public void Hide()
    {
        mTargetAlpha = 0f;
        InvokeAlphaUpdate();
    }

    /// <summary>Visible and interactable at once; no event, and a running fade goes on towards its own target.</summary>
    /// <exception cref="InvalidOperationException">The panel's canvas group or container is not set.</exception>
    public void ShowImmediately()
    {
        CanvasGroupOrThrow().Interactable = true;
        CanvasGroupOrThrow().Alpha = 1f;
        ContainerOrThrow().SceneObject.SetActive(true);
    }

    /// <summary>Hidden and not interactable at once; no event, and a running fade goes on towards its own target.</summary>
    /// <exception cref="InvalidOperationException">The panel's canvas group or container is not set.</exception>
    public void HideImmediately()
    {
        CanvasGroupOrThrow().Interactable = false;
        CanvasGroupOrThrow().Alpha = 0f;
        ContainerOrThrow().SceneObject.SetActive(false);
    }

    /// <inheritdoc />
    public SubscriptionEvent GetOnStartShowEvent() => onStartShow;

    /// <inheritdoc />
    public SubscriptionEvent GetOnEndShowEvent() => onEndShow;

    /// <inheritdoc />
    public SubscriptionEvent GetOnStartHideEvent() => onStartHide;

    /// <inheritdoc />
    public SubscriptionEvent GetOnEndHideEvent() => onEndHide;

    /// <summary>Shows or hides the screen at once, as <see cref="_ShowByDefault"/> says.</summary>
    protected override void OnCreate()
    {
        mTargetAlpha = _ShowByDefault ? 1f : 0f;
        CanvasGroupOrThrow().Alpha = mTargetAlpha;
        ContainerOrThrow().SceneObject.SetActive(mTargetAlpha > 0f);
    }

    /// <summary>Applies the current alpha to the group.</summary>
    protected void InvokeAlphaUpdate()
    {
        // A fade ended by deactivating this object no longer runs; it must not block every later request.
        if (IsFading)
        {
            return;
        }
        if (!SceneObject.ActiveInHierarchy)
        {
            UpdateAlphaImmediately();
            return;
        }
        fadeStarting = true;
        Routine handle;
        try
        {
            handle = StartRoutine(UpdateAlphaCR());
        }
        finally
        {
            fadeStarting = false;
        }
        mAlphaUpdating = handle.IsRunning ? handle : null;
    }

    /// <summary>Fades step by step.</summary>
    protected IEnumerator UpdateAlphaCR()
    {
        var group = CanvasGroupOrThrow();
        var container = ContainerOrThrow().SceneObject;
        RaiseStartEvents(group.Alpha);
        while (group.Alpha != mTargetAlpha)
        {
            yield return null;
            float alpha = group.Alpha;
            float direction = mTargetAlpha - alpha >= 0f ? 1f : -1f;
            alpha = Math.Clamp(alpha + (direction * Scene.Clock.DeltaTime / (_AnimationTime + float.Epsilon)), 0f, 1f);
            group.Alpha = alpha;
            container.SetActive(alpha > 0f);
        }
        mAlphaUpdating = null;
        RaiseEndEvent(container);
    }

    /// <summary>Lands on the target at once, with the events a fade would raise; used when no routine can run.</summary>
    protected void UpdateAlphaImmediately()
    {
        var group = CanvasGroupOrThrow();
        var container = ContainerOrThrow().SceneObject;
        RaiseStartEvents(group.Alpha);
        group.Alpha = mTargetAlpha;
        container.SetActive(group.Alpha > 0f);
        mAlphaUpdating = null;
        RaiseEndEvent(container);
    }

    private void RaiseStartEvents(float alpha)
    {
        if (mTargetAlpha == 1f && alpha == 0f)
        {
            onStartShow.Invoke();
        }
        if (mTargetAlpha == 0f && alpha == 1f)
        {
            onStartHide.Invoke();
        }
    }

    private void RaiseEndEvent(SceneObject container)
    {
        if (container.ActiveSelf)
        {
            onEndShow.Invoke();
        }
        else
        {
            onEndHide.Invoke();
        }
    }

    private CanvasGroup CanvasGroupOrThrow() => _CanvasGroup ?? throw Missing(nameof(_CanvasGroup));

    private UiRect ContainerOrThrow() => _Container ?? throw Missing(nameof(_Container));

    private InvalidOperationException Missing(string field) =>
        new($"{nameof(CanvasGroupVisibility)} on '{Name}' has no {field}; set it on the panel.");
}
