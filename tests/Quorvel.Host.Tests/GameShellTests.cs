/*
 * Checks the rules a game shell enforces when constructed, the names it derives from its game and
 * scenes, and the summary line of a windowed run. Bad names and scene lists must throw from the
 * constructor, so a misconfigured game fails before it starts.
 */
using Engine.Hosting;

namespace Quorvel.Host.Tests;

public class GameShellTests
{
    public static TheoryData<string, string> BadNames() => new()
    {
        { "", "letters, digits" },
        { "My Game", "letters, digits" },
        { "../up", "letters, digits" },
        { "a/b", "letters, digits" },
        { "..", "letters, digits" },
    };

    [Theory]
    [MemberData(nameof(BadNames))]
    public void A_name_that_cannot_be_a_folder_is_refused_at_once(string name, string reason)
    {
        var e = Assert.Throws<ArgumentException>(() => new GameShell(name, [TestShell.Still]));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_game_needs_a_scene_and_scenes_need_names_of_their_own()
    {
        Assert.Contains("at least one scene", Assert.Throws<ArgumentException>(() => new GameShell("Game", [])).Message);
        // Only the name clashes with the other scene; the title differs, so the name alone must be
        // what is compared.
        var twin = new ViewSceneEntry("still", "Another still", _ => { });
        Assert.Contains("Two scenes are named 'still'", Assert.Throws<ArgumentException>(() => new GameShell("Game", [TestShell.Still, twin])).Message);
    }

    [Fact]
    public void The_first_scene_is_the_default_and_names_the_version_recordings_carry()
    {
        var shell = TestShell.Make();
        Assert.Equal("showcase", shell.DefaultScene.Name);
        Assert.Null(shell.FindScene("no-such-scene"));
        Assert.Same(TestShell.Still, shell.FindScene("still"));
        Assert.StartsWith("HostTest 0.", shell.Version);
        Assert.Equal("HostTest.log", shell.LogFileName);
    }

    [Fact]
    public void A_windowed_run_adds_its_frame_rate_to_the_same_line()
    {
        var times = new FrameTimes();
        // Two hundred equal frames of 1/50 s are 20 ms each and 4 s in total, matching the summary
        // passed in. With no spread, the average rate is 50 and the 99th percentile is 20 ms as
        // well.
        for (int i = 0; i < 200; i++)
        {
            times.Record(1.0 / 50);
        }

        string line = WindowedRun.Summary("""{"seconds":4,"levelsWon":1,"frames":200}""", times);

        // Parsing the whole line proves that the frame figures were merged into one valid JSON
        // object, with the game's own levelsWon field kept.
        using var summary = System.Text.Json.JsonDocument.Parse(line);
        Assert.Equal(1, summary.RootElement.GetProperty("levelsWon").GetInt32());
        Assert.Equal(50, summary.RootElement.GetProperty("fps").GetDouble(), 1);
        Assert.Equal(20, summary.RootElement.GetProperty("frameMsP99").GetDouble(), 1);
    }
}
