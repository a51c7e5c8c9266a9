using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The primary pointer as the UI sees it, passed to every handler. Positions and deltas are screen pixels
/// (origin lower-left, y up). One object per pointer, reused from press to press.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>
    /// The UI object under the pointer this frame (the topmost raycast target), if any: on a frame without a press or
    /// release, worked out where this frame's input put the pointer when first asked.
    /// </summary>
    public SceneObject? HoveredObject => Router?.Hovered;

    internal PointerRouter? Router { get; set; }

    /// <summary>The object that took the pointer-down (and gets the pointer-up), if any.</summary>
    public SceneObject? PointerPressTarget { get; internal set; }

    /// <summary>The handler that receives the drag events of this press, if any.</summary>
    public object? PointerDragTarget { get; internal set; }

    /// <summary>A drag has begun and not ended.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>Still counts as a click if released over the pressed element.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }

    /// <summary>Seconds (unscaled) the press has lasted.</summary>
    public float PressDuration { get; internal set; }

    internal object? DragForward { get; private set; }

    internal bool DragForwardToParent { get; private set; }

    /// <summary>Marks the event as handled, so handlers further up are not asked.</summary>
    public void Use() => Used = true;

    /// <summary>
    /// Hands this drag to another handler (one implementing any of the drag interfaces); it receives the rest
    /// of the drag, starting with a begin-drag, and the current handler receives nothing more.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="handler"/> is null.</exception>
    public void ForwardDragTo(object handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        DragForward = handler;
        DragForwardToParent = false;
    }

    /// <summary>Hands this drag to the nearest drag handler above the current one in the hierarchy.</summary>
    public void ForwardDragToParent()
    {
        DragForward = null;
        DragForwardToParent = true;
    }

    internal void ResetUsed() => Used = false;

    internal void ClearForward()
    {
        DragForward = null;
        DragForwardToParent = false;
    }
}

/// <summary>Hears a press going down on its object.</summary>
public interface IPointerDownHandler
{
    /// <summary>A press went down on this object (or a child that does not handle it).</summary>
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>Hears a press going up that went down on its object.</summary>
public interface IPointerUpHandler
{
    /// <summary>The press that went down on this object went up, wherever the pointer is.</summary>
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Hears clicks: a press that goes down and up on its object without becoming a drag.</summary>
public interface IPointerClickHandler
{
    /// <summary>A click on this object.</summary>
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>Hears the start of a drag that began on its object.</summary>
public interface IBeginDragHandler
{
    /// <summary>The pointer moved far enough with the press held to start a drag.</summary>
    void OnBeginDrag(PointerEventData eventData);
}

/// <summary>Hears a drag's moves.</summary>
public interface IDragHandler
{
    /// <summary>The pointer moved during a drag this object handles; called once a frame while it moves.</summary>
    void OnDrag(PointerEventData eventData);
}

/// <summary>Hears the end of a drag.</summary>
public interface IEndDragHandler
{
    /// <summary>The press of a drag this object handles went up.</summary>
    void OnEndDrag(PointerEventData eventData);
}
