using Engine;
using Engine.UI;
using Quorvel.UI;

namespace Quorvel.Tests.UI;

/// <summary>A headless scene for UI controllers, stepped at a frame time that divides the fades exactly.</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene(float frame = 0.125f, FaultMode faults = FaultMode.Strict)
    {
        Frame = frame;
        Scene = new Scene(new SceneOptions { LogSinks = [Log], FaultMode = faults });
    }

    public Scene Scene { get; }

    public MemoryLogSink Log { get; } = new();

    public float Frame { get; }

    /// <summary>Names of the controller events in the order they were raised.</summary>
    public List<string> Journal { get; } = [];

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Scene.Step(Frame);
        }
    }

    /// <summary>A fading panel: the controller and canvas group on "name", the container as its child.</summary>
    public CanvasGroupVisibility FadingPanel(string name = "Panel", float animationTime = 0.5f, bool showByDefault = false)
    {
        var panel = Scene.CreateObject(name);
        UiRect.Of(panel);
        var group = panel.AddComponent<CanvasGroup>();
        var container = Scene.CreateObject(name + "Container", panel.Transform);
        var rect = UiRect.Of(container);
        var visibility = panel.AddComponent<CanvasGroupVisibility>(v =>
        {
            v._CanvasGroup = group;
            v._Container = rect;
            v._AnimationTime = animationTime;
            v._ShowByDefault = showByDefault;
        });
        Record(visibility, name);
        return visibility;
    }

    public void Record(IUIVisibilityController controller, string prefix)
    {
        controller.GetOnStartShowEvent().Subscribe(() => Journal.Add(prefix + ":startShow"));
        controller.GetOnEndShowEvent().Subscribe(() => Journal.Add(prefix + ":endShow"));
        controller.GetOnStartHideEvent().Subscribe(() => Journal.Add(prefix + ":startHide"));
        controller.GetOnEndHideEvent().Subscribe(() => Journal.Add(prefix + ":endHide"));
    }

    public void Dispose() => Scene.Dispose();
}
