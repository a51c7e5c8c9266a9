using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A pressable element: raises <see cref="OnClick"/> when pressed and released over it, darkens and shrinks
/// a little while held, and greys out while not interactable.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    [Designer]
    private bool interactable = true;

    [Designer]
    private UiGraphic? targetGraphic;

    [Designer]
    private Color pressedTint = new(0.82f, 0.82f, 0.82f);

    [Designer]
    private Color disabledTint = new(0.7f, 0.7f, 0.7f, 0.6f);

    [Designer]
    private float pressedScale = 0.94f;

    private Vector3 releasedScale;
    private Vector3 heldScale;

    public UiEvent OnClick { get; private set; } = new();

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>False while the button, or a canvas group above it, refuses input.</summary>
    public bool IsInteractable => interactable && IsActiveAndEnabled && CanvasGroup.IsInteractable(SceneObject);

    /// <summary>The graphic tinted for feedback; by default the first one on this object.</summary>
    public UiGraphic? TargetGraphic
    {
        get => targetGraphic ??= GetComponent<UiGraphic>();
        set => targetGraphic = value;
    }

    public Color PressedTint
    {
        get => pressedTint;
        set => pressedTint = value;
    }

    public Color DisabledTint
    {
        get => disabledTint;
        set => disabledTint = value;
    }

    /// <summary>Scale while held, relative to the scale at the press; 1 turns the squeeze off.</summary>
    public float PressedScale
    {
        get => pressedScale;
        set => pressedScale = value;
    }

    public bool IsPressed { get; private set; }

    /// <summary>Raises the click as a player's click would, if the button is interactable.</summary>
    public void Click()
    {
        if (IsInteractable)
        {
            OnClick.InvokeGuarded(Scene.Faults, this, "a click listener");
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable)
        {
            return;
        }
        IsPressed = true;
        releasedScale = Transform.LocalScale;
        heldScale = releasedScale * pressedScale;
        Transform.LocalScale = heldScale;
        UpdateTint();
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable)
        {
            eventData.Use();
            OnClick.InvokeGuarded(Scene.Faults, this, "a click listener");
        }
    }

    protected override void OnLateFrameUpdate() => UpdateTint();

    protected override void OnDisabled() => Release();

    protected override void OnCopied(Component source, CopyMap map) =>
        OnClick.CopyListenersFrom(((Button)source).OnClick, map);

    private void Release()
    {
        if (!IsPressed)
        {
            return;
        }
        IsPressed = false;
        // Something else (a tween, the owner) may have set the scale meanwhile; that one wins.
        if (Transform.LocalScale == heldScale)
        {
            Transform.LocalScale = releasedScale;
        }
        UpdateTint();
    }

    private void UpdateTint()
    {
        if (TargetGraphic is not { } g)
        {
            return;
        }
        g.Tint = !IsInteractable ? disabledTint : IsPressed ? pressedTint : Color.White;
    }
}
