namespace Engine;

/// <summary>A named thing in a scene: a transform, components, a tag, a layer and an active flag.</summary>
public sealed class SceneObject
{
    /// <summary>The tag every object has until one is set.</summary>
    public const string UntaggedTag = "Untagged";

    private readonly List<Component> components = [];
    private bool activeSelf = true;
    private int layer;

    internal SceneObject(Scene scene, string name, bool isTemplate)
    {
        Scene = scene;
        Name = name;
        IsTemplate = isTemplate;
        Transform = new Transform(this);
    }

    /// <summary>The scene that owns this object.</summary>
    public Scene Scene { get; }

    /// <summary>The object's name, for lookups and log lines.</summary>
    public string Name { get; set; }

    /// <summary>A label for filtering (triggers, lookups); <see cref="UntaggedTag"/> until set.</summary>
    public string Tag { get; set; } = UntaggedTag;

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Layers run from 0 to 31.");
            }
            layer = value;
        }
    }

    /// <summary>The object's position, rotation, scale and place in the hierarchy.</summary>
    public Transform Transform { get; }

    /// <summary>True for a template root: kept out of play, only copied.</summary>
    public bool IsTemplate { get; }

    /// <summary>True once the object is destroyed (at the end of the frame for a deferred destroy).</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool DestroyPending { get; set; }

    /// <summary>Kept when the scene swaps its content for another (level changes).</summary>
    public bool SurvivesSceneChange { get; set; }

    /// <summary>Whether the object itself is switched on, whatever its parents are.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself, under active parents and not inside a template.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var o = t.SceneObject;
                if (!o.activeSelf || o.IsTemplate || o.IsDestroyed)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>The components on the object, in the order they were added.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>The components as the list itself, for the engine's per-frame walks (no interface calls).</summary>
    internal List<Component> ComponentList => components;

    /// <summary>True when the object's <see cref="Tag"/> is exactly <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Switches the object on or off; its components (and those below it) hear enable or disable if that changes whether they are live. Ignored once destroyed.</summary>
    public void SetActive(bool active)
    {
        if (activeSelf == active || IsDestroyed)
        {
            return;
        }
        bool wasActive = ActiveInHierarchy;
        activeSelf = active;
        Scene.Ui.MarkLayoutDirty();
        OnHierarchyActivationMaybeChanged(wasActive);
    }

    internal void SetActiveSilently(bool active)
    {
        activeSelf = active;
        Scene.Ui.MarkLayoutDirty();
    }

    /// <summary>True once a component the UI layout reads (a rectangle, a layout group) has been added.</summary>
    internal bool AffectsUiLayout { get; private set; }

    /// <summary>True once a layout group has been added: the layout pass places this object's children (never cleared: a superset is safe).</summary>
    internal bool ArrangesUiChildren { get; private set; }

    /// <summary>True once a canvas group or a mask has been added: the pointer test reads this object's components (never cleared).</summary>
    internal bool ShapesUiRaycast { get; private set; }

    /// <summary>True once a canvas has been added (never cleared: a superset is safe).</summary>
    internal bool HoldsCanvas { get; private set; }

    /// <summary>The trigger and contact hooks any component created here overrides (never cleared: a superset is safe).</summary>
    internal PhysicsNotices PhysicsListeners { get; set; }

    /// <summary>Adds a component of type <typeparamref name="T"/>; on an active object its <c>OnCreate</c> runs before this returns.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component; <paramref name="configure"/> runs before its creation step so designer fields are in place.</summary>
    public T AddComponent<T>(Action<T>? configure) where T : Component, new()
    {
        var component = new T();
        Attach(component);
        configure?.Invoke(component);
        if (ActiveInHierarchy)
        {
            Scene.Lifecycle.Activate([component]);
        }
        return component;
    }

    internal void Attach(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to '{Name}': it has been destroyed.");
        }
        component.SceneObject = this;
        components.Add(component);
        Scene.HierarchyChanged();
        AffectsUiLayout |= component.AffectsUiLayout;
        ArrangesUiChildren |= component.Kind == ComponentKind.LayoutGroup;
        ShapesUiRaycast |= component.Kind is ComponentKind.CanvasGroup or ComponentKind.RectMask;
        HoldsCanvas |= component.Kind == ComponentKind.Canvas;
    }

    internal void RemoveComponent(Component component)
    {
        components.Remove(component);
        Scene.HierarchyChanged();
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                return match;
            }
        }
        return null;
    }

    /// <summary>Finds the first component of type <typeparamref name="T"/> on this object; true when there is one.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Adds every component of type <typeparamref name="T"/> on this object to <paramref name="results"/>, without clearing it; allocates nothing.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this object, in a new list the caller owns.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results;
    }

    /// <summary>First match on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy || IsTemplate)
        {
            var own = GetComponent<T>();
            if (own is not null)
            {
                return own;
            }
        }
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!includeInactive && !child.SceneObject.activeSelf)
            {
                continue;
            }
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this object and below it, depth first, in a new list; inactive objects count only with <paramref name="includeInactive"/>.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        CollectInChildren(results, includeInactive);
        return results;
    }

    internal void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf)
        {
            return;
        }
        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.CollectInChildren(results, includeInactive);
        }
    }

    /// <summary>First match on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    internal void OnHierarchyActivationMaybeChanged(bool wasActive)
    {
        bool isActive = ActiveInHierarchy;
        if (wasActive == isActive)
        {
            return;
        }
        var affected = Scene.Lifecycle.RentBatch();
        CollectBranch(this, affected);
        if (isActive)
        {
            Scene.Lifecycle.Activate(affected);
        }
        else
        {
            Scene.Lifecycle.Deactivate(affected);
        }
        Scene.Lifecycle.ReturnBatch(affected);
    }

    /// <summary>Components of this object and of the descendants whose activation follows it (inactive children stay out).</summary>
    private static void CollectBranch(SceneObject o, List<Component> into)
    {
        into.AddRange(o.components);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.activeSelf)
            {
                CollectBranch(children[i].SceneObject, into);
            }
        }
    }

    /// <summary>The object's name.</summary>
    public override string ToString() => Name;
}
