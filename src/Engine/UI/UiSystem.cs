using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.UI;

/// <summary>
/// The scene's UI: its canvases and world labels, their layout, and the routing of the primary pointer to
/// the topmost element under it (later canvases by sort order, later siblings on top).
/// </summary>
public sealed class UiSystem
{
    private readonly Scene scene;
    private readonly List<Canvas> canvases = [];
    private readonly List<WorldLabel> worldLabels = [];
    private readonly PointerRouter router;
    private long nextSequence;
    private bool canvasOrderDirty;
    private bool layoutDirty = true;

    internal UiSystem(Scene scene)
    {
        this.scene = scene;
        router = new PointerRouter(this);
    }

    internal Scene Scene => scene;

    /// <summary>Enabled canvases in drawing order: ascending sort order, then order of enabling.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return canvases;
        }
    }

    /// <summary>Enabled world labels, in no particular order.</summary>
    public IReadOnlyList<WorldLabel> WorldLabels => worldLabels;

    /// <summary>The primary pointer as of this frame's input.</summary>
    public PointerEventData Pointer => router.Data;

    /// <summary>True while the pointer is over a UI element that catches it, or a press that began on one lasts.</summary>
    public bool IsPointerOverUi => router.IsOverUi;

    /// <summary>Pixels the pointer must travel from its press before a drag begins (default 8).</summary>
    public float DragThreshold { get; set; } = 8f;

    /// <summary>
    /// Brings every canvas up to the screen size and runs the layouts. Renderers call it before drawing. The layout
    /// pass is skipped while nothing it reads has changed since a pass that itself changed nothing: a pass that moves
    /// or resizes something runs again the next frame, so chains of fitted groups settle exactly as before.
    /// </summary>
    public void UpdateLayout()
    {
        var list = Canvases;
        for (int i = 0; i < list.Count; i++)
        {
            list[i].ApplyScreen();
        }
        if (!layoutDirty)
        {
            return;
        }
        layoutDirty = false;
        for (int i = 0; i < list.Count; i++)
        {
            LayoutRebuild.Rebuild(list[i].Transform);
        }
    }

    /// <summary>Something the layout pass reads has changed: a rectangle, a layout group, the UI tree or the screen.</summary>
    internal void MarkLayoutDirty() => layoutDirty = true;

    /// <summary>
    /// The topmost UI object at a screen point that catches the pointer, and whether it may react (no
    /// non-interactable canvas group above it). Null when the point is over no such element.
    /// </summary>
    public SceneObject? Raycast(Vector2 screenPoint, out bool interactable)
    {
        var list = Canvases;
        SceneObject? hit = null;
        interactable = false;
        for (int i = 0; i < list.Count; i++)
        {
            var canvasRect = new Rect(0f, 0f, scene.Screen.Width, scene.Screen.Height);
            RaycastBranch(list[i].Transform, screenPoint, canvasRect, true, ref hit, ref interactable);
        }
        return hit;
    }

    /// <summary>The topmost raycast target under <paramref name="screenPoint"/> (pixels), or null.</summary>
    public SceneObject? Raycast(Vector2 screenPoint) => Raycast(screenPoint, out _);

    /// <summary>Routes this frame's pointer input to UI elements; runs right after input is read.</summary>
    internal void ProcessInput()
    {
        UpdateLayout();
        router.Process(scene.Input, scene.Clock.UnscaledDeltaTime);
    }

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvas.Sequence = nextSequence++;
            canvases.Add(canvas);
            canvasOrderDirty = true;
            layoutDirty = true;
        }
    }

    internal void Unregister(Canvas canvas)
    {
        canvases.Remove(canvas);
        layoutDirty = true;
    }

    internal void MarkCanvasOrderDirty() => canvasOrderDirty = true;

    internal void Register(WorldLabel label)
    {
        if (!worldLabels.Contains(label))
        {
            worldLabels.Add(label);
        }
    }

    internal void Unregister(WorldLabel label) => worldLabels.Remove(label);

    internal bool AbsorbHandlerFailure(Exception e, object handler, string what) => scene.Faults.Absorb(e, handler, $"its UI {what} handler");

    private void SortCanvases()
    {
        if (!canvasOrderDirty)
        {
            return;
        }
        // Insertion sort: stable, allocation-free, and the list is almost always in order already.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Compare(canvases[j], c) > 0)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
        canvasOrderDirty = false;
    }

    private static int Compare(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Sequence.CompareTo(b.Sequence);

    private static void RaycastBranch(Transform t, Vector2 point, Rect clip, bool groupInteractable, ref SceneObject? hit, ref bool hitInteractable)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf)
        {
            return;
        }
        var components = o.ComponentList;
        // The test walks every UI object: most hold neither a group nor a mask, so their components are not searched.
        for (int ci = 0; o.ShapesUiRaycast && ci < components.Count; ci++)
        {
            var c = components[ci];
            if (c.Kind == ComponentKind.CanvasGroup && Unsafe.As<CanvasGroup>(c) is { IsActiveAndEnabled: true } group)
            {
                if (!group.BlocksRaycasts)
                {
                    return;
                }
                groupInteractable &= group.Interactable;
            }
            else if (c.Kind == ComponentKind.RectMask && Unsafe.As<RectMask>(c) is { IsActiveAndEnabled: true } mask)
            {
                clip = clip.Intersect(mask.Rect.ScreenRect);
            }
        }
        if (!clip.Contains(point))
        {
            return;
        }
        for (int ci = 0; ci < components.Count; ci++)
        {
            var c = components[ci];
            if (c.Kind == ComponentKind.UiGraphic && Unsafe.As<UiGraphic>(c) is { IsActiveAndEnabled: true, RaycastTarget: true } g
                && g.Rect.ContainsScreenPoint(point))
            {
                hit = o;
                hitInteractable = groupInteractable;
                break;
            }
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            // A canvas below another canvas is its own drawing pass, ordered by its sort order; a hidden child holds nothing.
            if (!child.SceneObject.ActiveSelf || IsLiveCanvas(child.SceneObject))
            {
                continue;
            }
            RaycastBranch(child, point, clip, groupInteractable, ref hit, ref hitInteractable);
        }
    }

    /// <summary>Whether the object's first canvas still in play is enabled and active (what <c>GetComponent&lt;Canvas&gt;</c> would find).</summary>
    private static bool IsLiveCanvas(SceneObject o)
    {
        if (!o.HoldsCanvas)
        {
            return false;
        }
        var components = o.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i].Kind == ComponentKind.Canvas && Unsafe.As<Canvas>(components[i]) is { IsDestroyed: false } canvas)
            {
                return canvas.IsActiveAndEnabled;
            }
        }
        return false;
    }
}
