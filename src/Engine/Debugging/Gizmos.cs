using System.Numerics;
using System.Reflection;

namespace Engine.Debugging;

/// <summary>
/// The scene's immediate-mode debug drawing. While <see cref="Shown"/> is on, every frame starts an empty list, calls
/// the gizmo hook of every created component on an active object that overrides it (disabled ones too), adds the engine's scene-wide gizmos (the navigation
/// mesh's outline and the audio listener) and hands the list to the renderer, which draws it over the world. Off, no
/// hook runs and nothing is recorded. Headless, the list is still filled, so a test reads exactly what was drawn.
/// Gizmo hooks only draw: they must not change the scene.
/// </summary>
public sealed class Gizmos
{
    /// <summary>Primitives kept per frame at most; a runaway hook is cut off there and said so once.</summary>
    public const int MaxPrimitives = 200_000;

    private static readonly Color NavigationColor = new(0.2f, 0.75f, 1f, 0.9f);
    private static readonly Color ListenerColor = new(1f, 0.6f, 0.1f);
    private static readonly Color HighlightColor = new(1f, 0.2f, 1f);

    private readonly Scene scene;
    private readonly List<GizmoPrimitive> primitives = [];
    private readonly Dictionary<Type, bool> drawsGizmos = [];
    private readonly List<(Vector3 From, Vector3 To)> navigationOutline = [];
    private readonly List<Rendering.MeshRenderer> highlightRenderers = [];
    private readonly List<Physics.Collider> highlightColliders = [];
    private int navigationOutlineVersion = -1;
    private bool shown;
    private SceneObject? highlighted;
    private bool warnedFull;
    private Component? source;

    internal Gizmos(Scene scene) => this.scene = scene;

    /// <summary>Whether gizmos are drawn. Off by default; the debug view's F1 switches it. Switching off empties <see cref="Primitives"/>.</summary>
    public bool Shown
    {
        get => shown;
        set
        {
            shown = value;
            if (!value)
            {
                primitives.Clear();
            }
        }
    }

    /// <summary>
    /// An object to outline (the explorer's selection): its drawn meshes' bounds, or its colliders', with its name.
    /// Drawn even while <see cref="Shown"/> is off.
    /// </summary>
    public SceneObject? Highlighted
    {
        get => highlighted;
        set
        {
            highlighted = value;
            if (value is null && !shown)
            {
                primitives.Clear();
            }
        }
    }

    /// <summary>Whether a pass draws anything: gizmos are shown or an object is highlighted.</summary>
    public bool Active => shown || highlighted is not null;

    /// <summary>Draw the navigation mesh's outline with the scene-wide gizmos (on by default).</summary>
    public bool ShowNavigation { get; set; } = true;

    /// <summary>The colour of the shapes drawn next without a colour of their own; white at the start of each hook.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>What the last gizmo pass drew, in drawing order; empty while gizmos are not shown.</summary>
    public IReadOnlyList<GizmoPrimitive> Primitives => primitives;

    /// <summary>Draws a line in the current <see cref="Color"/>.</summary>
    public void DrawLine(Vector3 from, Vector3 to) => DrawLine(from, to, Color);

    /// <summary>Draws a line in <paramref name="color"/>.</summary>
    public void DrawLine(Vector3 from, Vector3 to, Color color) =>
        Add(new GizmoPrimitive { Shape = GizmoShape.Line, From = from, To = to, Color = color });

    /// <summary>Draws an arrow from <paramref name="from"/> with its head at <paramref name="to"/>.</summary>
    public void DrawArrow(Vector3 from, Vector3 to) => DrawArrow(from, to, Color);

    /// <summary>Draws an arrow in <paramref name="color"/>.</summary>
    public void DrawArrow(Vector3 from, Vector3 to, Color color) =>
        Add(new GizmoPrimitive { Shape = GizmoShape.Arrow, From = from, To = to, Color = color });

    /// <summary>Draws a filled sphere in the current <see cref="Color"/>.</summary>
    public void DrawSphere(Vector3 center, float radius) => DrawSphere(center, radius, Color);

    /// <summary>Draws a filled sphere in <paramref name="color"/>.</summary>
    public void DrawSphere(Vector3 center, float radius, Color color) =>
        Add(new GizmoPrimitive { Shape = GizmoShape.Sphere, From = center, Radius = radius, Color = color });

    /// <summary>Draws a wire sphere (three great circles) in the current <see cref="Color"/>.</summary>
    public void DrawWireSphere(Vector3 center, float radius) => DrawWireSphere(center, radius, Color);

    /// <summary>Draws a wire sphere in <paramref name="color"/>.</summary>
    public void DrawWireSphere(Vector3 center, float radius, Color color) =>
        Add(new GizmoPrimitive { Shape = GizmoShape.WireSphere, From = center, Radius = radius, Color = color });

    /// <summary>Draws the edges of an axis-aligned box of full extent <paramref name="size"/> in the current <see cref="Color"/>.</summary>
    public void DrawWireBox(Vector3 center, Vector3 size) => DrawWireBox(center, size, Quaternion.Identity, Color);

    /// <summary>Draws the edges of a box of full extent <paramref name="size"/> turned by <paramref name="rotation"/>.</summary>
    public void DrawWireBox(Vector3 center, Vector3 size, Quaternion rotation, Color color) =>
        Add(new GizmoPrimitive { Shape = GizmoShape.WireBox, From = center, Size = size, Rotation = rotation, Color = color });

