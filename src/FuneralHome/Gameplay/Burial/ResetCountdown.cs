using Engine;
using Engine.UI;

/// <summary>Writes the whole seconds left before a used grave opens again under its reset clock ("12 s").</summary>
public sealed class ResetCountdown : Component
{
    private const int LongestShown = 600;

    // Made once: a ticking label formats nothing.
    private static readonly string[] Seconds = [.. Enumerable.Range(0, LongestShown + 1).Select(s => s + " s")];

    /// <summary>The grave site's object.</summary>
    [Designer]
    public Transform? site;

    [Designer]
    public Text? label;

    private Grave? grave;
    private int shown = -1;

    protected override void OnStart() => grave = site?.SceneObject.GetComponent<Grave>();

    protected override void OnFrameUpdate()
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
