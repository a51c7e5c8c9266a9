using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Debugging;

/// <summary>One row of the scene tree: an object and how deep it hangs.</summary>
/// <param name="Object">The object of the row.</param>
/// <param name="Depth">How many parents it has: 0 for a root object.</param>
public readonly record struct ExplorerRow(SceneObject Object, int Depth);

/// <summary>A designer action of a component type: a button that runs a public parameterless method.</summary>
public sealed class ExplorerAction(MethodInfo method)
{
    /// <summary>The method's name.</summary>
    public string Name => method.Name;

    internal void Invoke(Component component) => method.Invoke(component, null);
}

/// <summary>
/// The explorer's model, headless: the scene tree, the selected object (picked from the tree or by a ray into the
/// world, and highlighted by the gizmo pass), its components' designer fields read and edited live, their designer
/// actions run, and every edit kept so it can be written out as content JSON and applied to a fresh scene. Edits and
/// actions go through the scene's fault policy, so a throwing setter or action is logged, never fatal.
/// </summary>
public sealed class Explorer
{
    private readonly Scene scene;
    private readonly Dictionary<Type, ExplorerField[]> fields = [];
    private readonly Dictionary<Type, ExplorerAction[]> actions = [];
    private readonly List<MeshRenderer> renderers = [];

    // Object path → component type → field → value, in the order first edited.
    private readonly JsonObject edits = [];

    internal Explorer(Scene scene) => this.scene = scene;

    /// <summary>The selected object; null when none is, or once it is destroyed.</summary>
    public SceneObject? Selected
    {
        get
        {
            if (scene.Gizmos.Highlighted is { IsDestroyed: true })
            {
                scene.Gizmos.Highlighted = null;
            }
            return scene.Gizmos.Highlighted;
        }
    }

    /// <summary>How many field values were set through <see cref="TrySet"/> since the scene began.</summary>
    public int EditCount { get; private set; }

    /// <summary>Selects <paramref name="o"/> (null clears); the gizmo pass outlines it.</summary>
    public void Select(SceneObject? o) => scene.Gizmos.Highlighted = o is { IsDestroyed: false } ? o : null;

