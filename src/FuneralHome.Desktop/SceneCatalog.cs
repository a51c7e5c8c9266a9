using Engine;

namespace FuneralHome.Desktop;

/// <summary>The scenes the program can open with <c>--scene NAME</c>.</summary>
internal static class SceneCatalog
{
    public const string Default = "funeral-home";

    private static readonly Dictionary<string, Action<Scene>> Builders = new(StringComparer.Ordinal)
    {
        [Default] = scene => FuneralHomeScene.Build(scene),
        ["render-demo"] = RenderDemo.Build,
        ["ui-demo"] = UiDemo.Build,
        ["props-demo"] = PropsDemo.Build,
        [Showcase.ShowcaseScene.Name] = scene => Showcase.ShowcaseScene.Build(scene),
    };

    public static IEnumerable<string> Names => Builders.Keys;

    public static bool TryGet(string name, out Action<Scene> build) => Builders.TryGetValue(name, out build!);
}
