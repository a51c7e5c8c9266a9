using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The rectangle every UI object carries. Its place is given relative to its parent's rectangle: two anchors
/// (fractions of the parent's size), a pivot (fraction of its own size), the pivot's offset from the anchors'
/// reference point and the size added to the anchored span. Units are canvas units; the canvas maps them to
/// screen pixels, so the transform's world position of a UI object is in screen pixels (origin lower-left, y up).
/// Sibling order (the transform's child order) is drawing order: later siblings draw on top.
/// </summary>
public sealed class UiRect : Component
{
    [Designer]
    private Vector2 anchorMin = new(0.5f);

    [Designer]
    private Vector2 anchorMax = new(0.5f);

    [Designer]
    private Vector2 pivot = new(0.5f);

    [Designer]
    private Vector2 sizeDelta = new(100f);

    // The anchored position lives in the transform's local position, measured from the reference point the
    // rectangle was last laid out against; when the parent's size changes the position follows the anchors.
    private bool based;
    private Transform? basedParent;
    private Vector2 basedReference;
    private Vector3? copiedLocalPosition;
    private Vector2 copiedAnchoredPosition;
    private Transform? cachedParentTransform;
    private UiRect? cachedParentRect;
    private Matrix4x4 inverseToWorld;
    private int inverseVersion;
    private bool inverseKnown;
    private bool invertible;

