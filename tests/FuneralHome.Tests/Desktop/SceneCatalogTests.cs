/*
 * Runs the catalogued scenes headless and checks the JSON summary they print, and that autoplay
 * gives the same result twice from one seed. Run goes through the program's shell and hands back
 * the parsed summary; Digests opens a scene directly, because it needs the state after each second
 * and not only at the end. Both use a new temporary data folder per call and delete it in a
 * finally block, so no run starts from another's save.
 */
using System.Text.Json;
using Engine;
using Engine.Hosting;
using Engine.Input;
using FuneralHome.Desktop;

namespace FuneralHome.Tests.Desktop;

/// <summary>Every scene the program lists opens through its entry and runs headless to a summary line.</summary>
public class SceneCatalogTests
{
    /// <summary>
    /// Taken from the catalog, so a scene added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> SceneNames() => [.. SceneCatalog.Names];

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Every_listed_scene_runs_headless_and_prints_a_summary(string name)
    {
        var root = Run(["--scene", name, "--headless", "--frames", "30"]);
        Assert.Equal(30, root.GetProperty("frames").GetInt32());
        // 30 frames at the headless 60 a second are exactly half a second, so this can be compared
        // without a tolerance.
        Assert.Equal(0.5, root.GetProperty("seconds").GetDouble());
        Assert.True(root.TryGetProperty("firstFrameSeconds", out _));
    }

    [Fact]
    public void Names_are_unique_and_the_default_is_the_game()
    {
        var shell = FuneralHome.Desktop.Program.Shell;
        Assert.Equal(SceneCatalog.Names.Count(), SceneCatalog.Names.Distinct().Count());
        Assert.Equal("funeral-home", shell.DefaultScene.Name);
        Assert.IsType<FuneralHomeEntry>(shell.DefaultScene);
        Assert.Equal("FuneralHome", shell.Name);
    }

    [Fact]
    public void The_program_plays_the_showcase_headless_and_prints_the_yards_won_and_lost()
    {
        var root = Run(["--scene", "showcase", "--headless", "--autoplay", "--seconds", "30"]);
        Assert.Equal(30, root.GetProperty("seconds").GetDouble());
        Assert.True(root.GetProperty("levelsWon").GetInt32() >= 1);
        Assert.True(root.GetProperty("levelsLost").GetInt32() >= 0);
        // 30 s at 60 frames a second.
        Assert.Equal(1800, root.GetProperty("frames").GetInt32());
    }

    [Fact]
    public void The_game_reports_its_figures_between_the_seconds_and_the_frames()
    {
        var root = Run(["--headless", "--autoplay", "--seconds", "60", "--seed", "7"]);
        string[] names = [.. root.EnumerateObject().Select(p => p.Name)];
        // Compares the order as well as the names, so a figure that is added, renamed or moved
        // fails here.
        Assert.Equal(["seconds", "burials", "income", "unlocked", "guests", "frames", "wallSeconds", "firstFrameSeconds"], names);
        Assert.True(root.GetProperty("income").GetInt32() > 0);
    }

    [Theory]
    [InlineData("funeral-home")]
    [InlineData("showcase")]
    public void Two_autoplays_from_one_seed_agree_on_the_state_digest_every_second(string name)
    {
        var first = Digests(name);
        var second = Digests(name);
        Assert.Equal(first, second);
        Assert.All(first, d => Assert.NotEmpty(d));
        // A digest that stayed constant would make the comparison above pass without showing
        // anything.
        Assert.True(first.Distinct().Count() > 1, "the digest never changed while the scene played");
    }

    private static List<string> Digests(string name)
    {
        string dir = NewFolder();
        try
        {
            Directory.CreateDirectory(dir);
            // Declared inside the try, so the scene is disposed before the finally block deletes
            // its folder.
            using var scene = new Scene(new SceneOptions { Paths = DataPaths.InFolder(dir), Seed = 5 });
            var opened = FuneralHome.Desktop.Program.Shell.FindScene(name)!.Open(scene);
            var input = new ScriptedInput();
            scene.Input = input;
            Assert.True(opened.StartAutoplay(input));
            var host = new HeadlessHost(scene);
            var digests = new List<string>();
            for (int second = 0; second < 20; second++)
            {
                host.RunSeconds(1);
                // One digest a second for 20 seconds, so a failure shows the second in which the
                // two runs parted.
                digests.Add(opened.StateDigest());
            }
            return digests;
        }
        finally
        {
            Delete(dir);
        }
    }

    private static JsonElement Run(string[] args)
    {
        string dir = NewFolder();
        try
        {
            var output = new StringWriter();
            var errors = new StringWriter();
            Assert.True(FuneralHome.Desktop.Program.Shell.Run([.. args, "--data-dir", dir], output, errors) == 0, errors.ToString());
            using var summary = JsonDocument.Parse(output.ToString());
            // The clone outlives the document, which is disposed on return and would leave its own
            // elements unusable.
            return summary.RootElement.Clone();
        }
        finally
        {
            Delete(dir);
        }
    }

    /// <summary>
    /// Only makes up the name; creating the folder is left to the caller or the program.
    /// </summary>
    private static string NewFolder() => Path.Combine(Path.GetTempPath(), "fh-scenes-" + Guid.NewGuid().ToString("N"));

    private static void Delete(string dir)
    {
        // A run that failed early may not have created the folder, and an exception from the
        // finally block would hide the real failure.
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
