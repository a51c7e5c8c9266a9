namespace Quorvel.UI;

/// <summary>
/// Shows and hides a UI panel without the caller knowing whether it fades, slides or is made of several parts.
/// </summary>
public interface IUIVisibilityController
{
    /// <summary>Animates to fully visible.</summary>
    void Show();

    /// <summary>Animates to fully hidden.</summary>
    void Hide();

    void ShowImmediately();

    void HideImmediately();

    SubscriptionEvent GetOnStartShowEvent();

    SubscriptionEvent GetOnEndShowEvent();

    SubscriptionEvent GetOnStartHideEvent();

    SubscriptionEvent GetOnEndHideEvent();
}
