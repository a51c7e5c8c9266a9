/*
 * Checks WayForward.Ensure, which weighs a save against the pads and their prices and fills it
 * from the default save when the player would be stuck. One test plays such saves on autopilot
 * until a burial happens; the others call Ensure directly and compare money and graves. Ensure
 * returns null when it leaves the save alone and a line of text when it repairs it.
 */
using Engine;

namespace FuneralHome.Tests.Reliability;

/// <summary>Saves that leave no open grave and too little money for any pad still start a game the player can go on with.</summary>
public sealed class DeadEndSaveTests
{
    private static readonly SavedData Defaults = SavedData.FromJson("""{"income":40,"savedGraves":[{"name":"A","status":1},{"name":"B","status":1}]}""");

    /// <summary>
    /// The cheapest pad costs 10, so an income of 9 without an open grave is a dead end and 10 is
    /// not.
    /// </summary>
    private static readonly WayForward.Pad[] Pads = [new("A", 20), new("B", 20), new("C", 10), new("D", 150)];

    [Theory]
    [InlineData("""{}""")]
    [InlineData("""{"income":0,"savedGraves":[]}""")]
    [InlineData("""{"income":-50,"savedGraves":[]}""")]
    public void A_dead_end_save_leads_to_a_first_burial_in_autoplay(string save)
    {
        using var world = new PlayedWorld(seed: 5, saveText: save);
        world.AddAutopilot();

        // The limit is 240 seconds of play at 60 frames a second.
        bool buried = world.Host.RunUntil(() => world.World.Burials > 0, maxFrames: 60 * 240);

        Assert.True(buried, $"no burial in 240 s; money {world.World.Money}, {world.World.Unlocked} unlocked");
        Assert.Single(world.Log.Lines, l => l.StartsWith("warning: Save data left no way forward", StringComparison.Ordinal));
        Assert.Empty(world.Log.Errors);
    }

    /// <summary>
    /// The second value is the Describe text expected after the repair, or null when the save must
    /// stay unchanged.
    /// </summary>
    public static TheoryData<string, string?> Cases => new()
    {
        // Dead ends: the default's open graves join what was bought, and the money rises to the default's.
        { """{"income":5,"savedGraves":[{"name":"D","status":-1}]}""", "40|D:-1,A:1,B:1" },
        { """{"income":9,"savedGraves":[{"name":"Elsewhere","status":1}]}""", "40|Elsewhere:1,A:1,B:1" },
        // Playable as they stand: a resetting grave, money for the cheapest pad, every pad bought.
        { """{"income":0,"savedGraves":[{"name":"D","status":0}]}""", null },
        { """{"income":10,"savedGraves":[]}""", null },
        { """{"income":0,"savedGraves":[{"name":"A","status":1},{"name":"B","status":1},{"name":"C","status":1},{"name":"D","status":1}]}""", null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_save_is_repaired_only_when_it_is_a_dead_end_and_never_loses_what_it_had(string json, string? repaired)
    {
        var save = SavedData.FromJson(json);
        // Ensure edits the save in place, so this text must be taken before the call.
        string before = Describe(save);

        string? line = WayForward.Ensure(save, Defaults, Pads);

        Assert.Equal(repaired ?? before, Describe(save));
        Assert.Equal(repaired is not null, line is not null);
    }

    [Fact]
    public void Money_above_the_default_is_kept_when_a_save_is_repaired()
    {
        var save = SavedData.FromJson("""{"income":9,"savedGraves":[{"name":"C","status":-1}]}""");

        WayForward.Ensure(save, Defaults, [new("C", 100)]);

        Assert.Equal(40, save.Income);
        // With the only pad at 100, an income of 90 is still stuck; grave A is added, but the
        // money stays above the default's 40.
        var rich = SavedData.FromJson("""{"income":90,"savedGraves":[]}""");
        Assert.NotNull(WayForward.Ensure(rich, Defaults, [new("A", 100)]));
        Assert.Equal(90, rich.Income);
        Assert.Equal(1, rich.GetGraveStatus("A"));
    }

    private static string Describe(SavedData save) => $"{save.Income}|{string.Join(",", save.savedGraves.Select(g => $"{g.name}:{g.status}"))}";
}