    /// <summary>Fills <paramref name="into"/> (cleared first) with every object, depth first in scene order; templates last when asked for.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="into"/> is null.</exception>
    public void Tree(List<ExplorerRow> into, bool includeTemplates = false)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        foreach (var root in scene.Roots)
        {
            if (!root.IsTemplate)
            {
                AddBranch(root, 0, into);
            }
        }
        if (includeTemplates)
        {
            foreach (var root in scene.Roots)
            {
                if (root.IsTemplate)
                {
                    AddBranch(root, 0, into);
                }
            }
        }
    }

    /// <summary>
    /// Selects the nearest object along <paramref name="ray"/>: the first collider it meets (triggers included) or the
    /// first drawn mesh it meets (tested against the mesh's triangles), whichever is nearer. False, with the selection
    /// unchanged, when it meets nothing.
    /// </summary>
    public bool SelectAt(Ray ray)
    {
        SceneObject? best = null;
        float bestDistance = float.PositiveInfinity;
        if (scene.Physics.Raycast(ray, out var hit, triggers: QueryTriggerInteraction.Collide))
        {
            best = hit.Collider.SceneObject;
            bestDistance = hit.Distance;
        }
        scene.FindComponents(renderers);
        foreach (var r in renderers)
        {
            var bounds = r.WorldBounds;
            if (r.mesh is { } mesh && Enters(ray, bounds, out float entry) && entry < bestDistance
                && HitsTriangles(ray, mesh, r.Transform.LocalToWorld, out float d) && d < bestDistance)
            {
                best = r.SceneObject;
                bestDistance = d;
            }
        }
        if (best is null)
        {
            return false;
        }
        Select(best);
        return true;
    }

    /// <summary>The designer fields of <paramref name="component"/>'s type, base type's first.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="component"/> is null.</exception>
    public IReadOnlyList<ExplorerField> FieldsOf(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        var type = component.GetType();
        if (!fields.TryGetValue(type, out var list))
        {
            // Base types' fields first, each type's in declaration order.
            var designer = ObjectCopier.FieldsOf(type);
            var declaring = designer.Select(f => f.DeclaringType).Distinct().Reverse().ToList();
            list = [.. designer.OrderBy(f => declaring.IndexOf(f.DeclaringType)).Select(f => new ExplorerField(f))];
            fields[type] = list;
        }
        return list;
    }

    /// <summary>The designer actions (<see cref="DesignerActionAttribute"/>) of <paramref name="component"/>'s type.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="component"/> is null.</exception>
    public IReadOnlyList<ExplorerAction> ActionsOf(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        var type = component.GetType();
        if (!actions.TryGetValue(type, out var list))
        {
            list = [.. type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
                .Where(m => m.GetParameters().Length == 0 && Attribute.IsDefined(m, typeof(DesignerActionAttribute), inherit: true))
                .OrderBy(m => m.MetadataToken)
                .Select(m => new ExplorerAction(m))];
            actions[type] = list;
        }
        return list;
    }

    /// <summary>
    /// Parses <paramref name="text"/> and sets <paramref name="field"/> on <paramref name="component"/>, remembering the
    /// edit for <see cref="ExportJson"/>. False, with the reason, when the text does not fit or the setter refused.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="component"/> or <paramref name="field"/> is null.</exception>
    public bool TrySet(Component component, ExplorerField field, string text, out string error)
    {
        ArgumentNullException.ThrowIfNull(component);
        ArgumentNullException.ThrowIfNull(field);
        if (!field.TryParse(text, scene, out object? value, out error))
        {
            return false;
        }
        using var entered = scene.Enter();
        try
        {
            field.SetValue(component, value);
        }
        catch (TargetInvocationException e) when (e.InnerException is { } inner && scene.Faults.Absorb(inner, component, $"setting {field.Name}"))
        {
            error = inner.Message;
            return false;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            error = e.Message;
            return false;
        }
        Remember(component, field);
        EditCount++;
        return true;
    }

    /// <summary>Runs <paramref name="action"/> on <paramref name="component"/>; a throw is logged as a fault. True when it returned.</summary>
    public bool Run(Component component, ExplorerAction action)
    {
        ArgumentNullException.ThrowIfNull(component);
        ArgumentNullException.ThrowIfNull(action);
        using var entered = scene.Enter();
        try
        {
            action.Invoke(component);
            return true;
        }
        catch (TargetInvocationException e) when (e.InnerException is { } inner && scene.Faults.Absorb(inner, component, $"the designer action {action.Name}"))
        {
            return false;
        }
    }

    /// <summary>
    /// The edits made so far as content JSON: an object keyed by object path ("Parent/Child"), then component type
    /// name, then field name, with the last value set (vectors and colours as arrays of numbers, references by object
    /// name). <see cref="ApplyJson"/> applies such a document to a scene.
    /// </summary>
    public string ExportJson() => edits.ToJsonString(new JsonSerializerOptions { WriteIndented = true });

    /// <summary>The file <see cref="WriteEdits"/> writes, in the scene's persistent data folder.</summary>
    public const string EditsFileName = "explorer-edits.json";

    /// <summary>Writes <see cref="ExportJson"/> to <see cref="EditsFileName"/> in the persistent data folder (replacing it whole); returns its path.</summary>
    public string WriteEdits()
    {
        string path = Path.Combine(scene.Files.PersistentDataPath, EditsFileName);
        scene.Files.WriteAllTextAtomic(path, ExportJson());
        scene.Log.Info($"Explorer edits ({EditCount} values set) written to '{path}'.");
        return path;
    }

    /// <summary>
    /// Applies content JSON written by <see cref="ExportJson"/> to this scene: every object path, component type and
    /// field found is set; each one that is not is logged as a warning. Returns how many values were set.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="json"/> is null.</exception>
    /// <exception cref="System.Text.Json.JsonException"><paramref name="json"/> is not JSON.</exception>
    /// <exception cref="FormatException">The JSON is not an object keyed by object path.</exception>
    public int ApplyJson(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        int applied = 0;
        if (JsonNode.Parse(json) is not JsonObject document)
        {
            throw new FormatException("Explorer edits must be a JSON object keyed by object path.");
        }
        foreach (var (path, byType) in document)
        {
            var o = FindPath(path);
            if (o is null || byType is not JsonObject types)
            {
                scene.Log.Warning($"Explorer edits: no object at '{path}'.");
                continue;
            }
            foreach (var (typeName, byField) in types)
            {
                var component = o.Components.FirstOrDefault(c => c.GetType().Name == typeName);
                if (component is null || byField is not JsonObject values)
                {
                    scene.Log.Warning($"Explorer edits: '{path}' has no {typeName}.");
                    continue;
                }
                foreach (var (fieldName, value) in values)
                {
                    var field = FieldsOf(component).FirstOrDefault(f => f.Name == fieldName);
                    if (field is null || !TrySet(component, field, TextOf(value), out string error))
                    {
                        scene.Log.Warning($"Explorer edits: {typeName}.{fieldName} on '{path}' was not set{(field is null ? " (no such designer field)" : "")}.");
                        continue;
                    }
                    applied++;
                }
            }
        }
        return applied;
    }

    /// <summary>The object's path from its root, names joined by '/'.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="o"/> is null.</exception>
    public static string PathOf(SceneObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        var names = new List<string>();
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            names.Add(t.SceneObject.Name);
        }
        names.Reverse();
        return string.Join('/', names);
    }

    private void Remember(Component component, ExplorerField field)
    {
        string path = PathOf(component.SceneObject);
        if (edits[path] is not JsonObject types)
        {
            types = [];
            edits[path] = types;
        }
        string typeName = component.GetType().Name;
        if (types[typeName] is not JsonObject values)
        {
            values = [];
            types[typeName] = values;
        }
        values[field.Name] = ToJson(field.Get(component));
    }

    private static JsonNode? ToJson(object? value) => value switch
    {
        null => null,
        float f => JsonValue.Create(f),
        double d => JsonValue.Create(d),
        bool b => JsonValue.Create(b),
        string s => JsonValue.Create(s),
        Vector2 v => new JsonArray(v.X, v.Y),
        Vector3 v => new JsonArray(v.X, v.Y, v.Z),
        Color c => new JsonArray(c.R, c.G, c.B, c.A),
        Enum e => JsonValue.Create(e.ToString()),
        SceneObject o => JsonValue.Create(o.Name),
        Transform t => JsonValue.Create(t.SceneObject.Name),
        Component c => JsonValue.Create(c.SceneObject.Name),
        int or long or short or byte or uint => JsonValue.Create(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)),
        _ => JsonValue.Create(value.ToString()),
    };

    private static string TextOf(JsonNode? value) => value switch
    {
        null => "none",
        JsonArray a => string.Join(", ", a.Select(n => n?.ToJsonString() ?? "0")),
        JsonValue v when v.TryGetValue<string>(out string? s) => s,
        _ => value.ToJsonString(),
    };

    private SceneObject? FindPath(string path)
    {
        var names = path.Split('/');
        SceneObject? at = null;
        foreach (var root in scene.Roots)
        {
            if (root.Name == names[0])
            {
                at = root;
                break;
            }
        }
        for (int i = 1; at is not null && i < names.Length; i++)
        {
            SceneObject? next = null;
            foreach (var child in at.Transform.Children)
            {
                if (child.SceneObject.Name == names[i])
                {
                    next = child.SceneObject;
                    break;
                }
            }
            at = next;
        }
        return at;
    }

    private static void AddBranch(SceneObject o, int depth, List<ExplorerRow> into)
    {
        into.Add(new ExplorerRow(o, depth));
        foreach (var child in o.Transform.Children)
        {
            AddBranch(child.SceneObject, depth + 1, into);
        }
    }

    // The nearest triangle the ray meets, in world distance (the ray taken into the mesh's space, both sides counted).
    private static bool HitsTriangles(Ray ray, Mesh mesh, Matrix4x4 toWorld, out float distance)
    {
        distance = float.PositiveInfinity;
        if (!Matrix4x4.Invert(toWorld, out var toLocal))
        {
            return false;
        }
        var origin = Vector3.Transform(ray.Origin, toLocal);
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        float nearest = float.PositiveInfinity;
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            var a = vertices[triangles[i]];
            var e1 = vertices[triangles[i + 1]] - a;
            var e2 = vertices[triangles[i + 2]] - a;
            var p = Vector3.Cross(direction, e2);
            float det = Vector3.Dot(e1, p);
            if (MathF.Abs(det) < 1e-12f)
            {
                continue;
            }
            float inverse = 1f / det;
            var s = origin - a;
            float u = Vector3.Dot(s, p) * inverse;
            if (u is < 0f or > 1f)
            {
                continue;
            }
            var q = Vector3.Cross(s, e1);
            float v = Vector3.Dot(direction, q) * inverse;
            if (v < 0f || u + v > 1f)
            {
                continue;
            }
            float t = Vector3.Dot(e2, q) * inverse;
            if (t >= 0f && t < nearest)
            {
                nearest = t;
            }
        }
        if (float.IsPositiveInfinity(nearest))
        {
            return false;
        }
        distance = Vector3.Distance(ray.Origin, Vector3.Transform(origin + (direction * nearest), toWorld));
        return true;
    }

    // The slab test: where the ray enters the box, or 0 when it starts inside.
    private static bool Enters(Ray ray, Rendering.Bounds box, out float distance)
    {
        float near = 0f, far = float.PositiveInfinity;
        var min = box.Min;
        var max = box.Max;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = ray.Origin[axis], d = ray.Direction[axis];
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < min[axis] || o > max[axis])
                {
                    distance = 0f;
                    return false;
                }
                continue;
            }
            float t1 = (min[axis] - o) / d, t2 = (max[axis] - o) / d;
            near = MathF.Max(near, MathF.Min(t1, t2));
            far = MathF.Min(far, MathF.Max(t1, t2));
        }
        distance = near;
        return near <= far;
    }
}
