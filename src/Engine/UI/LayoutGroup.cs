using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.UI;

/// <summary>
/// Places the active child rectangles of its object in a row or column, with padding, spacing and alignment,
/// optionally stretching them across and fitting its own size to them. Laid out before drawing whenever the UI changed,
/// and at once with <see cref="LayoutRebuild.ForceRebuild"/>.
/// </summary>
public abstract class LayoutGroup : Component
{
    /// <summary>A layout group; the vertical and horizontal groups are the kinds to add.</summary>
    protected LayoutGroup()
        : base(ComponentKind.LayoutGroup)
    {
    }

    [Designer]
    private float paddingLeft;

    [Designer]
    private float paddingRight;

    [Designer]
    private float paddingTop;

    [Designer]
    private float paddingBottom;

    [Designer]
    private float spacing;

    [Designer]
    private TextAlignment childAlignment = TextAlignment.UpperLeft;

    [Designer]
    private bool stretchChildrenAcross;

    [Designer]
    private bool fitToChildren;

    /// <summary>Space left of the children, in canvas units.</summary>
    public float PaddingLeft { get => paddingLeft; set => Set(ref paddingLeft, value); }

    /// <summary>Space right of the children, in canvas units.</summary>
    public float PaddingRight { get => paddingRight; set => Set(ref paddingRight, value); }

    /// <summary>Space above the children, in canvas units.</summary>
    public float PaddingTop { get => paddingTop; set => Set(ref paddingTop, value); }

    /// <summary>Space below the children, in canvas units.</summary>
    public float PaddingBottom { get => paddingBottom; set => Set(ref paddingBottom, value); }

    /// <summary>Space between two children, in canvas units.</summary>
    public float Spacing { get => spacing; set => Set(ref spacing, value); }

    /// <summary>Where the children sit across the group's rectangle.</summary>
    public TextAlignment ChildAlignment { get => childAlignment; set => Set(ref childAlignment, value); }

    /// <summary>Children take the full width (column) or height (row) inside the padding.</summary>
    public bool StretchChildrenAcross { get => stretchChildrenAcross; set => Set(ref stretchChildrenAcross, value); }

    /// <summary>The group's own size along its axis becomes what its children and padding need.</summary>
    public bool FitToChildren { get => fitToChildren; set => Set(ref fitToChildren, value); }

    internal override bool AffectsUiLayout => true;

    /// <summary>True for a column, false for a row.</summary>
    protected abstract bool Vertical { get; }

    internal void Arrange()
    {
        var self = UiRect.Of(SceneObject);
        int axis = Vertical ? 1 : 0;
        int cross = 1 - axis;
        float mainStart = Vertical ? paddingTop : paddingLeft;
        float mainEnd = Vertical ? paddingBottom : paddingRight;
        float crossStart = Vertical ? paddingLeft : paddingTop;
        float crossEnd = Vertical ? paddingRight : paddingBottom;

        float total = 0f;
        int count = 0;
        for (int childIndex = 0; childIndex < Transform.Children.Count; childIndex++)
        {
            var child = Transform.Children[childIndex];
            if (LaidOut(child) is { } r)
            {
                total += Get(r.Size, axis);
                count++;
            }
        }
        if (count > 1)
        {
            total += spacing * (count - 1);
        }
        if (fitToChildren)
        {
            var size = self.Size;
            self.SetSize(Vertical ? new Vector2(size.X, total + mainStart + mainEnd) : new Vector2(total + mainStart + mainEnd, size.Y));
        }

        var selfSize = self.Size;
        float available = Get(selfSize, axis) - mainStart - mainEnd;
        float crossAvailable = Get(selfSize, cross) - crossStart - crossEnd;
        (float alignX, float alignY) = Fractions(childAlignment);
        // Fraction along the main axis measured from where children start (top for a column, left for a row).
        float mainAlign = Vertical ? 1f - alignY : alignX;
        float crossAlign = Vertical ? alignX : 1f - alignY;

        float cursor = mainStart + (MathF.Max(0f, available - total) * mainAlign);
        for (int childIndex = 0; childIndex < Transform.Children.Count; childIndex++)
        {
            var child = Transform.Children[childIndex];
            if (LaidOut(child) is not { } r)
            {
                continue;
            }
            var size = r.Size;
            if (stretchChildrenAcross)
            {
                size = Vertical ? new Vector2(crossAvailable, size.Y) : new Vector2(size.X, crossAvailable);
            }
            float crossOffset = crossStart + ((crossAvailable - Get(size, cross)) * crossAlign);
            // Top-left corner of the child, measured right and down from the parent's top-left corner.
            var topLeft = Vertical ? new Vector2(crossOffset, cursor) : new Vector2(cursor, crossOffset);
            var pivot = r.Pivot;
            var anchored = new Vector2(topLeft.X + (pivot.X * size.X), -topLeft.Y - ((1f - pivot.Y) * size.Y));
            r.Place(new Vector2(0f, 1f), anchored, size);
            cursor += Get(size, axis) + spacing;
        }
    }

