using Engine;

namespace Quorvel.UI;

/// <summary>Shows and hides several panels as one, forwarding each call to their controllers in list order.</summary>
public class ComposeCanvasElementVisibilityController : Component, IUIVisibilityController
{
    /// <summary>Scene objects that each carry a visibility controller.</summary>
    [Designer]
    public List<SceneObject> visibilityControllers = [];

    /// <summary>Shows every controller.</summary>
    public void Show()
    {
        foreach (var o in visibilityControllers)
        {
            ControllerOn(o)?.Show();
        }
    }

    /// <summary>Hides every controller.</summary>
    public void Hide()
    {
        foreach (var o in visibilityControllers)
        {
            ControllerOn(o)?.Hide();
        }
    }

    /// <summary>Shows every controller at once.</summary>
    public void ShowImmediately()
    {
        foreach (var o in visibilityControllers)
        {
            ControllerOn(o)?.ShowImmediately();
        }
    }

    /// <summary>Hides every controller at once.</summary>
    public void HideImmediately()
    {
        foreach (var o in visibilityControllers)
        {
            ControllerOn(o)?.HideImmediately();
        }
    }

    /// <summary>The first panel's event; the composite has none of its own.</summary>
    public SubscriptionEvent GetOnStartShowEvent() => FirstController().GetOnStartShowEvent();

    /// <summary>The first controller's event.</summary>
    public SubscriptionEvent GetOnEndShowEvent() => FirstController().GetOnEndShowEvent();

    /// <summary>The first controller's event.</summary>
    public SubscriptionEvent GetOnStartHideEvent() => FirstController().GetOnStartHideEvent();

    /// <summary>The first controller's event.</summary>
    public SubscriptionEvent GetOnEndHideEvent() => FirstController().GetOnEndHideEvent();

    /// <summary>Drops the list entries that carry no visibility controller; the others keep their order.</summary>
    public void RemoveElementsWithoutController() => visibilityControllers.RemoveAll(static o => ControllerOn(o) is null);

    private static IUIVisibilityController? ControllerOn(SceneObject? o) =>
        o.IsAlive() ? o!.GetComponent<IUIVisibilityController>() : null;

    private IUIVisibilityController FirstController() =>
        (visibilityControllers.Count > 0 ? ControllerOn(visibilityControllers[0]) : null)
        ?? throw new InvalidOperationException(
            $"{nameof(ComposeCanvasElementVisibilityController)} on '{Name}' takes its events from its first panel, "
            + "but its list is empty or the first entry carries no visibility controller.");
}
