namespace Engine.Tests.Core;

/// <summary>The game's events are C# events seeded with a do-nothing subscriber; these pin down the semantics relied on.</summary>
public class EventTests
{
    private sealed class Publisher
    {
        public event Action<int> OnChanged = delegate { };

        public void Raise(int value) => OnChanged(value);
    }

    private sealed class Listener(List<string> journal, string name)
    {
        public void Handle(int value) => journal.Add($"{name}{value}");
    }

    [Fact]
    public void Subscribers_run_in_subscription_order_and_a_raise_keeps_the_list_it_began_with()
    {
        var journal = new List<string>();
        var publisher = new Publisher();
        var a = new Listener(journal, "a");
        var b = new Listener(journal, "b");
        var c = new Listener(journal, "c");
        publisher.OnChanged += a.Handle;
        publisher.OnChanged += value =>
        {
            // Changes made during a raise only count from the next raise.
            publisher.OnChanged -= b.Handle;
            publisher.OnChanged += c.Handle;
        };
        publisher.OnChanged += b.Handle;

        publisher.Raise(1);
        publisher.Raise(2);
        Assert.Equal(["a1", "b1", "a2", "c2"], journal);
    }

    [Fact]
    public void Removal_is_by_object_and_method_identity()
    {
        var journal = new List<string>();
        var publisher = new Publisher();
        var first = new Listener(journal, "first");
        var second = new Listener(journal, "second");
        publisher.OnChanged += first.Handle;
        publisher.OnChanged += second.Handle;
        publisher.OnChanged -= new Listener(journal, "stranger").Handle;
        publisher.OnChanged -= first.Handle;
        publisher.Raise(7);
        Assert.Equal(["second7"], journal);

        // The do-nothing subscriber stays, so raising an event nobody listens to is safe.
        publisher.OnChanged -= second.Handle;
        publisher.Raise(8);
        Assert.Equal(["second7"], journal);
    }
}
