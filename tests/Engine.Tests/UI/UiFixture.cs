using System.Numerics;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless scene with a scripted pointer and one canvas (540 x 960 screen, so 0.5 pixels per canvas unit).</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 540, int height = 960, FaultMode faults = FaultMode.Strict)
    {
        Scene = new Scene(new SceneOptions { Input = Input, LogSinks = [Log], FaultMode = faults });
        Scene.Screen.SetSize(width, height);
        Canvas = AddCanvas("Canvas", 0);
    }

    public ScriptedInput Input { get; } = new();

    public RecordingLog Log { get; } = new();

    public Scene Scene { get; }

    public Canvas Canvas { get; }

    public List<string> Journal { get; } = [];

    public Canvas AddCanvas(string name, int sortOrder)
    {
        var o = Scene.CreateObject(name);
        var canvas = o.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An image with a rectangle placed by anchor, anchored position and size (canvas units).</summary>
    public Image AddImage(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = Scene.CreateObject(name, parent);
        UiRect.Of(o).Place(anchor, position, size, pivot);
        return o.AddComponent<Image>();
    }

    public EventProbe AddProbe(Component on) => on.SceneObject.AddComponent<EventProbe>(p => p.journal = Journal);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Scene.Step(1f / 60f);
        }
    }

    /// <summary>Press and release at a point, with a frame in between.</summary>
    public void Tap(Vector2 at)
    {
        Input.Press(at);
        Step();
        Input.Release();
        Step();
    }

    public void Dispose() => Scene.Dispose();
}

/// <summary>Writes every pointer event it receives into the fixture's journal as "name:event".</summary>
internal sealed class EventProbe : Component,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [Designer]
    public List<string> journal = [];

    public List<Vector2> DragDeltas { get; } = [];

    /// <summary>When set, begin-drag hands the drag on (null target = to the parent).</summary>
    public bool ForwardOnBeginDrag { get; set; }

    public object? ForwardTarget { get; set; }

    public void OnPointerDown(PointerEventData e) => journal.Add($"{Name}:down");

    public void OnPointerUp(PointerEventData e) => journal.Add($"{Name}:up");

    public void OnPointerClick(PointerEventData e) => journal.Add($"{Name}:click");

    public void OnBeginDrag(PointerEventData e)
    {
        journal.Add($"{Name}:begin-drag");
        if (ForwardOnBeginDrag)
        {
            if (ForwardTarget is { } target)
            {
                e.ForwardDragTo(target);
            }
            else
            {
                e.ForwardDragToParent();
            }
        }
    }

    public void OnDrag(PointerEventData e)
    {
        journal.Add($"{Name}:drag");
        DragDeltas.Add(e.Delta);
    }

    public void OnEndDrag(PointerEventData e) => journal.Add($"{Name}:end-drag");
}

internal sealed class RecordingLog : ILogSink
{
    public List<(LogLevel Level, string Message)> Lines { get; } = [];

    public void Write(LogLevel level, string message) => Lines.Add((level, message));
}
