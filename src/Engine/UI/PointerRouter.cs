using System.Numerics;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Turns the primary pointer's frames into UI events. A press goes to the nearest pointer-down handler above the
/// element under the pointer; its release goes back to the same object; a click needs the release over the same
/// click handler. Moving past the drag threshold begins a drag on the nearest drag handler, which keeps receiving
/// the drag (even off the element) until release, unless it forwards the drag elsewhere.
/// </summary>
internal sealed class PointerRouter
{
    private const int MaxForwards = 16;

    private bool pressActive;
    private bool pressOverUi;
    private Vector2 lastPosition;
    private bool hasLastPosition;
    private IPointerClickHandler? pressClickHandler;
    private object? dragCandidate;
    private bool overUiByPress;
    private bool hoverKnown;
    private SceneObject? hovered;
    private Vector2 hoverPosition;
    private readonly UiSystem ui;

    public PointerRouter(UiSystem ui)
    {
        this.ui = ui;
        Data = new PointerEventData { Router = this };
    }

    public PointerEventData Data { get; }

    public bool IsOverUi => overUiByPress || Hovered is not null;

    /// <summary>
    /// What lies under the pointer as of this frame's input. Only a press or a release needs it to route events, so on
    /// other frames the test runs when someone first asks: the pointer test walks the whole UI.
    /// </summary>
    public SceneObject? Hovered
    {
        get
        {
            if (!hoverKnown)
            {
                hovered = ui.Raycast(hoverPosition, out _);
                hoverKnown = true;
            }
            return hovered;
        }
    }

    public void Process(IInput input, float unscaledDelta)
    {
        var position = input.PointerPosition;
        // A press hits what is under the point where it went down, even when the pointer has moved on by the time the
        // frame reads it (a fast flick, or a short click whose frame saw the pointer late).
        var hitPosition = input.PointerPressed ? input.PointerPressPosition : position;
        SceneObject? hit = null;
        bool interactable = false;
        hoverPosition = hitPosition;
        hoverKnown = false;
        if (input.PointerPressed || (input.PointerReleased && pressActive))
        {
            hit = ui.Raycast(hitPosition, out interactable);
            hovered = hit;
            hoverKnown = true;
        }
        var reachable = interactable ? hit : null;
        Data.Position = position;
        Data.Delta = hasLastPosition ? position - lastPosition : Vector2.Zero;
        hasLastPosition = true;
        lastPosition = position;

        if (input.PointerPressed)
        {
            if (pressActive)
            {
                Release(null);
            }
            Press(hitPosition, hit, reachable);
        }
        else if (pressActive)
        {
            Data.PressDuration += unscaledDelta;
            Move();
        }

        if (input.PointerReleased && pressActive)
        {
            Release(reachable);
        }
        overUiByPress = pressActive && pressOverUi;
    }

    private void Press(Vector2 position, SceneObject? hit, SceneObject? reachable)
    {
        pressActive = true;
        pressOverUi = hit is not null;
        Data.PressPosition = position;
        Data.Delta = Vector2.Zero;
        Data.PressDuration = 0f;
        Data.Dragging = false;
        Data.PointerPressTarget = null;
        Data.PointerDragTarget = null;
        Data.EligibleForClick = true;
        Data.ResetUsed();
        pressClickHandler = null;
        dragCandidate = null;
        if (reachable is null)
        {
            return;
        }

        var down = FindHandler<IPointerDownHandler>(reachable);
        pressClickHandler = FindHandler<IPointerClickHandler>(reachable);
        dragCandidate = FindDragHandler(reachable.Transform);
        Data.PointerPressTarget = down is Component dc ? dc.SceneObject : (pressClickHandler as Component)?.SceneObject;
        if (down is not null)
        {
            try
            {
                down.OnPointerDown(Data);
            }
            catch (Exception e) when (ui.AbsorbHandlerFailure(e, down, "pointer-down"))
            {
            }
        }
    }

    private void Move()
    {
        if (!Data.Dragging && dragCandidate is not null
            && Vector2.Distance(Data.Position, Data.PressPosition) >= ui.DragThreshold)
        {
            Data.Dragging = true;
            BeginDrag(dragCandidate);
            EndPressIfDragTakenElsewhere();
        }
        if (Data.Dragging && Data.PointerDragTarget is { } target && Data.Delta != Vector2.Zero)
        {
            Data.ClearForward();
            if (target is IDragHandler drag && IsLive(target))
            {
                try
                {
                    drag.OnDrag(Data);
                }
                catch (Exception e) when (ui.AbsorbHandlerFailure(e, drag, "drag"))
                {
                }
            }
            if (TakeForward(target) is { } next)
            {
                BeginDrag(next);
                EndPressIfDragTakenElsewhere();
                if (Data.PointerDragTarget is IDragHandler nextDrag && IsLive(nextDrag))
                {
                    nextDrag.OnDrag(Data);
                }
            }
        }
    }

