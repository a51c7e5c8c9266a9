using Engine.Hosting;

namespace Engine.Demos;

/// <summary>The engine's demo scenes, for a program to list beside its own.</summary>
public static class DemoEntries
{
    /// <summary>Everything the renderer draws: lawn, paths, lit props, characters, particles, polylines.</summary>
    public static ISceneEntry Render { get; } = new ViewSceneEntry("render-demo", "Engine Render Demo", RenderDemo.Build);

    /// <summary>The engine's widgets on a canvas, with a driver that presses and drags them.</summary>
    public static ISceneEntry Ui { get; } = new ViewSceneEntry("ui-demo", "Engine UI Demo", UiDemo.Build);
}
