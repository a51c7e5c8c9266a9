using Engine;

namespace FuneralHome.Tests.Desktop;

/// <summary>Every debug tool a window's debug view drives, switched on headless: none may change what a run does.</summary>
internal static class DebugTools
{
    public static void TurnAllOn(Scene scene)
    {
        scene.Gizmos.Shown = true;
        scene.Debug.Statistics.Enabled = true;
        var inspector = scene.Debug.Inspector;
        var rows = new List<Engine.Debugging.InspectorRow>();
        inspector.Tree(rows, includeTemplates: true);
        // What the inspector shows reads every designer field once.
        foreach (var row in rows)
        {
            foreach (var component in row.Object.Components)
            {
                foreach (var field in inspector.FieldsOf(component))
                {
                    _ = field.Format(component);
                }
            }
        }
        inspector.Select(scene.Find("Grave_1") ?? rows[0].Object);
        _ = scene.Debug.Sample();
    }
}