    /// <summary>Draws a capsule whose cap centres are <paramref name="a"/> and <paramref name="b"/>.</summary>
    public void DrawWireCapsule(Vector3 a, Vector3 b, float radius, Color color) =>
        Add(new GizmoPrimitive { Shape = GizmoShape.WireCapsule, From = a, To = b, Radius = radius, Color = color });

    /// <summary>Writes <paramref name="text"/> on screen where <paramref name="position"/> appears. Pass a kept string: a steady frame should not format one.</summary>
    public void DrawLabel(Vector3 position, string text) => DrawLabel(position, text, Color);

    /// <summary>Writes <paramref name="text"/> in <paramref name="color"/>.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="text"/> is null.</exception>
    public void DrawLabel(Vector3 position, string text, Color color)
    {
        ArgumentNullException.ThrowIfNull(text);
        Add(new GizmoPrimitive { Shape = GizmoShape.Label, From = position, Text = text, Color = color });
    }

    /// <summary>Draws the polyline through <paramref name="points"/>, closing it back to the first when <paramref name="closed"/> is set.</summary>
    public void DrawPolyline(ReadOnlySpan<Vector3> points, Color color, bool closed = false)
    {
        for (int i = 0; i + 1 < points.Length; i++)
        {
            DrawLine(points[i], points[i + 1], color);
        }
        if (closed && points.Length > 2)
        {
            DrawLine(points[^1], points[0], color);
        }
    }

    /// <summary>
    /// Runs a gizmo pass now, replacing <see cref="Primitives"/>: the scene calls it once a frame while
    /// <see cref="Shown"/> is on; a host that redraws a frame without stepping (a debug pause) calls it so the picture
    /// follows what changed meanwhile. With <see cref="Shown"/> off it only empties the list.
    /// </summary>
    public void Collect()
    {
        primitives.Clear();
        warnedFull = false;
        if (!Active || scene.IsDisposed)
        {
            return;
        }
        using var entered = scene.Enter();
        if (!Shown)
        {
            DrawHighlight();
            return;
        }
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            if (!roots[i].IsTemplate)
            {
                CollectFrom(roots[i]);
            }
        }
        source = null;
        Color = Color.White;
        if (ShowNavigation)
        {
            DrawNavigation();
        }
        DrawListener();
        DrawHighlight();
    }

    private void DrawHighlight()
    {
        if (Highlighted is not { } o)
        {
            return;
        }
        if (o.IsDestroyed)
        {
            Highlighted = null;
            return;
        }
        source = null;
        bool any = false;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        highlightRenderers.Clear();
        o.CollectInChildren(highlightRenderers, includeInactive: false);
        foreach (var r in highlightRenderers)
        {
            var b = r.WorldBounds;
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
            any = true;
        }
        if (!any)
        {
            highlightColliders.Clear();
            o.CollectInChildren(highlightColliders, includeInactive: false);
            foreach (var c in highlightColliders)
            {
                var b = c.Bounds;
                min = Vector3.Min(min, b.Min);
                max = Vector3.Max(max, b.Max);
                any = true;
            }
        }
        var at = o.Transform.Position;
        if (any)
        {
            DrawWireBox((min + max) * 0.5f, max - min + new Vector3(0.04f), Quaternion.Identity, HighlightColor);
            at = new Vector3((min.X + max.X) * 0.5f, max.Y, (min.Z + max.Z) * 0.5f);
        }
        else
        {
            DrawWireSphere(at, 0.3f, HighlightColor);
        }
        DrawLabel(at, o.Name, HighlightColor);
    }

    private void CollectFrom(SceneObject o)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // Disabled components draw too (a state behaviour waiting for its state): the designer wants to see them.
            if (c.State is not (ComponentState.Created or ComponentState.Started) || !DrawsGizmos(c.GetType()))
            {
                continue;
            }
            source = c;
            Color = Color.White;
            try
            {
                c.DispatchGizmos(this);
            }
            catch (Exception e) when (scene.Faults.Absorb(e, c, "drawing gizmos"))
            {
            }
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectFrom(children[i].SceneObject);
        }
    }

    private bool DrawsGizmos(Type type)
    {
        if (!drawsGizmos.TryGetValue(type, out bool draws))
        {
            var method = type.GetMethod(Component.GizmosHook, BindingFlags.Instance | BindingFlags.NonPublic, [typeof(Gizmos)]);
            draws = method is not null && method.DeclaringType != typeof(Component);
            drawsGizmos[type] = draws;
        }
        return draws;
    }

    private void DrawNavigation()
    {
        var mesh = scene.Navigation;
        if (!mesh.IsBaked)
        {
            return;
        }
        if (navigationOutlineVersion != mesh.Version)
        {
            mesh.CollectOutline(navigationOutline);
            navigationOutlineVersion = mesh.Version;
        }
        foreach (var (from, to) in navigationOutline)
        {
            DrawLine(from, to, NavigationColor);
        }
    }

    // Sound is heard where the main camera is (seen from another camera, or in a frame the debug view froze).
    private void DrawListener()
    {
        if (scene.Cameras.Main is not { } camera || !camera.IsActiveAndEnabled)
        {
            return;
        }
        var at = camera.Transform.Position;
        DrawWireSphere(at, 0.15f, ListenerColor);
        DrawLabel(at, "listener", ListenerColor);
    }

    private void Add(in GizmoPrimitive primitive)
    {
        if (primitives.Count >= MaxPrimitives)
        {
            if (!warnedFull)
            {
                warnedFull = true;
                scene.Log.Warning($"Gizmos stopped at {MaxPrimitives} shapes this frame; {FaultPolicy.Describe(source)} was drawing.");
            }
            return;
        }
        primitives.Add(primitive with { Source = source });
    }
}
