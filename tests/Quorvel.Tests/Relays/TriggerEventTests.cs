/*
 * Checks the filtering and bookkeeping of TriggerEvent without physics. Each test builds a
 * DrivenTrigger with Relay, makes bodies with Colliders.Tagged, and delivers enter, stay and exit
 * by hand in the order it wants. What the events raised is then compared with GetEnteredObjects,
 * the relay's list of bodies inside.
 */
using Engine;
using Engine.Physics;

namespace Quorvel.Tests.Relays;

public class TriggerEventTests
{
    private readonly Scene scene = new();

    /// <summary>
    /// A missing list becomes an empty one. An empty include list accepts any tag and an empty
    /// exclude list refuses none, so Relay() with no arguments lets everything through.
    /// </summary>
    private DrivenTrigger Relay(List<string>? include = null, List<string>? exclude = null) =>
        scene.CreateObject("zone").AddComponent<DrivenTrigger>(t =>
        {
            t.TagFilter = include ?? [];
            t.TagFilterExclude = exclude ?? [];
        });

    /// <summary>
    /// The rows cover exact, case-sensitive matching and precedence: a tag on both lists is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("", "", "Guest", true)]
    [InlineData("Player", "", "Player", true)]
    [InlineData("Player", "", "player", false)]
    [InlineData("Player,Guest", "", "Coffin", false)]
    [InlineData("", "Guest", "Guest", false)]
    [InlineData("", "Guest", "Player", true)]
    [InlineData("Guest", "Guest", "Guest", false)]
    public void Tags_are_accepted_by_the_include_list_then_refused_by_the_exclude_list(
        string include, string exclude, string tag, bool accepted)
    {
        // Splitting an empty string would give one empty entry and so a filter that is not empty;
        // hence the special case.
        static List<string> Split(string s) => s.Length == 0 ? [] : [.. s.Split(',')];
        var relay = Relay(Split(include), Split(exclude));
        var body = Colliders.Tagged(scene, tag);
        int entered = 0, stayed = 0, exited = 0;
        relay.OnTriggerEnteredEvent += _ => entered++;
        relay.OnTriggerStayEvent += _ => stayed++;
        relay.OnTriggerExitedEvent += _ => exited++;

        relay.Enter(body);
        relay.Stay(body);
        // Read between enter and exit, since the list is empty again afterwards whether or not the
        // body was accepted.
        Assert.Equal(accepted ? 1 : 0, relay.GetEnteredObjects().Count);
        relay.Exit(body);

        int expected = accepted ? 1 : 0;
        Assert.Equal((expected, expected, expected), (entered, stayed, exited));
        Assert.Empty(relay.GetEnteredObjects());
    }

    [Fact]
    public void Listeners_see_the_collider_listed_on_entry_and_gone_on_exit()
    {
        var relay = Relay();
        var body = Colliders.Tagged(scene, "Player");
        var journal = new List<string>();
        // Looks at the list at the moment the listener runs, which a check after the call could
        // not show.
        string Listed(Collider c) => relay.GetEnteredObjects().Contains(c) ? "listed" : "not listed";
        relay.OnTriggerEnteredEvent += c => journal.Add($"first enter: {Listed(c)}");
        relay.OnTriggerEnteredEvent += c => journal.Add($"second enter: {Listed(c)}");
        relay.OnTriggerExitedEvent += c => journal.Add($"first exit: {Listed(c)}");
        relay.OnTriggerExitedEvent += c => journal.Add($"second exit: {Listed(c)}");

        relay.Enter(body);
        relay.Exit(body);

        // Every listener, in subscription order, sees the list already updated.
        Assert.Equal(["first enter: listed", "second enter: listed", "first exit: not listed", "second exit: not listed"], journal);
    }

    [Fact]
    public void A_double_entry_is_listed_twice_and_one_exit_removes_one()
    {
        var relay = Relay();
        var first = Colliders.Tagged(scene, "Guest", "first");
        var second = Colliders.Tagged(scene, "Guest", "second");
        relay.Enter(first);
        relay.Enter(second);
        // The list is now first, second, first.
        relay.Enter(first);

        relay.Exit(first);

        // The exit took out the earliest entry for the body and kept the rest in order, leaving
        // second, first.
        Assert.Equal<Collider>([second, first], relay.GetEnteredObjects());
    }

    [Fact]
    public void A_collider_refused_on_entry_but_accepted_on_exit_still_raises_the_exit()
    {
        var relay = Relay(include: ["Player"]);
        var guest = Colliders.Tagged(scene, "Guest");
        int exits = 0;
        relay.OnTriggerExitedEvent += _ => exits++;

        relay.Enter(guest);
        // The filter is read afresh for each notification, so clearing it lets the guest's exit
        // pass although its entry was refused.
        relay.TagFilter.Clear();
        relay.Exit(guest);

        // The exit is raised even though the body was never listed; a listener cannot count on an
        // enter having come first.
        Assert.Equal(1, exits);
        Assert.Empty(relay.GetEnteredObjects());
    }

    [Fact]
    public void Stays_arrive_every_time_and_leave_the_list_alone()
    {
        var relay = Relay();
        var body = Colliders.Tagged(scene, "Player");
        int stays = 0;
        relay.OnTriggerStayEvent += _ => stays++;
        relay.Enter(body);
        for (int i = 0; i < 5; i++)
        {
            relay.Stay(body);
        }
        Assert.Equal(5, stays);
        // Five stays add no entries: the one listed comes from the enter.
        Assert.Single(relay.GetEnteredObjects());
    }

    [Fact]
    public void A_copy_keeps_the_filters_in_its_own_lists_and_starts_empty()
    {
        var relay = Relay(include: ["Player"]);
        relay.Enter(Colliders.Tagged(scene, "Player"));

        // Taken while a body is inside, so the empty list below shows that occupancy is runtime
        // state and not copied along with the filters.
        var copy = scene.Copy(relay);

        Assert.Equal(["Player"], copy.TagFilter);
        Assert.NotSame(relay.TagFilter, copy.TagFilter);
        Assert.Empty(copy.GetEnteredObjects());
    }
}
