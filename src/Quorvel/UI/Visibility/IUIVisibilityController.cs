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

    /// <summary>Shows without an animation.</summary>
    void ShowImmediately();

    /// <summary>Hides without an animation.</summary>
    void HideImmediately();

    /// <summary>Raised when showing begins.</summary>
    SubscriptionEvent GetOnStartShowEvent();

    /// <summary>Raised when showing ends.</summary>
    SubscriptionEvent GetOnEndShowEvent();

    /// <summary>Raised when hiding begins.</summary>
    SubscriptionEvent GetOnStartHideEvent();

    /// <summary>Raised when hiding ends.</summary>
    SubscriptionEvent GetOnEndHideEvent();
}
