using System.Reflection;

namespace Engine;

/// <summary>
/// Calls the lifecycle hooks of a scene's components at the right moments and keeps the per-phase lists.
/// Components joining while a list is walked wait for the next walk; leavers are swept at the end of the frame.
/// </summary>
internal sealed class Lifecycle(Scene scene)
{
    private static readonly Dictionary<Type, TypeHooks> HookCache = [];
    private static readonly Lock HookCacheLock = new();

    private readonly List<Component> updates = [];
    private readonly List<Component> lateUpdates = [];
    private readonly List<Component> physicsSteps = [];
    private readonly List<Component> pendingStarts = [];
    // Batches for activation changes; a stack because hooks run inside a batch may switch other objects.
    private readonly Stack<List<Component>> spareBatches = new();
    private bool sweepNeeded;
    private bool parkNeeded;
    private long nextUpdateOrder;
    // The list being walked and where the walk is, so a component woken meanwhile goes back in without being
    // skipped or called twice.
    private List<Component>? walking;
    private int walkIndex;
    private int walkCount;

    [Flags]
    private enum Hooks
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
        PhysicsStep = 4,
    }

    private readonly record struct TypeHooks(Hooks Phases, PhysicsNotices Notices);

    /// <summary>Every creation of the batch first, then every enable; starts are queued for the next start phase.</summary>
    public void Activate(IReadOnlyList<Component> batch)
    {
        using (scene.Enter())
        {
            ActivateEntered(batch);
        }
        scene.CompleteEntry();
    }

    private void ActivateEntered(IReadOnlyList<Component> batch)
    {
        for (int i = 0; i < batch.Count; i++)
        {
            var c = batch[i];
            if (c.State == ComponentState.Constructed && !c.SceneObject.IsDestroyed && c.SceneObject.ActiveInHierarchy)
            {
                c.State = ComponentState.Created;
                Register(c);
                Invoke(c, static x => x.DispatchCreate(), "creation");
            }
        }
        for (int i = 0; i < batch.Count; i++)
        {
            var c = batch[i];
            if (c.State is ComponentState.Created or ComponentState.Started && c.Enabled && !c.IsLive
                && c.SceneObject.ActiveInHierarchy)
            {
                c.IsLive = true;
                Invoke(c, static x => x.DispatchEnabled(), "enable");
                if (c.State == ComponentState.Created && !c.StartPending && c.IsLive)
                {
                    c.StartPending = true;
                    pendingStarts.Add(c);
                }
            }
        }
    }

    /// <summary>An empty list for a batch of components; hand it back with <see cref="ReturnBatch"/> once the batch has run.</summary>
    public List<Component> RentBatch() => spareBatches.TryPop(out var list) ? list : [];

    public void ReturnBatch(List<Component> batch)
    {
        batch.Clear();
        spareBatches.Push(batch);
    }

    public void Deactivate(IReadOnlyList<Component> batch)
    {
        using (scene.Enter())
        {
            for (int i = 0; i < batch.Count; i++)
            {
                var c = batch[i];
                scene.Routines.StopAll(c);
            }
            for (int i = 0; i < batch.Count; i++)
            {
                var c = batch[i];
                if (c.IsLive)
                {
                    Disable(c);
                }
            }
        }
        scene.CompleteEntry();
    }

    public void Disable(Component c)
    {
        c.IsLive = false;
        using (scene.Enter())
        {
            Invoke(c, static x => x.DispatchDisabled(), "disable");
        }
        scene.CompleteEntry();
    }

    public void Destroy(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        using (scene.Enter())
        {
            scene.Routines.StopAll(c);
            scene.DelayedCalls.CancelAll(c);
            bool wasCreated = c.State != ComponentState.Constructed;
            if (c.IsLive)
            {
                Disable(c);
            }
            if (wasCreated)
            {
                Invoke(c, static x => x.DispatchDestroyed(), "destroy");
            }
            c.State = ComponentState.Destroyed;
            c.IsLive = false;
            sweepNeeded = true;
        }
        scene.CompleteEntry();
    }

    /// <summary>Starts every component queued so far, including ones queued by other starts.</summary>
    public void RunStarts()
    {
        for (int i = 0; i < pendingStarts.Count; i++)
        {
            var c = pendingStarts[i];
            c.StartPending = false;
            if (c.IsLive && c.State == ComponentState.Created)
            {
                c.State = ComponentState.Started;
                Invoke(c, static x => x.DispatchStart(), "start");
            }
        }
        pendingStarts.Clear();
    }

    public void RunUpdates() => Run(updates, static x => x.DispatchFrameUpdate(), "frame update");

    public void RunLateUpdates() => Run(lateUpdates, static x => x.DispatchLateFrameUpdate(), "late update");

    public void RunPhysicsSteps() => Run(physicsSteps, static x => x.DispatchPhysicsStep(), "physics step");

    /// <summary>Calls a hook on every live component of the scene (pause, quit).</summary>
    public void Broadcast(Action<Component> hook, string phase)
    {
        var all = new List<Component>();
        foreach (var root in scene.Roots)
        {
            all.AddRange(root.GetComponentsInChildren<Component>());
        }
        foreach (var c in all)
        {
            if (c.IsLive)
            {
                Invoke(c, hook, phase);
            }
        }
    }

    public void Sweep()
    {
        if (!sweepNeeded && !parkNeeded)
        {
            return;
        }
        sweepNeeded = false;
        parkNeeded = false;
        // Sleepers leave the lists too, so a scene full of idle components walks only the awake ones.
        updates.RemoveAll(Leaves);
        lateUpdates.RemoveAll(Leaves);
        physicsSteps.RemoveAll(Leaves);
    }

    private static bool Leaves(Component c)
    {
        if (c.IsDestroyed)
        {
            return true;
        }
        if (c.UpdatesAsleep)
        {
            c.Parked = true;
            return true;
        }
        return false;
    }

    public void Slept(Component c)
    {
        if (c.State != ComponentState.Constructed && !c.Parked)
        {
            parkNeeded = true;
        }
    }

    /// <summary>Puts a parked component back into its lists at its old place; one still in them just runs again.</summary>
    public void Woke(Component c)
    {
        if (!c.Parked || c.IsDestroyed)
        {
            return;
        }
        c.Parked = false;
        var (hooks, _) = HooksOf(c.GetType());
        if ((hooks & Hooks.Update) != 0)
        {
            Insert(updates, c);
        }
        if ((hooks & Hooks.LateUpdate) != 0)
        {
            Insert(lateUpdates, c);
        }
        if ((hooks & Hooks.PhysicsStep) != 0)
        {
            Insert(physicsSteps, c);
        }
    }

    private void Insert(List<Component> list, Component c)
    {
        int lo = 0;
        int hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (list[mid].UpdateOrder < c.UpdateOrder)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        list.Insert(lo, c);
        if (list == walking && lo <= walkCount)
        {
            // Ahead of the walk it runs in this walk, as if it had never slept; behind it, it waits for the next.
            walkCount++;
            if (lo <= walkIndex)
            {
                walkIndex++;
            }
        }
    }

    public void Invoke(Component c, Action<Component> hook, string phase)
    {
        try
        {
            hook(c);
        }
        catch (Exception e) when (scene.Faults.Absorb(e, c, phase))
        {
        }
    }

    private void Run(List<Component> list, Action<Component> hook, string phase)
    {
        var outer = walking;
        int outerIndex = walkIndex;
        int outerCount = walkCount;
        walking = list;
        walkCount = list.Count;
        for (walkIndex = 0; walkIndex < walkCount; walkIndex++)
        {
            var c = list[walkIndex];
            if (c.IsLive && !c.UpdatesAsleep && c.State == ComponentState.Started)
            {
                Invoke(c, hook, phase);
            }
        }
        walking = outer;
        walkIndex = outerIndex;
        walkCount = outerCount;
    }

    private void Register(Component c)
    {
        c.UpdateOrder = nextUpdateOrder++;
        if (c.UpdatesAsleep)
        {
            // Put to sleep before it joined: it leaves the lists with the next sweep.
            parkNeeded = true;
        }
        var (hooks, notices) = HooksOf(c.GetType());
        c.PhysicsNotices = notices;
        c.SceneObject.PhysicsListeners |= notices;
        if ((hooks & Hooks.Update) != 0)
        {
            updates.Add(c);
        }
        if ((hooks & Hooks.LateUpdate) != 0)
        {
            lateUpdates.Add(c);
        }
        if ((hooks & Hooks.PhysicsStep) != 0)
        {
            physicsSteps.Add(c);
        }
    }

    private static TypeHooks HooksOf(Type type)
    {
        lock (HookCacheLock)
        {
            if (HookCache.TryGetValue(type, out var cached))
            {
                return cached;
            }
            var hooks = Hooks.None;
            if (Overrides(type, Component.FrameUpdateHook))
            {
                hooks |= Hooks.Update;
            }
            if (Overrides(type, Component.LateFrameUpdateHook))
            {
                hooks |= Hooks.LateUpdate;
            }
            if (Overrides(type, Component.PhysicsStepHook))
            {
                hooks |= Hooks.PhysicsStep;
            }
            var notices = PhysicsNotices.None;
            foreach (var (notice, method, argument) in Component.PhysicsNoticeHooks)
            {
                if (Overrides(type, method, argument))
                {
                    notices |= notice;
                }
            }
            cached = new TypeHooks(hooks, notices);
            HookCache[type] = cached;
            return cached;
        }
    }

    private static bool Overrides(Type type, string method, Type? argument = null) =>
        type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, argument is null ? Type.EmptyTypes : [argument])
            ?.DeclaringType != typeof(Component);
}