    /// <summary>The lower-left anchor as a fraction of the parent's rectangle (0 to 1 on each axis); changing it keeps the anchored position.</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => ChangeKeepingAnchoredPosition(ref anchorMin, value);
    }

    /// <summary>The upper-right anchor as a fraction of the parent's rectangle; equal to the lower-left anchor for a fixed size.</summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => ChangeKeepingAnchoredPosition(ref anchorMax, value);
    }

    /// <summary>Point of the rectangle, as a fraction of its size, that the anchored position places; rotation and scale turn about it.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => ChangeKeepingAnchoredPosition(ref pivot, value);
    }

    /// <summary>Size beyond the anchored span of the parent (with both anchors equal, simply the size).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => SetSizeDelta(value);
    }

    /// <summary>Offset of the pivot from the anchors' reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Rebase();
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y) - basedReference;
        }
        set
        {
            Rebase();
            Transform.LocalPosition = new Vector3(value + basedReference, Transform.LocalPosition.Z);
        }
    }

    /// <summary>The parent's rectangle, or null for a canvas root.</summary>
    public UiRect? ParentRect
    {
        get
        {
            var parent = Transform.Parent;
            if (parent != cachedParentTransform || (cachedParentRect is not null && cachedParentRect.IsDestroyed))
            {
                cachedParentTransform = parent;
                cachedParentRect = parent?.SceneObject.GetComponent<UiRect>();
            }
            else if (cachedParentRect is null && parent is not null)
            {
                cachedParentRect = parent.SceneObject.GetComponent<UiRect>();
            }
            return cachedParentRect;
        }
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var parentSize = ParentRect?.Size ?? Vector2.Zero;
            return (parentSize * (anchorMax - anchorMin)) + sizeDelta;
        }
    }

    /// <summary>The rectangle in its own local space: the pivot is at the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            var min = -pivot * size;
            return new Rect(min.X, min.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle's width in canvas units.</summary>
    public float Width
    {
        get => Size.X;
        set => SetSize(new Vector2(value, Size.Y));
    }

    /// <summary>The rectangle's height in canvas units.</summary>
    public float Height
    {
        get => Size.Y;
        set => SetSize(new Vector2(Size.X, value));
    }

    /// <summary>The canvas this rectangle is drawn on, or null outside any canvas.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>The rectangle of a UI object, added when it has none yet.</summary>
    public static UiRect Of(SceneObject o) => o.GetComponent<UiRect>() ?? o.AddComponent<UiRect>();

    /// <summary>Sets the size the current anchors give, adjusting <see cref="SizeDelta"/>.</summary>
    public void SetSize(Vector2 size)
    {
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        SetSizeDelta(size - (parentSize * (anchorMax - anchorMin)));
    }

    /// <summary>Places the rectangle by anchors, pivot, anchored position and size in one call.</summary>
    public UiRect Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size, Vector2? pivotPoint = null)
    {
        var newPivot = pivotPoint ?? pivot;
        if (anchorMin != anchor || anchorMax != anchor || pivot != newPivot || sizeDelta != size)
        {
            MarkLayoutDirty();
        }
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = newPivot;
        sizeDelta = size;
        Relayout(anchoredPosition);
        return this;
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> canvas units on every side.</summary>
    public UiRect Stretch(float inset = 0f)
    {
        MarkLayoutDirty();
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f);
        sizeDelta = new Vector2(-2f * inset);
        Relayout(Vector2.Zero);
        return this;
    }

    /// <summary>The four corners in screen pixels: lower-left, upper-left, upper-right, lower-right.</summary>
    /// <exception cref="ArgumentException"><paramref name="corners"/> has room for fewer than four.</exception>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }
        var r = Rect;
        var m = Transform.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.Y + r.Height, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.X + r.Width, r.Y + r.Height, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.X + r.Width, r.Y, 0f), m);
    }

    /// <summary>The rectangle's four corners in world space (lower-left, upper-left, upper-right, lower-right), in a new array.</summary>
    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    /// <summary>The screen-pixel bounds of the rectangle (axis-aligned around its corners).</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            var min = new Vector2(MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)),
                MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y)));
            var max = new Vector2(MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X)),
                MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y)));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>Screen pixels to this rectangle's local space. False when it is scaled to nothing.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        // The pointer is tested against the same rectangles frame after frame: the inverse is kept while the pose holds.
        var t = Transform;
        int version = t.WorldVersion;
        if (!inverseKnown || version != inverseVersion)
        {
            invertible = Matrix4x4.Invert(t.LocalToWorld, out inverseToWorld);
            inverseVersion = version;
            inverseKnown = true;
        }
        if (!invertible)
        {
            local = default;
            return false;
        }
        var p = Vector3.Transform(new Vector3(screen, 0f), inverseToWorld);
        local = new Vector2(p.X, p.Y);
        return float.IsFinite(local.X) && float.IsFinite(local.Y);
    }

    /// <summary>A point of this rectangle's local space in screen pixels.</summary>
    public Vector2 LocalToScreen(Vector2 local)
    {
        var p = Vector3.Transform(new Vector3(local, 0f), Transform.LocalToWorld);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>True when the screen point lies on the rectangle (rotation and scale included).</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenToLocal(screen, out var local) && Rect.Contains(local);

    internal override bool AffectsUiLayout => true;

    /// <summary>Marks the layout to be redone.</summary>
    protected override void OnEnabled() => MarkLayoutDirty();

    /// <summary>Marks the layout to be redone.</summary>
    protected override void OnDisabled() => MarkLayoutDirty();

    /// <summary>Marks the layout to be redone.</summary>
    protected override void OnDestroyed() => MarkLayoutDirty();

    /// <summary>Marks the copy's layout to be redone.</summary>
    protected override void OnCopied(Component source, CopyMap map)
    {
        MarkLayoutDirty();
        // Copies keep the anchored position, whatever parent they are placed under, unless placed explicitly.
        copiedLocalPosition = Transform.LocalPosition;
        copiedAnchoredPosition = ((UiRect)source).AnchoredPosition;
    }

    /// <summary>Keeps the anchored position when the parent's size or the parent itself has changed.</summary>
    internal void Rebase()
    {
        var reference = ComputeReference();
        var parent = Transform.Parent;
        if (!based || basedParent != parent)
        {
            if (copiedLocalPosition is { } copied && Transform.LocalPosition == copied)
            {
                Transform.LocalPosition = new Vector3(copiedAnchoredPosition + reference, copied.Z);
            }
            copiedLocalPosition = null;
            based = true;
            basedParent = parent;
            basedReference = reference;
            return;
        }
        if (reference != basedReference)
        {
            var p = Transform.LocalPosition;
            var shift = reference - basedReference;
            Transform.LocalPosition = new Vector3(p.X + shift.X, p.Y + shift.Y, p.Z);
            basedReference = reference;
        }
    }

    /// <summary>Set by the canvas on its own rectangle: lower-left pivot at the screen's origin.</summary>
    internal void SetAsCanvasRoot(Vector2 size)
    {
        MarkLayoutDirty();
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.Zero;
        pivot = Vector2.Zero;
        sizeDelta = size;
        based = true;
        basedParent = Transform.Parent;
        basedReference = Vector2.Zero;
    }

    private Vector2 ComputeReference()
    {
        var parentRect = ParentRect;
        if (parentRect is null)
        {
            return Vector2.Zero;
        }
        var r = parentRect.Rect;
        var anchorPoint = anchorMin + ((anchorMax - anchorMin) * pivot);
        return r.Min + (r.Size * anchorPoint);
    }

    private void SetSizeDelta(Vector2 value)
    {
        if (sizeDelta != value)
        {
            sizeDelta = value;
            MarkLayoutDirty();
        }
    }

    private void MarkLayoutDirty() => Scene.Ui.MarkLayoutDirty();

    private void ChangeKeepingAnchoredPosition(ref Vector2 field, Vector2 value)
    {
        MarkLayoutDirty();
        var anchored = AnchoredPosition;
        field = value;
        Relayout(anchored);
    }

    private void Relayout(Vector2 anchoredPosition)
    {
        var reference = ComputeReference();
        var position = new Vector3(anchoredPosition + reference, Transform.LocalPosition.Z);
        // Layout groups place their children every frame; writing the same position again would mark the whole
        // branch's world matrices stale each time.
        if (Transform.LocalPosition != position)
        {
            Transform.LocalPosition = position;
        }
        based = true;
        basedParent = Transform.Parent;
        basedReference = reference;
        copiedLocalPosition = null;
    }
}
