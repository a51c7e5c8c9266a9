using Engine;
using Engine.UI;

/// <summary>
/// Writes the whole seconds left before a used grave opens again under its reset clock ("12 s"). It follows the
/// clock's fill as the grave moves it, so between burials it costs nothing.
/// </summary>
public sealed class ResetCountdown : Component
{
    private const int LongestShown = 600;

    // Made once: a ticking label formats nothing.
    private static readonly string[] Seconds = [.. Enumerable.Range(0, LongestShown + 1).Select(s => s + " s")];

    /// <summary>The grave site's object.</summary>
    [Designer]
    public Transform? site;

    /// <summary>The clock's fill, which the grave moves while it resets.</summary>
    [Designer]
    public Image? fill;

    [Designer]
    public Text? label;

    private Grave? grave;
    private int shown = -1;

    protected override void OnStart()
    {
        grave = site?.SceneObject.GetComponent<Grave>();
        Apply();
    }

    protected override void OnEnabled()
    {
        if (fill is not null)
        {
            fill.FillChanged += HandleFillChanged;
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
        if (grave is null || label is null)
        {
            return;
        }
        int left = Math.Clamp((int)MathF.Ceiling(grave.ResettingSecondsLeft), 0, LongestShown);
        if (left != shown)
        {
            shown = left;
            label.Content = Seconds[left];
        }
    }
}
