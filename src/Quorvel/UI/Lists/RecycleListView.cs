using System.Numerics;
using Engine;
using Engine.UI;

namespace Quorvel.UI;

/// <summary>
/// A vertical list for long data lists that keeps a displayed object (a holder) only for the rows overlapping its
/// viewport, widened by two margins. Rows leaving that band give their holders back to a pool per template; rows
/// entering take one from the pool or get a fresh copy. The list scrolls by vertical drags, coasts after release,
/// clamps at both ends and can scroll itself to a row. Drags it does not take can be passed on to other handlers.
/// </summary>
/// <remarks>
/// The list's own rectangle is the viewport. Holders are placed by their anchored y (the row's top), so templates
/// should anchor and pivot at their top edge.
/// </remarks>
public partial class RecycleListView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Coasting loses this much step length per second (the step is in canvas units per frame).</summary>
    private const float CoastingDeceleration = 60f;

    /// <summary>Automatic scrolling covers this many viewport lengths per second.</summary>
    private const float AutoScrollViewportsPerSecond = 5f;

    [Designer]
    private float topRecycleDelayOffset;

    [Designer]
    private float botRecycleDelayOffset;

    private bool autoScroll;
    private ViewItem? targetScroll;

    // True until the first drag ends, so a fresh list does not coast.
    private bool isDragging = true;

    // Canvas units per frame, signed like Position.
    private float endDragVelocity;

    /// <summary>Pass drags the list does not take (sideways, or during an automatic scroll) to the handlers below.</summary>
    [Designer]
    public bool emitDragEvents;

    private float _position;

    /// <summary>Receives the start of a drag the list does not take (a sideways swipe).</summary>
    [Designer]
    public IBeginDragHandler? beginDragHandler;

    private Canvas? _canvas;
    private UiRect? _selfRectTf;

    /// <summary>Receives the drags the list does not take.</summary>
    [Designer]
    public IDragHandler? dragHandler;

    /// <summary>Receives the end of a drag the list does not take.</summary>
    [Designer]
    public IEndDragHandler? endDragHandler;

    private int LastFirstItemInVP;
    private readonly List<ViewItem> items = [];
    private readonly Dictionary<SceneObject, List<SceneObject>> cache = new(ReferenceEqualityComparer.Instance);
    private IHandler? recursiveListViewHandler;
    private bool missingHandlerReported;

    /// <summary>Margin above the viewport's top edge inside which rows still count as visible.</summary>
    public float TopRecycleDelayOffset
    {
        get => topRecycleDelayOffset;
        set => topRecycleDelayOffset = value;
    }

    /// <summary>Margin below the viewport's bottom edge inside which rows still count as visible.</summary>
    public float BotRecycleDelayOffset
    {
        get => botRecycleDelayOffset;
        set => botRecycleDelayOffset = value;
    }

    /// <summary>How far the content has moved up: 0 puts the top of the first row at the top of the viewport.</summary>
    public float Position
    {
        get => _position;
        set => _position = value;
    }

    /// <summary>How many rows the list holds.</summary>
    public int ItemCount => items.Count;

    /// <summary>True while the list scrolls itself towards the row given to <see cref="ScrollTo"/>.</summary>
    public bool IsAutoScrolling => autoScroll;

    /// <summary>Index of the first visible row as of the last frame update.</summary>
    public int FirstItemInViewport => LastFirstItemInVP;

    private Canvas? ListCanvas => _canvas.IsAlive() ? _canvas : _canvas = GetComponentInParent<Canvas>();

    private UiRect SelfRectTf => _selfRectTf ??= UiRect.Of(SceneObject);

    /// <summary>Sets the client handler; needed before the first frame update with rows present.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="handler"/> is null.</exception>
    public void Init(IHandler handler) => recursiveListViewHandler = handler ?? throw new ArgumentNullException(nameof(handler));

    /// <summary>Adds a row for each item of <paramref name="data"/> at the end.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="data"/> is null.</exception>
    public void AppendData(IEnumerable<object> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        foreach (var entry in data)
        {
            items.Add(new ViewItem(entry));
        }
    }

    /// <summary>Inserts a row for <paramref name="data"/> at <paramref name="index"/>.</summary>
    public void InsertAt(int index, object data) => items.Insert(index, new ViewItem(data));

    /// <summary>
    /// Removes every row, pooling (and deactivating) their holders for reuse, and returns to the top at rest.
    /// </summary>
    public void ClearData()
    {
        // Without a handler no row has been shown, so there is nothing to pool.
        if (recursiveListViewHandler is not null)
        {
            foreach (var item in items)
            {
                CacheHolder(item);
            }
        }
        items.Clear();
        _position = 0f;
        // The old rows are gone: a scroll towards one of them, their coasting and the first visible index would
        // otherwise carry over to the new rows.
        autoScroll = false;
        targetScroll = null;
        endDragVelocity = 0f;
        LastFirstItemInVP = 0;
    }

    /// <summary>Starts scrolling towards the first row holding this very object (identity, not equality).</summary>
    public void ScrollTo(object data)
    {
        int index = IndexOf(data);
        if (index < 0)
        {
            return;
        }
        targetScroll = items[index];
        autoScroll = true;
    }

    /// <summary>Jumps (at the next frame update) so the first row holding this very object is at the top.</summary>
    public void SetPositionTO(object data)
    {
        int index = IndexOf(data);
        if (index < 0)
        {
            return;
        }
        LastFirstItemInVP = index;
        float offset = 0f;
        for (int i = 0; i < index; i++)
        {
            offset += items[i].Height;
        }
        _position = offset;
    }

    /// <summary>The objects of the holders currently shown, in row order.</summary>
    public List<SceneObject> GetAllView()
    {
        var views = new List<SceneObject>();
        foreach (var item in items)
        {
            if (item.rectTf is { } rect && !views.Contains(rect.SceneObject))
            {
                views.Add(rect.SceneObject);
            }
        }
        return views;
    }

    /// <summary>The viewport's length along the list, in canvas units.</summary>
    public float GetViewportLength() => SelfRectTf.Height;

    /// <summary>The pointer delta's vertical part in canvas units.</summary>
    public float GetDragDelta(Vector2 delta)
    {
        float scale = ListCanvas?.ScaleFactor ?? 1f;
        return delta.Y / (scale > 0f ? scale : 1f);
    }

    /// <summary>Starts scrolling, or hands a sideways drag on.</summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }
        // Within 60 degrees of the vertical; a drag with no movement has no direction and is not vertical.
        var delta = eventData.Delta;
        float length = delta.Length();
        bool vertical = length > 0f && MathF.Abs(delta.Y) / length > 0.5f;
        isDragging = vertical && !autoScroll;
        if (isDragging)
        {
            endDragVelocity = 0f;
        }
        else if (emitDragEvents && beginDragHandler is not null)
        {
            beginDragHandler.OnBeginDrag(eventData);
        }
    }

    /// <summary>Scrolls with the drag.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (emitDragEvents && dragHandler is not null && !isDragging)
        {
            dragHandler.OnDrag(eventData);
        }
        if (isDragging)
        {
            float d = GetDragDelta(eventData.Delta);
            _position += d;
            endDragVelocity = d;
        }
    }

    /// <summary>Ends the drag, handing the end on when the drag was handed on.</summary>
    public void OnEndDrag(PointerEventData eventData)
    {
        if (emitDragEvents && endDragHandler is not null && !isDragging)
        {
            endDragHandler.OnEndDrag(eventData);
        }
        isDragging = false;
    }

    /// <summary>Coasts and shows the rows in view.</summary>
    protected override void OnFrameUpdate()
    {
        if (items.Count == 0)
        {
            return;
        }
        if (recursiveListViewHandler is null)
        {
            // Said once: the list stays blank every frame until Init, and a line per frame would drown the log.
            if (!missingHandlerReported)
            {
                missingHandlerReported = true;
                Scene.Log.Error($"RecycleListView '{Name}' has rows but no handler; call Init before adding data. The list stays empty until then.");
            }
            return;
        }
        float dt = Scene.Clock.DeltaTime;
        Coast(dt);
        if (_position < 0f)
        {
            _position = 0f;
            endDragVelocity = 0f;
        }

        float viewportLength = GetViewportLength();
        float contentLength = WalkRows(viewportLength, out int firstVisible, out int lastVisible);

        if (lastVisible == items.Count - 1 && _position - contentLength > -viewportLength)
        {
            _position = MathF.Max(0f, contentLength - viewportLength);
            endDragVelocity = 0f;
            autoScroll = false;
        }

        foreach (var item in items)
        {
            item.UpdatePosition(_position);
        }

        if (autoScroll && targetScroll is { } target)
        {
            if (IsInViewPort(target.LocalPos, target.Height, viewportLength))
            {
                autoScroll = false;
            }
            else
            {
                _position += dt * viewportLength * Sign(target.LocalPos - _position) * AutoScrollViewportsPerSecond;
            }
        }

        if (firstVisible >= 0)
        {
            LastFirstItemInVP = firstVisible;
        }
    }

    private void Coast(float dt)
    {
        if (isDragging || autoScroll)
        {
            return;
        }
        float speed = MathF.Abs(endDragVelocity) - (CoastingDeceleration * dt);
        if (speed > 0f)
        {
            endDragVelocity = Sign(endDragVelocity) * speed;
            _position += endDragVelocity;
        }
        else
        {
            endDragVelocity = 0f;
        }
    }

    /// <summary>
    /// Measures and places every row, gives holders to rows entering the band and takes them from rows outside it.
    /// Returns the content length.
    /// </summary>
    private float WalkRows(float viewportLength, out int firstVisible, out int lastVisible)
    {
        firstVisible = -1;
        lastVisible = -1;
        float offset = 0f;
        float previousOffset = 0f;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            item.UpdateHeight();
            if (item.rectTf is null && IsInViewPort(offset, item.Height, viewportLength))
            {
                ShowRow(i, item);
                if (i > 0 && !IsInViewPort(previousOffset, items[i - 1].Height, viewportLength))
                {
                    CacheHolder(items[i - 1]);
                }
            }
            bool visible = IsInViewPort(offset, item.Height, viewportLength);
            if (visible)
            {
                lastVisible = i;
                if (firstVisible < 0)
                {
                    firstVisible = i;
                }
            }
            item.UpdateLocalPos(offset);
            if (!visible)
            {
                CacheHolder(item);
            }
            previousOffset = offset;
            offset += item.Height;
        }
        return offset;
    }

    private void ShowRow(int index, ViewItem item)
    {
        var holder = GetHolder(item.data);
        item.rectTf = UiRect.Of(holder);
        recursiveListViewHandler!.UpdateView(item.data, holder);
        float oldHeight = item.Height;
        // Two passes: nested layouts that fit their children need the inner pass done before the outer one.
        LayoutRebuild.ForceRebuild(item.rectTf);
        LayoutRebuild.ForceRebuild(item.rectTf);
        item.UpdateHeight();
        // Rows above the first visible one that grow would push the visible content down.
        if (index < LastFirstItemInVP)
        {
            _position += item.Height - oldHeight;
        }
    }

    private bool IsInViewPort(float lPos, float h, float viewPortL)
    {
        float top = _position - lPos;
        float bottom = top - h;
        return top >= -viewPortL - botRecycleDelayOffset && bottom <= topRecycleDelayOffset;
    }

    private SceneObject GetHolder(object data)
    {
        var template = recursiveListViewHandler!.GetPrefab(data);
        if (cache.TryGetValue(template, out var pool) && pool.Count > 0)
        {
            var holder = pool[^1];
            pool.RemoveAt(pool.Count - 1);
            holder.SetActive(true);
            return holder;
        }
        return Scene.Copy(template, Transform);
    }

    private void CacheHolder(ViewItem item)
    {
        var template = recursiveListViewHandler!.GetPrefab(item.data);
        if (!cache.TryGetValue(template, out var pool))
        {
            pool = [];
            cache.Add(template, pool);
        }
        if (item.GetObjectHolderForRecycle() is { } holder)
        {
            holder.SetActive(false);
            pool.Add(holder);
        }
    }

    private int IndexOf(object data)
    {
        for (int i = 0; i < items.Count; i++)
        {
            if (ReferenceEquals(items[i].data, data))
            {
                return i;
            }
        }
        return -1;
    }

    private static float Sign(float x) => x >= 0f ? 1f : -1f;
}
