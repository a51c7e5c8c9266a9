using System.Text;
using Engine.Input;

namespace Engine.Hosting;

/// <summary>
/// A scene a program can open by name. The program makes the <see cref="Scene"/> (paths, seed, audio, log sinks),
/// asks the entry to fill it, and from then on talks to it only through the <see cref="IOpenedScene"/> it got back, so
/// adding a scene means adding one entry and nothing else.
/// </summary>
public interface ISceneEntry
{
    /// <summary>The name the command line selects it by: lower case, words joined by hyphens.</summary>
    string Name { get; }

    /// <summary>The window title while it runs.</summary>
    string Title { get; }

    /// <summary>Creates the scene's objects in <paramref name="scene"/>, which is new and empty.</summary>
    IOpenedScene Open(Scene scene);

    /// <summary>
    /// The files of the data folder the scene keeps its progress in (a save and its backup, say), by plain name. A
    /// recording carries these and the preferences, nothing else, so its replay starts where the run did. None by default.
    /// </summary>
    IReadOnlyList<string> SaveFiles => [];

    /// <summary>Identifies the content the scene is built from; a recording replays only on the same. By default the resources embedded in the entry's assembly.</summary>
    string ContentHash => SceneContent.HashOf(GetType().Assembly);
}

/// <summary>A scene an <see cref="ISceneEntry"/> has built: what the program may ask of it while it runs.</summary>
public interface IOpenedScene
{
    /// <summary>
    /// Hands <paramref name="input"/> to a player of the scene's own that plays it unattended; the program has already made
    /// it the scene's input. Returns false when the scene has no such player.
    /// </summary>
    bool StartAutoplay(ScriptedInput input);

    /// <summary>
    /// The figures a headless run reports at its end (scores, levels won...), in the order they are printed. Names are
    /// camel case and unique; the program adds the seconds, frames and timings around them.
    /// </summary>
    IReadOnlyList<SceneFigure> Summary();

    /// <summary>
    /// A short text of the state two runs from the same seed and input must agree on (money, positions, counts), meant
    /// to be compared or hashed once a simulated second by record and replay tools. Empty when the scene offers none.
    /// Keep it cheap: it is read while the scene runs.
    /// </summary>
    string StateDigest() => "";

    /// <summary>
    /// Appends <see cref="StateDigest"/> to <paramref name="into"/>: what recorders call, so a scene can write its digest
    /// without making a string (a recording takes one every second of every windowed run).
    /// </summary>
    void WriteStateDigest(StringBuilder into) => into.Append(StateDigest());
}

/// <summary>One named number of a scene's summary.</summary>
/// <param name="Name">The figure's name, a JSON key of the summary.</param>
/// <param name="Value">Its value.</param>
public readonly record struct SceneFigure(string Name, double Value);

/// <summary>An entry for a scene that only shows something (a demo, a viewer): no autoplay, nothing to report.</summary>
public sealed class ViewSceneEntry(string name, string title, Action<Scene> build) : ISceneEntry
{
    /// <inheritdoc />
    public string Name { get; } = name;

    /// <inheritdoc />
    public string Title { get; } = title;

    /// <summary>Builds the scene's content into <paramref name="scene"/>; the opened scene has no autoplay and reports nothing.</summary>
    public IOpenedScene Open(Scene scene)
    {
        build(scene);
        return Opened.Instance;
    }

    private sealed class Opened : IOpenedScene
    {
        public static readonly Opened Instance = new();

        public bool StartAutoplay(ScriptedInput input) => false;

        public IReadOnlyList<SceneFigure> Summary() => [];
    }
}
