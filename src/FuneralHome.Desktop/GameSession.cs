/*
 * Opens the scene named on the command line and later reports the run as one line of JSON. Open
 * builds the scene, attaches an autopilot if asked, and keeps the world object the builder
 * returned. Summary chooses its fields by which world is set: at most one of the two is non-null,
 * and both are null for the other scenes.
 */
using System.Globalization;
using Engine;
using Engine.Input;
using FuneralHome.Desktop.Showcase;

namespace FuneralHome.Desktop;

/// <summary>A scene opened by the program: what it built, and the summary line of a headless run.</summary>
internal sealed class GameSession
{
    /// <summary>
    /// Kept only because the guest count in Summary is asked for with the scene.
    /// </summary>
    private readonly Scene scene;
    private readonly FuneralHomeWorld? world;
    private readonly ShowcaseWorld? showcase;

    private GameSession(Scene scene, FuneralHomeWorld? world, ShowcaseWorld? showcase = null)
    {
        this.scene = scene;
        this.world = world;
        this.showcase = showcase;
    }

    /// <summary>Builds the scene named in <paramref name="options"/>; with autoplay the autopilot drives the input.</summary>
    public static GameSession Open(Scene scene, CommandLine options)
    {
        FuneralHomeWorld? world = null;
        ShowcaseWorld? showcase = null;
        // A name that no branch accepts builds nothing and still yields a session, whose summary
        // holds just the timings.
        if (options.SceneName == SceneCatalog.Default)
        {
            world = FuneralHomeScene.Build(scene);
        }
        else if (options.SceneName == ShowcaseScene.Name)
        {
            showcase = ShowcaseScene.Build(scene);
        }
        else if (SceneCatalog.TryGet(options.SceneName, out var build))
        {
            build(scene);
        }
        if (options.Autoplay && world is not null)
        {
            var input = new ScriptedInput();
            // Scene and autopilot must share this one instance, since the UI reads the pointer
            // from the scene's input. The autopilot idles until Drive has handed it over.
            scene.Input = input;
            scene.CreateObject("Autopilot").AddComponent<Autopilot>().Drive(input);
        }
        if (options.Autoplay && showcase is not null)
        {
            var input = new ScriptedInput();
            scene.Input = input;
            scene.CreateObject("Autopilot").AddComponent<ShowcaseAutopilot>().Drive(input, showcase);
        }
        return new GameSession(scene, world, showcase);
    }

    /// <param name="firstFrameSeconds">Seconds from process start to the end of the first frame.</param>
    public string Summary(double seconds, int frames, double wallSeconds, double firstFrameSeconds)
    {
        // A culture with decimal commas would break the JSON. The 0.### format rounds to at most
        // three decimals: 12.3456 gives 12.346, 12.0 gives 12.
        var c = CultureInfo.InvariantCulture;
        if (showcase is not null)
        {
            // Unlike the other two forms, this one has no firstFrameSeconds key.
            return string.Create(c,
                $"{{\"seconds\":{seconds:0.###},\"levelsWon\":{showcase.LevelsWon},\"levelsLost\":{showcase.LevelsLost},\"achievedLevel\":{showcase.Controller.playerAchievedLevel.Value},\"frames\":{frames},\"wallSeconds\":{wallSeconds:0.###}}}");
        }
        if (world is null)
        {
            return string.Create(c, $"{{\"seconds\":{seconds:0.###},\"frames\":{frames},\"wallSeconds\":{wallSeconds:0.###},\"firstFrameSeconds\":{firstFrameSeconds:0.###}}}");
        }
        return string.Create(c,
            $"{{\"seconds\":{seconds:0.###},\"burials\":{world.Burials},\"income\":{world.Money},\"unlocked\":{world.Unlocked},\"guests\":{world.Guests(scene)},\"frames\":{frames},\"wallSeconds\":{wallSeconds:0.###},\"firstFrameSeconds\":{firstFrameSeconds:0.###}}}");
    }
}
