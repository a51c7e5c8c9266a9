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

    /// <summary>Raised when the button is clicked: pressed and released over it while interactable.</summary>
    public UiEvent OnClick { get; private set; } = new();

    /// <summary>Whether the button reacts to the pointer; off shows <see cref="DisabledTint"/> and raises nothing.</summary>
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

    /// <summary>Tint of the target graphic while pressed.</summary>
    public Color PressedTint
    {
        get => pressedTint;
        set => pressedTint = value;
    }

    /// <summary>Tint of the target graphic while not interactable.</summary>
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

    /// <summary>True while the pointer is held down on the button.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Raises the click as a player's click would, if the button is interactable.</summary>
    public void Click()
    {
        if (IsInteractable)
        {
            OnClick.InvokeGuarded(Scene.Faults, this, "a click listener");
        }
    }

    /// <summary>Shows the pressed tint; called by the UI when a press goes down on the button.</summary>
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

    /// <summary>Leaves the pressed look; called by the UI when the press goes up.</summary>
    public void OnPointerUp(PointerEventData eventData) => Release();

    /// <summary>Raises <see cref="OnClick"/> if the button is interactable; called by the UI for a press and release over it.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable)
        {
            eventData.Use();
            OnClick.InvokeGuarded(Scene.Faults, this, "a click listener");
        }
    }

    /// <summary>Brings the target graphic's tint up to date.</summary>
    protected override void OnLateFrameUpdate() => UpdateTint();

    /// <summary>Leaves the pressed look.</summary>
    protected override void OnDisabled() => Release();

    /// <summary>Binds the copy's click listeners to the copied objects.</summary>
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
