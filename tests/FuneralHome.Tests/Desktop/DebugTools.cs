using Engine;

namespace FuneralHome.Tests.Desktop;

/// <summary>Every debug tool a window's debug view drives, switched on headless: none may change what a run does.</summary>
internal static class DebugTools
{
    public static void TurnAllOn(Scene scene)
    {
        scene.Gizmos.Shown = true;
        scene.Debug.Statistics.Enabled = true;
        var explorer = scene.Debug.Explorer;
        var rows = new List<Engine.Debugging.ExplorerRow>();
        explorer.Tree(rows, includeTemplates: true);
        // What the explorer shows reads every designer field once.
        foreach (var row in rows)
        {
            foreach (var component in row.Object.Components)
            {
                foreach (var field in explorer.FieldsOf(component))
                {
                    _ = field.Format(component);
                }
            }
        }
        explorer.Select(scene.Find("Grave_1") ?? rows[0].Object);
        _ = scene.Debug.Sample();
    }
}
