namespace Engine;

/// <summary>
/// The one-per-scene objects of a scene, by type: the components behind static <c>Instance</c> properties and
/// scene-wide event hubs. Held by the scene, so they go when it is disposed and two scenes never see each other's.
/// </summary>
public sealed class SingletonRegistry
{
    private readonly Dictionary<Type, object> entries = [];

    /// <summary>The registered object of type <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : class => entries.TryGetValue(typeof(T), out var found) ? (T)found : null;

    /// <summary>Registers <paramref name="value"/> as the scene's <typeparamref name="T"/>, replacing any; null removes it.</summary>
    public void Set<T>(T? value) where T : class
    {
        if (value is null)
        {
            entries.Remove(typeof(T));
        }
        else
        {
            entries[typeof(T)] = value;
        }
    }

    /// <summary>
    /// Makes <paramref name="value"/> the entry of its type unless another one that is alive holds it: false then, for
    /// a component that allows one per scene and steps aside.
    /// </summary>
    public bool TryClaim<T>(T value) where T : Component
    {
        var held = Get<T>();
        if (held.IsAlive() && held != value)
        {
            return false;
        }
        entries[typeof(T)] = value;
        return true;
    }

    /// <summary>Clears the entry of its type if it is still <paramref name="value"/>, so a destroyed one is not handed out.</summary>
    public void Release<T>(T value) where T : class
    {
        if (Get<T>() == value)
        {
            entries.Remove(typeof(T));
        }
    }

    /// <summary>The entry of this type, made on first use (for hubs such as a scene-wide event).</summary>
    public T GetOrAdd<T>() where T : class, new()
    {
        if (!entries.TryGetValue(typeof(T), out var found))
        {
            found = new T();
            entries[typeof(T)] = found;
        }
        return (T)found;
    }

    internal void Clear() => entries.Clear();
}

/// <summary>
/// Backs a static <c>Instance</c> property, which is for callers outside a scene (a test, a tool, the program): inside
/// a frame or hook it answers for that frame's scene, outside one for the one scene alive, and it throws, naming the
/// problem, when no scene or several are alive. Components never read it: they use <c>Service&lt;T&gt;()</c>, which asks
/// their own scene.
/// </summary>
public static class Singleton<T> where T : Component
{
    private static readonly string Asker = typeof(T).Name + ".Instance";

    /// <summary>The registered <typeparamref name="T"/> of the scene the rule above picks; null when that scene has none.</summary>
    public static T? Current => Scene.ForOutsideCaller(Asker).Singletons.Get<T>();

    /// <summary>Registers <paramref name="value"/> in its own scene; null clears the entry of the scene the rule above picks.</summary>
    public static void Assign(T? value)
    {
        var scene = value?.SceneObject?.Scene ?? Scene.ForOutsideCaller(Asker);
        if (!scene.IsDisposed)
        {
            scene.Singletons.Set(value);
        }
    }
}
