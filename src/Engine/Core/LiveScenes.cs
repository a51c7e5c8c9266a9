namespace Engine;

/// <summary>
/// What the static <c>Instance</c> properties answer for, the one place the engine keeps state outside a scene: on each
/// thread, the scene whose frame or hook is running there, and, for the process, which scenes are alive. Scenes are
/// held weakly, so one dropped without being disposed is not kept alive by this list.
/// </summary>
internal static class LiveScenes
{
    private static readonly List<WeakReference<Scene>> Alive = [];
    private static readonly Lock AliveLock = new();

    // Set only inside a frame or hook and restored when it ends, so no thread keeps a scene past its own call.
    [ThreadStatic]
    private static Scene? running;

    public static Scene? Running => running;

    public static Scene? Swap(Scene? scene)
    {
        var outer = running;
        running = scene;
        return outer;
    }

    public static void Add(Scene scene)
    {
        lock (AliveLock)
        {
            Alive.RemoveAll(static w => !w.TryGetTarget(out var s) || s.IsDisposed);
            Alive.Add(new WeakReference<Scene>(scene));
        }
    }

    public static void Remove(Scene scene)
    {
        lock (AliveLock)
        {
            Alive.RemoveAll(w => !w.TryGetTarget(out var s) || s == scene || s.IsDisposed);
        }
    }

    /// <summary>
    /// The scene a static lookup named <paramref name="asker"/> answers for: the one running a frame or hook on this
    /// thread, else the one scene alive. Throws, naming the problem, when there is none or more than one.
    /// </summary>
    public static Scene Resolve(string asker)
    {
        if (running is { IsDisposed: false } inFrame)
        {
            return inFrame;
        }
        var alive = new List<Scene>(2);
        lock (AliveLock)
        {
            foreach (var w in Alive)
            {
                if (w.TryGetTarget(out var s) && !s.IsDisposed)
                {
                    alive.Add(s);
                }
            }
        }
        if (alive.Count == 1)
        {
            return alive[0];
        }
        string how = "reach it through its scene instead: a component's Service<T>(), or scene.Singletons.Get<T>() from outside";
        if (alive.Count == 0)
        {
            throw new InvalidOperationException($"{asker} was used while no scene is alive (none made yet, or all disposed); {how}.");
        }
        string names = string.Join(", ", alive.Take(4).Select(s => $"'{s.Name}'"));
        throw new InvalidOperationException(
            $"{asker} was used outside a frame or hook while {alive.Count} scenes are alive ({names}{(alive.Count > 4 ? ", ..." : "")}), so it cannot tell which one is meant; {how}.");
    }
}
