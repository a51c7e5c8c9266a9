using Engine;
using Engine.UI;

/// <summary>Shows an element's images only while a fill is above zero, so idle progress rings stay out of sight.</summary>
public sealed class ShowWhileFilled : Component
{
    [Designer]
    public Image? fill;

    private readonly List<UiGraphic> graphics = [];

    protected override void OnStart() => SceneObject.GetComponentsInChildren<UiGraphic>(true).ForEach(graphics.Add);

    protected override void OnLateFrameUpdate()
    {
        bool visible = fill is not null && fill.FillAmount > 0f;
        foreach (var g in graphics)
        {
            g.Enabled = visible;
        }
    }
}
