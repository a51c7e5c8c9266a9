namespace Quorvel.UI;

/// <summary>A list of parameterless callbacks owned by the controller that made it; listeners hold no ownership.</summary>
public class SubscriptionEvent
{
    /// <summary>The listeners, in the order they were added; empty at construction.</summary>
    public Action? sEvent;

    /// <summary>Appends <paramref name="listener"/>; one added twice is called twice.</summary>
    public void Subscribe(Action listener) => sEvent += listener;

    /// <summary>Removes the most recently added occurrence of <paramref name="listener"/>, if any.</summary>
    public void Unsubscribe(Action listener) => sEvent -= listener;

    /// <summary>Calls every subscriber.</summary>
    public void Invoke() => sEvent?.Invoke();
}
