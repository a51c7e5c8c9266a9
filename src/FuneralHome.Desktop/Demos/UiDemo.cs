using Engine;

namespace FuneralHome.Desktop;

/// <summary>A test canvas that shows every kind of UI element.</summary>
internal static class UiDemo
{
    public static void Build(Scene scene) => scene.CreateObject("UiDemo");
}
