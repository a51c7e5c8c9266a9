using Engine;

namespace FuneralHome.Desktop;

/// <summary>A small scene that shows every kind of thing the renderer draws.</summary>
internal static class RenderDemo
{
    public static void Build(Scene scene) => scene.CreateObject("RenderDemo");
}