    /// <summary>Marks the layout to be redone.</summary>
    protected override void OnEnabled() => Scene.Ui.MarkLayoutDirty();

    /// <summary>Marks the layout to be redone.</summary>
    protected override void OnDisabled() => Scene.Ui.MarkLayoutDirty();

    /// <summary>Marks the layout to be redone.</summary>
    protected override void OnDestroyed() => Scene.Ui.MarkLayoutDirty();

    private void Set<T>(ref T field, T value)
    {
        field = value;
        Scene.Ui.MarkLayoutDirty();
    }

    private static UiRect? LaidOut(Transform child) =>
        child.SceneObject.ActiveSelf && child.SceneObject.GetComponent<UiRect>() is { } r && r.Enabled ? r : null;

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    internal static (float X, float Y) Fractions(TextAlignment a) => a switch
    {
        TextAlignment.UpperLeft => (0f, 1f),
        TextAlignment.UpperCenter => (0.5f, 1f),
        TextAlignment.UpperRight => (1f, 1f),
        TextAlignment.MiddleLeft => (0f, 0.5f),
        TextAlignment.MiddleCenter => (0.5f, 0.5f),
        TextAlignment.MiddleRight => (1f, 0.5f),
        TextAlignment.LowerLeft => (0f, 0f),
        TextAlignment.LowerCenter => (0.5f, 0f),
        _ => (1f, 0f),
    };
}

/// <summary>Stacks children top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    /// <inheritdoc />
    protected override bool Vertical => true;
}

/// <summary>Lines children up left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    /// <inheritdoc />
    protected override bool Vertical => false;
}

/// <summary>Immediate layout, for code that measures rectangles right after changing their content.</summary>
public static class LayoutRebuild
{
    /// <summary>Lays out <paramref name="rect"/>'s branch now: children first, so fitted sizes reach their parents.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="rect"/> is null.</exception>
    public static void ForceRebuild(UiRect rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        Rebuild(rect.Transform);
    }

    internal static void Rebuild(Transform t)
    {
        if (!t.SceneObject.ActiveSelf)
        {
            return;
        }
        var components = t.SceneObject.ComponentList;
        for (int ci = 0; ci < components.Count; ci++)
        {
            // The first rectangle still in play, as GetComponent finds it.
            if (components[ci] is UiRect { IsDestroyed: false } rect)
            {
                rect.Rebase();
                break;
            }
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            Rebuild(t.GetChild(i));
        }
        for (int ci = 0; ci < components.Count; ci++)
        {
            if (components[ci] is { Kind: ComponentKind.LayoutGroup } c && Unsafe.As<LayoutGroup>(c) is { Enabled: true, IsDestroyed: false } group)
            {
                group.Arrange();
            }
        }
    }
}
