using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;

namespace Quorvel.Tests.UI;

/// <summary>
/// A headless scene with a scripted pointer and one canvas. By default one canvas unit is one pixel, so pointer
/// moves read directly as canvas units; pass a screen size and no constant scale to get the scaled canvas.
/// </summary>
internal sealed class UiTestScene : IDisposable
{
    public const float Frame = 1f / 60f;

    public UiTestScene(int width = 1080, int height = 1920, float? constantScale = 1f)
    {
        Scene = new Scene(new SceneOptions { Input = Input, LogSinks = [Log] });
        Scene.Screen.SetSize(width, height);
        Canvas = Scene.CreateObject("Canvas").AddComponent<Canvas>();
        if (constantScale is { } scale)
        {
            Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
            Canvas.ConstantScaleFactor = scale;
        }
    }

    public ScriptedInput Input { get; } = new();

    public MemoryLogSink Log { get; } = new();

    public Scene Scene { get; }

    public Canvas Canvas { get; }

    /// <summary>The screen's centre in pixels.</summary>
    public Vector2 Centre => new(Scene.Screen.Width / 2f, Scene.Screen.Height / 2f);

    /// <summary>A rectangle placed by anchor, anchored position and size; with an image it catches the pointer.</summary>
    public UiRect AddRect(string name, Transform? parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null, bool image = false)
    {
        var o = Scene.CreateObject(name, parent ?? Canvas.Transform);
        var rect = UiRect.Of(o).Place(anchor, position, size, pivot);
        if (image)
        {
            o.AddComponent<Image>();
        }
        return rect;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Scene.Step(Frame);
        }
    }

    /// <summary>Presses at <paramref name="at"/> and steps one frame; the drag begins with the first move past the threshold.</summary>
    public void Press(Vector2 at)
    {
        Input.Press(at);
        Step();
    }

    /// <summary>Moves the held pointer by <paramref name="by"/> pixels and steps one frame.</summary>
    public void MoveBy(Vector2 by)
    {
        Input.MoveTo(Input.PointerPosition + by);
        Step();
    }

    /// <summary>Releases where the pointer is, without moving, and steps one frame.</summary>
    public void Release()
    {
        Input.Release();
        Step();
    }

    public void Dispose() => Scene.Dispose();
}

/// <summary>Writes every drag event it receives into a shared journal as "name:event".</summary>
internal sealed class DragProbe : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Journal { get; set; } = [];

    public void OnBeginDrag(PointerEventData eventData) => Journal.Add($"{Name}:begin");

    public void OnDrag(PointerEventData eventData) => Journal.Add($"{Name}:drag {eventData.Delta.X}");

    public void OnEndDrag(PointerEventData eventData) => Journal.Add($"{Name}:end");
}
