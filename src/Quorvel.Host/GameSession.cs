using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;
using Engine.Hosting;
using Engine.Input;

namespace Quorvel.Host;

/// <summary>A scene opened by the program from its catalog entry, and the summary line of a headless run.</summary>
internal sealed class GameSession
{
    private GameSession(ISceneEntry entry, IOpenedScene opened)
    {
        Entry = entry;
        Opened = opened;
    }

    public ISceneEntry Entry { get; }

    public IOpenedScene Opened { get; }

    /// <summary>Builds <paramref name="entry"/> into <paramref name="scene"/>; with autoplay the scene's own player drives the input.</summary>
    /// <param name="warnings">Where a scene without autoplay says that it ignores the switch.</param>
    public static GameSession Open(Scene scene, ISceneEntry entry, bool autoplay, string program, TextWriter warnings)
    {
        var opened = entry.Open(scene);
        if (autoplay)
        {
            var before = scene.Input;
            var input = new ScriptedInput();
            scene.Input = input;
            if (!opened.StartAutoplay(input))
            {
                scene.Input = before;
                warnings.WriteLine($"{program}: the scene '{entry.Name}' has no autoplay; --autoplay ignored.");
            }
        }
        return new GameSession(entry, opened);
    }

    /// <summary>One JSON line: simulated seconds, the scene's own figures, then frames and timings.</summary>
    /// <param name="firstFrameSeconds">Seconds from process start to the end of the first frame.</param>
    public string Summary(double seconds, int frames, double wallSeconds, double firstFrameSeconds)
    {
        var c = CultureInfo.InvariantCulture;
        var line = new StringBuilder();
        line.Append(c, $"{{\"seconds\":{seconds:0.###}");
        foreach (var figure in Opened.Summary())
        {
            line.Append(c, $",\"{JsonEncodedText.Encode(figure.Name)}\":{figure.Value:0.###}");
        }
        line.Append(c, $",\"frames\":{frames},\"wallSeconds\":{wallSeconds:0.###},\"firstFrameSeconds\":{firstFrameSeconds:0.###}}}");
        return line.ToString();
    }
}