    private void Release(SceneObject? reachable)
    {
        if (Data.PointerPressTarget is { } pressed)
        {
            SendUp(pressed);
        }
        if (Data.EligibleForClick && pressClickHandler is not null && IsLive(pressClickHandler)
            && reachable is not null && FindHandler<IPointerClickHandler>(reachable) == pressClickHandler)
        {
            try
            {
                pressClickHandler.OnPointerClick(Data);
            }
            catch (Exception e) when (ui.AbsorbHandlerFailure(e, pressClickHandler, "click"))
            {
            }
        }
        if (Data.Dragging && Data.PointerDragTarget is IEndDragHandler end && IsLive(end))
        {
            try
            {
                end.OnEndDrag(Data);
            }
            catch (Exception e) when (ui.AbsorbHandlerFailure(e, end, "end-drag"))
            {
            }
        }
        pressActive = false;
        pressOverUi = false;
        Data.Dragging = false;
        Data.PointerPressTarget = null;
        Data.PointerDragTarget = null;
        pressClickHandler = null;
        dragCandidate = null;
    }

    /// <summary>A drag owned by another object (a list under a button) ends the press there, without a click.</summary>
    private void EndPressIfDragTakenElsewhere()
    {
        if (Data.PointerPressTarget is { } pressed && (Data.PointerDragTarget as Component)?.SceneObject != pressed)
        {
            SendUp(pressed);
            Data.PointerPressTarget = null;
            Data.EligibleForClick = false;
        }
    }

    /// <summary>Gives the drag to <paramref name="handler"/>, following any forwarding it asks for.</summary>
    private void BeginDrag(object handler)
    {
        var current = handler;
        for (int i = 0; i < MaxForwards; i++)
        {
            Data.PointerDragTarget = current;
            Data.ClearForward();
            if (current is IBeginDragHandler begin && IsLive(current))
            {
                try
                {
                    begin.OnBeginDrag(Data);
                }
                catch (Exception e) when (ui.AbsorbHandlerFailure(e, begin, "begin-drag"))
                {
                }
            }
            if (TakeForward(current) is not { } next)
            {
                return;
            }
            current = next;
        }
        ui.Scene.Log.Warning($"UI drag forwarding stopped after {MaxForwards} hand-overs; last handler {current}.");
    }

    /// <summary>The handler a drag was forwarded to in the last call, or null (then the drag stays, or ends when none is left).</summary>
    private object? TakeForward(object current)
    {
        object? next = null;
        if (Data.DragForward is { } explicitTarget)
        {
            next = explicitTarget;
        }
        else if (Data.DragForwardToParent)
        {
            next = current is Component c && c.Transform.Parent is { } parent ? FindDragHandler(parent) : null;
            if (next is null)
            {
                Data.PointerDragTarget = null;
            }
        }
        Data.ClearForward();
        return next;
    }

    private void SendUp(SceneObject pressed)
    {
        for (int ci = 0; ci < pressed.Components.Count; ci++)
        {
            var c = pressed.Components[ci];
            if (c is IPointerUpHandler up && c.IsActiveAndEnabled)
            {
                try
                {
                    up.OnPointerUp(Data);
                }
                catch (Exception e) when (ui.AbsorbHandlerFailure(e, up, "pointer-up"))
                {
                }
                return;
            }
        }
    }

    private static bool IsLive(object handler) => handler is not Component c || c.IsActiveAndEnabled;

    private static T? FindHandler<T>(SceneObject start) where T : class
    {
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            for (int ci = 0; ci < t.SceneObject.Components.Count; ci++)
            {
                var c = t.SceneObject.Components[ci];
                if (c is T match && c.IsActiveAndEnabled)
                {
                    return match;
                }
            }
        }
        return null;
    }

    private static object? FindDragHandler(Transform start)
    {
        for (var t = start; t is not null; t = t.Parent)
        {
            for (int ci = 0; ci < t.SceneObject.Components.Count; ci++)
            {
                var c = t.SceneObject.Components[ci];
                if (c is IBeginDragHandler or IDragHandler or IEndDragHandler && c.IsActiveAndEnabled)
                {
                    return c;
                }
            }
        }
        return null;
    }
}
