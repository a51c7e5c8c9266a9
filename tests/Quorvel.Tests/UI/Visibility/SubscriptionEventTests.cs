/*
 * Checks the listener list of a SubscriptionEvent: call order, duplicates and removal.
 */
using Quorvel.UI;

namespace Quorvel.Tests.UI.Visibility;

public class SubscriptionEventTests
{
    [Fact]
    public void Listeners_run_in_order_twice_if_added_twice_and_removal_takes_the_latest()
    {
        var e = new SubscriptionEvent();
        // Invoking without listeners must do nothing.
        e.Invoke();
        var calls = new List<string>();
        Action a = () => calls.Add("a");
        Action b = () => calls.Add("b");
        e.Subscribe(a);
        e.Subscribe(b);
        e.Subscribe(a);
        e.Invoke();
        Assert.Equal(["a", "b", "a"], calls);

        calls.Clear();
        // Taking out the latest "a" leaves a, b; removing the first would leave b, a.
        e.Unsubscribe(a);
        e.Unsubscribe(() => calls.Add("never added"));
        e.Invoke();
        Assert.Equal(["a", "b"], calls);
    }
}
