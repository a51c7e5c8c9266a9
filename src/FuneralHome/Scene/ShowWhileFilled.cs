using Engine;
using Engine.UI;

/// <summary>
/// Shows an element's images only while a fill is above zero, so idle progress rings stay out of sight. It follows the
/// fill as it changes rather than every frame, and while hidden the element's screen follower sleeps too.
/// </summary>
public sealed class ShowWhileFilled : Component
{
    [Designer]
    public Image? fill;

    private readonly List<UiGraphic> graphics = [];
    private ScreenFollower? follower;
    private bool started;

    protected override void OnStart()
    {
        SceneObject.GetComponentsInChildren<UiGraphic>(true).ForEach(graphics.Add);
        follower = GetComponent<ScreenFollower>();
        started = true;
        Apply();
    }

    protected override void OnEnabled()
    {
        if (fill is not null)
        {
            fill.FillChanged += HandleFillChanged;
        }
        if (started)
        {
            Apply();
        }
    }

    protected override void OnDisabled()
    {
        if (fill is not null)
        {
            fill.FillChanged -= HandleFillChanged;
        }
    }

    private void HandleFillChanged(Image changed) => Apply();

    private void Apply()
    {
        bool visible = fill is not null && fill.FillAmount > 0f;
        foreach (var g in graphics)
        {
            g.Enabled = visible;
        }
        if (follower is null)
        {
            return;
        }
        if (visible)
        {
            follower.WakeUpdates();
        }
        else
        {
            follower.SleepUpdates();
        }
    }
}
