using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Quorvel.Utils;

namespace Quorvel.UI;

/// <summary>
/// A horizontal, endless carousel: elements sit at equal spacing and wrap around; the one nearest the centre is
/// widened and its neighbours pushed outwards; after a drag the view coasts, slows down and snaps the nearest
/// element to the centre. It reports the index of the centred element whenever that changes.
/// </summary>
/// <remarks>
/// Slot i (any integer) sits <c>spacing × i − position</c> from the centre and shows element i mod n. The layout
/// needs at least two elements; with fewer the carousel stays idle and warns through its logger.
/// </remarks>
public class CentralSnapScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private Routine? snapCR;
    private Canvas? _canvas;
    private List<UiRect>? childElements;

    /// <summary>Called after <see cref="OnIndexChanged"/> with the new <see cref="CurrentCentralIndex"/>.</summary>
    public Action<int>? IndexPositionChanged;

    private int currentCentralViewIndex;

    /// <summary>Scroll offset in canvas units; <c>spacing × i</c> centres slot i.</summary>
    public float position;

    /// <summary>Distance between the centres of two cards, in canvas units (default 300).</summary>
    [Designer]
    public float spacing = 300f;

    /// <summary>Extra room given to the centred element on each side (default 300).</summary>
    [Designer]
    public float zeroSpacing = 300f;

    /// <summary>Slot nearest the centre, as of the last layout.</summary>
    public int zeroPaddingIndex;

    /// <summary>Seconds a snap to the nearest card takes (default 0.2).</summary>
    [Designer]
    public float snapTime = 0.2f;

    /// <summary>Coasting deceleration: step length lost per second (default 100).</summary>
    [Designer]
    public float inertia = 100f;

    /// <summary>Take this object's children as the elements before the first frame (default true).</summary>
    [Designer]
    public bool autoInit = true;

    /// <summary>The carousel's tagged logger.</summary>
    [Designer]
    public InternalLogger logger = new();

    // The last drag step, signed like the change of position. Never reset: a release without a drag step
    // coasts with the step of an earlier drag.
    private float velocity;

    private List<UiRect>? displayList;
    private List<UiRect>? viewList;

    /// <summary>Raised with the new <see cref="CurrentCentralIndex"/> when the centred element changes.</summary>
    public UiEvent<int> OnIndexChanged { get; private set; } = new();

    /// <summary>Index, in the element list, of the centred element.</summary>
    public int CurrentCentralIndex { get; set; }

    /// <summary>When set, drags do not move the view and <see cref="ScrollToItem"/> is refused.</summary>
    public bool IsBlock { get; set; }

    /// <summary>The elements in their fixed order.</summary>
    public IReadOnlyList<UiRect> DisplayList => displayList ?? (IReadOnlyList<UiRect>)[];

    /// <summary>The elements in on-screen order, left to right, as of the last layout.</summary>
    public IReadOnlyList<UiRect> ViewList => viewList ?? (IReadOnlyList<UiRect>)[];

    /// <summary>True while a coasting or snapping routine runs.</summary>
    public bool IsMoving => snapCR is { IsRunning: true };

    /// <summary>The list given to the last <see cref="Init"/>.</summary>
    public IReadOnlyList<UiRect>? ChildElements => childElements;

    private bool CanLayOut => displayList is { Count: >= 2 } && spacing > 0f;

    private Canvas? ViewCanvas => _canvas.IsAlive() ? _canvas : _canvas = GetComponentInParent<Canvas>();

    /// <summary>Lays <paramref name="childElements"/> out as the cards, the first centred.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="childElements"/> is null.</exception>
    public void Init(List<UiRect> childElements)
    {
        ArgumentNullException.ThrowIfNull(childElements);
        this.childElements = childElements;
        displayList = [.. childElements];
        viewList = [.. childElements];
        position = 0f;
        if (childElements.Count < 2)
        {
            logger.LogWarning(
                $"CentralSnapScrollView '{Name}' has {childElements.Count} element(s); it needs at least two and stays idle.");
            return;
        }
        if (!(spacing > 0f))
        {
            logger.LogWarning($"CentralSnapScrollView '{Name}' has spacing {spacing}; it needs a positive spacing and stays idle.");
            return;
        }
        UpdateViewPosition();
    }

    /// <summary>Snaps the given element to the centre, the short way round from the current view.</summary>
    public void ScrollToItem(UiRect element)
    {
        if (IsBlock || !TryFindSlot(element, out int slot))
        {
            return;
        }
        StopRoutine(snapCR);
        snapCR = StartRoutine(SnapToIndexCR(slot));
    }

    /// <summary>Centres the given element at once; a running coast or snap is not stopped.</summary>
    public void SetPosition(UiRect element)
    {
        if (!TryFindSlot(element, out int slot))
        {
            return;
        }
        position = spacing * slot;
        UpdateViewPosition();
    }

    /// <summary>The pointer delta's horizontal part in canvas units.</summary>
    public float GetDragDelta(Vector2 delta)
    {
        float scale = ViewCanvas?.ScaleFactor ?? 1f;
        return delta.X / (scale > 0f ? scale : 1f);
    }

    /// <summary>Stops a running snap.</summary>
    public void OnBeginDrag(PointerEventData eventData) => StopRoutine(snapCR);

    /// <summary>Slides the cards with the drag.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (IsBlock || !CanLayOut)
        {
            return;
        }
        float d = GetDragDelta(eventData.Delta);
        velocity = -d;
        position -= d;
        UpdateViewPosition();
    }

    /// <summary>Snaps to the card nearest the centre.</summary>
    public void OnEndDrag(PointerEventData eventData)
    {
        if (!CanLayOut)
        {
            return;
        }
        // A scroll started during the drag must not run on beside the coasting.
        StopRoutine(snapCR);
        snapCR = null;
        var coasting = StartRoutine(EndDragSnapCR());
        // When the coasting hands over to the snap in its first step, snapCR already holds the snap.
        if (coasting.IsRunning)
        {
            snapCR = coasting;
        }
    }

    /// <summary>Places and sizes every element for the current position and updates the centred index.</summary>
    public void UpdateViewPosition()
    {
        if (!CanLayOut)
        {
            return;
        }
        var elements = displayList!;
        var onScreen = viewList!;
        int n = elements.Count;
        onScreen.Clear();
        float span = spacing * (n - 1);

        // About one turn (spacing × n): the ratio is not rounded, so the jump is not an exact multiple of a turn.
        if (position < -span)
        {
            position += (spacing + span) * MathF.Abs(position / span);
        }
        if (position > span)
        {
            position -= (spacing + span) * MathF.Abs(position / span);
        }

        float p = position - (span / 2f);
        float b = MathF.Round(p / span, MidpointRounding.ToEven);
        int c = (int)MathF.Round((p - b) / spacing, MidpointRounding.ToEven);
        // Shifts slot numbers so that (d + i) is never negative for the slots laid out.
        int d = n * Math.Max(0, 1 - (c / n));

        float best = 0f;
        for (int i = c; i < c + n; i++)
        {
            float f = (spacing * i) - position;
            if (i == c || f < best)
            {
                zeroPaddingIndex = i;
                best = MathF.Abs(f);
            }
            var element = elements[Modulo(d + i, n)];
            onScreen.Add(element);
            element.AnchoredPosition = new Vector2(f, element.AnchoredPosition.Y);
        }

        foreach (var element in elements)
        {
            Widen(element);
        }

        currentCentralViewIndex = zeroPaddingIndex;
        int previous = CurrentCentralIndex;
        CurrentCentralIndex = Modulo(d + zeroPaddingIndex, n);
        if (CurrentCentralIndex != previous)
        {
            OnIndexChanged.Invoke(CurrentCentralIndex);
            IndexPositionChanged?.Invoke(CurrentCentralIndex);
        }
    }

    /// <summary>With automatic set-up on, takes the children as the cards.</summary>
    protected override void OnStart()
    {
        if (!autoInit)
        {
            return;
        }
        var children = Transform.GetChildren();
        var rects = new List<UiRect>(children.Count);
        foreach (var child in children)
        {
            rects.Add(UiRect.Of(child.SceneObject));
        }
        Init(rects);
    }

    /// <summary>Attaches its logger to the scene.</summary>
    protected override void OnCreate() => logger.AttachTo(Scene);

    /// <summary>Binds the copy's index listeners to the copied objects.</summary>
    protected override void OnCopied(Component source, CopyMap map) =>
        OnIndexChanged.CopyListenersFrom(((CentralSnapScrollView)source).OnIndexChanged, map);

    /// <summary>Coasts with the last drag step, losing <see cref="inertia"/> per second, then snaps.</summary>
    protected IEnumerator EndDragSnapCR()
    {
        float m = MathF.Abs(velocity);
        float s = Sign(velocity);
        if (m > 0f)
        {
            while (true)
            {
                yield return null;
                m -= Scene.Clock.DeltaTime * inertia;
                float before = position;
                position += m * s;
                UpdateViewPosition();
                // A step too small to change the position would never end on its own.
                if (position == before)
                {
                    m = 0f;
                }
                if (!(m > 0f))
                {
                    break;
                }
            }
        }
        snapCR = StartRoutine(SnapToIndexCR(currentCentralViewIndex));
    }

    /// <summary>Moves at constant speed to centre slot <paramref name="index"/> in <see cref="snapTime"/> seconds.</summary>
    protected IEnumerator SnapToIndexCR(int index)
    {
        float target = spacing * index;
        float distance = MathF.Abs(target - position);
        float direction = Sign(target - position);
        float speed = distance / snapTime;
        float moved = 0f;
        if (distance == 0f)
        {
            yield break;
        }
        if (!(snapTime > 0f))
        {
            // No time to take: arrive at once rather than divide by zero.
            position = target;
            UpdateViewPosition();
            yield break;
        }
        while (true)
        {
            yield return null;
            float step = MathF.Min(Scene.Clock.DeltaTime * speed, distance - moved);
            position += step * direction;
            moved += step;
            UpdateViewPosition();
            if (moved >= distance)
            {
                yield break;
            }
        }
    }

    private void Widen(UiRect element)
    {
        float x = element.AnchoredPosition.X;
        float t = Math.Clamp(MathF.Abs(x) / spacing, 0f, 1f);
        var anchorMin = element.AnchorMin;
        var anchorMax = element.AnchorMax;
        if (anchorMin.X != 0.5f)
        {
            element.AnchorMin = new Vector2(0.5f, anchorMin.Y);
        }
        if (anchorMax.X != 0.5f)
        {
            element.AnchorMax = new Vector2(0.5f, anchorMax.Y);
        }
        var anchored = element.AnchoredPosition;
        element.AnchoredPosition = new Vector2(anchored.X + (zeroSpacing * t * Sign(x)), anchored.Y);
        var size = element.SizeDelta;
        element.SizeDelta = new Vector2(float.Lerp((2f * zeroSpacing) + spacing, spacing, t), size.Y);
    }

    private bool TryFindSlot(UiRect element, out int slot)
    {
        slot = 0;
        if (!CanLayOut)
        {
            return false;
        }
        int a = viewList!.IndexOf(element);
        if (a < 0)
        {
            return false;
        }
        int b = viewList.IndexOf(displayList![CurrentCentralIndex]);
        slot = a + currentCentralViewIndex - b;
        return true;
    }

    private static int Modulo(int value, int n) => ((value % n) + n) % n;

    private static float Sign(float x) => x >= 0f ? 1f : -1f;
}
