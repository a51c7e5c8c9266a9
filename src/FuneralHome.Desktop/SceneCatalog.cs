using Engine.Demos;
using Engine.Hosting;
using Quorvel.Showcase;

namespace FuneralHome.Desktop;

/// <summary>The scenes the program can open with <c>--scene NAME</c>: the game (the default, first), its props demo and the samples.</summary>
internal static class SceneCatalog
{
    public static IReadOnlyList<ISceneEntry> Entries { get; } =
    [
        new FuneralHomeEntry(),
        DemoEntries.Render,
        DemoEntries.Ui,
        PropsDemo.Entry,
        new ShowcaseEntry(),
    ];

    public static IEnumerable<string> Names => Entries.Select(e => e.Name);
}
