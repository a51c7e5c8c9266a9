using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Quorvel.Utils;

namespace Quorvel.UI;

/// <summary>
/// A stack of full-width pages. Changing the tab slides the current page out and the new one in: towards the
/// left for a higher index (the new page comes from the right), towards the right for a lower one.
/// </summary>
public class Tabview : Component
{
    /// <summary>The pages, in tab order.</summary>
    [Designer]
    public List<UiRect> rectTransforms = [];

    /// <summary>Seconds a page slide takes (default 0.2).</summary>
    [Designer]
    public float snappingTime = 0.2f;

    private UiRect? selfRect;
    private int currentTab;
    private bool animaitonIsRunning;
    private Action? slideEnded;

    // The latest slide, finished at once if the view is switched off while it runs.
    private int slideFrom = -1;
    private int slideTo = -1;

    /// <summary>The view's own rectangle; its width is the slide distance.</summary>
    public UiRect SelfRect => selfRect.IsAlive() ? selfRect! : selfRect = UiRect.Of(SceneObject);

    /// <summary>True while a slide runs. <see cref="ChangeTab"/> does not look at it: callers that must not overlap slides do.</summary>
    public bool AnimatonIsRunning
    {
        get => animaitonIsRunning;
        set => animaitonIsRunning = value;
    }

    /// <summary>The page shown; it changes when a slide ends.</summary>
    public int CurrentTab => currentTab;

    /// <summary>How many pages there are.</summary>
    public int GetTabCount() => rectTransforms.Count;

    /// <summary>Slides to page <paramref name="tab"/>, clamped to the pages there are.</summary>
    public void ChangeTab(int tab)
    {
        if (rectTransforms.Count == 0)
        {
            return;
        }
        int to = Math.Clamp(tab, 0, rectTransforms.Count - 1);
        if (to == currentTab)
        {
            return;
        }
        if (!SceneObject.ActiveInHierarchy)
        {
            // No routine runs on an inactive view: show the page at once rather than leave the flag raised.
            FinishSlide(currentTab, to);
            return;
        }
        animaitonIsRunning = true;
        slideFrom = currentTab;
        slideTo = to;
        StartRoutine(CommonCoroutine.Wait(ChangeTabCR(currentTab, to), slideEnded ??= () => animaitonIsRunning = false));
    }

    /// <summary>Slides from page <paramref name="from"/> to page <paramref name="to"/>.</summary>
    protected IEnumerator ChangeTabCR(int from, int to)
    {
        var a = rectTransforms[from];
        var b = rectTransforms[to];
        float width = SelfRect.Width;
        bool towardsLeft = from < to;

        // The leaving page draws on top while it slides; the arriving one goes on top once it is in place.
        b.Transform.SetAsFirstSibling();
        a.Transform.SetAsLastSibling();
        var aStart = new Vector2(0f, a.AnchoredPosition.Y);
        var bStart = new Vector2(towardsLeft ? width : -width, b.AnchoredPosition.Y);
        a.AnchoredPosition = aStart;
        b.AnchoredPosition = bStart;
        var shift = new Vector2(towardsLeft ? -width : width, 0f);
        var aEnd = aStart + shift;
        var bEnd = bStart + shift;
        yield return null;

        float t = 0f;
        while (t < snappingTime)
        {
            float dt = Scene.Clock.DeltaTime;
            t += dt;
            float maxStep = width * dt / snappingTime;
            a.AnchoredPosition = MoveTowards(a.AnchoredPosition, aEnd, maxStep);
            b.AnchoredPosition = MoveTowards(b.AnchoredPosition, bEnd, maxStep);
            yield return null;
        }

        a.AnchoredPosition = aEnd;
        b.AnchoredPosition = bEnd;
        b.Transform.SetAsLastSibling();
        currentTab = to;
        yield return null;
    }

    /// <summary>Deactivation ends the slide's routine; the pages are put where the slide would have left them.</summary>
    protected override void OnDisabled()
    {
        if (animaitonIsRunning && slideTo >= 0)
        {
            FinishSlide(slideFrom, slideTo);
        }
    }

    /// <summary>Forgets the cached rectangle.</summary>
    protected override void OnCopied(Component source, CopyMap map) => selfRect = null;

    private void FinishSlide(int from, int to)
    {
        var a = rectTransforms[from];
        var b = rectTransforms[to];
        float width = SelfRect.Width;
        a.AnchoredPosition = new Vector2(from < to ? -width : width, a.AnchoredPosition.Y);
        b.AnchoredPosition = new Vector2(0f, b.AnchoredPosition.Y);
        b.Transform.SetAsLastSibling();
        currentTab = to;
        animaitonIsRunning = false;
        slideTo = -1;
    }

    private static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        var moved = MathX.MoveTowards(new Vector3(current, 0f), new Vector3(target, 0f), maxDistanceDelta);
        return new Vector2(moved.X, moved.Y);
    }
}
