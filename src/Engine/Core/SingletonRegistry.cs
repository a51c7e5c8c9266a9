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
/// Backs a static <c>Instance</c> property with the registry of the scene that owns it: reads go to
/// <see cref="Scene.Current"/>, and a component assigned goes to its own scene.
/// </summary>
public static class Singleton<T> where T : Component
{
    /// <summary>The <typeparamref name="T"/> of <see cref="Scene.Current"/>, or null when there is no current scene or it has none.</summary>
    public static T? Current => Scene.Current?.Singletons.Get<T>();

    /// <summary>Registers <paramref name="value"/> in its scene; null clears the entry of the current scene.</summary>
    public static void Assign(T? value)
    {
        var scene = value?.SceneObject?.Scene ?? Scene.Current;
        scene?.Singletons.Set(value);
    }
}
