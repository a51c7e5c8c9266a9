namespace Engine.UI;

/// <summary>
/// A list of callbacks bound in the scene (a button's click, a tab change). Raising walks the list as it was
/// when the raise began, in the order of subscription, without allocating. When the owning component is copied,
/// listeners bound to objects inside the copied hierarchy are bound to their copies.
/// </summary>
public sealed class UiEvent
{
    private Action[] listeners = [];

    /// <summary>How many listeners are bound.</summary>
    public int ListenerCount => listeners.Length;

    /// <summary>Adds <paramref name="listener"/> after the others; the same listener may be added more than once.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="listener"/> is null.</exception>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        foreach (var single in listener.GetInvocationList())
        {
            listeners = [.. listeners, (Action)single];
        }
    }

    /// <summary>Removes the most recently added occurrence; nothing if it is absent.</summary>
    public void RemoveListener(Action listener) => listeners = UiEventLists.RemoveLast(listeners, listener);

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => listeners = [];

    /// <summary>Calls every listener bound when the call began, in the order they were added.</summary>
    public void Invoke()
    {
        var snapshot = listeners;
        for (int i = 0; i < snapshot.Length; i++)
        {
            snapshot[i]();
        }
    }

    /// <summary>Raises as the engine does for a player's action: a listener that throws is logged and the rest still run.</summary>
    internal void InvokeGuarded(FaultPolicy faults, Component owner, string during)
    {
        var snapshot = listeners;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try
            {
                snapshot[i]();
            }
            catch (Exception e) when (faults.Absorb(e, owner, during))
            {
            }
        }
    }

    /// <summary>Takes over the listeners of <paramref name="source"/>, rebinding those aimed at copied objects.</summary>
    public void CopyListenersFrom(UiEvent source, CopyMap map) => listeners = UiEventLists.Rebind(source.listeners, map);
}

/// <summary>A <see cref="UiEvent"/> that passes one value to its listeners.</summary>
public sealed class UiEvent<T>
{
    private Action<T>[] listeners = [];

    /// <summary>How many listeners are bound.</summary>
    public int ListenerCount => listeners.Length;

    /// <summary>Adds <paramref name="listener"/> after the others; the same listener may be added more than once.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="listener"/> is null.</exception>
    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        foreach (var single in listener.GetInvocationList())
        {
            listeners = [.. listeners, (Action<T>)single];
        }
    }

    /// <summary>Removes the most recently added occurrence of <paramref name="listener"/>; nothing if it is absent.</summary>
    public void RemoveListener(Action<T> listener) => listeners = UiEventLists.RemoveLast(listeners, listener);

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => listeners = [];

    /// <summary>Calls every listener bound when the call began with <paramref name="value"/>, in the order they were added.</summary>
    public void Invoke(T value)
    {
        var snapshot = listeners;
        for (int i = 0; i < snapshot.Length; i++)
        {
            snapshot[i](value);
        }
    }

    /// <summary>Takes the listeners of <paramref name="source"/>, binding those on copied objects to their copies (used when a component is copied).</summary>
    public void CopyListenersFrom(UiEvent<T> source, CopyMap map) => listeners = UiEventLists.Rebind(source.listeners, map);
}

internal static class UiEventLists
{
    public static TDelegate[] RemoveLast<TDelegate>(TDelegate[] list, TDelegate listener) where TDelegate : Delegate
    {
        for (int i = list.Length - 1; i >= 0; i--)
        {
            if (list[i].Equals(listener))
            {
                var result = new TDelegate[list.Length - 1];
                Array.Copy(list, 0, result, 0, i);
                Array.Copy(list, i + 1, result, i, list.Length - i - 1);
                return result;
            }
        }
        return list;
    }

    public static TDelegate[] Rebind<TDelegate>(TDelegate[] source, CopyMap map) where TDelegate : Delegate
    {
        var result = new TDelegate[source.Length];
        for (int i = 0; i < source.Length; i++)
        {
            var d = source[i];
            var target = d.Target is { } t ? map.Redirect(t) : null;
            result[i] = target is not null && !ReferenceEquals(target, d.Target)
                ? (TDelegate)Delegate.CreateDelegate(typeof(TDelegate), target, d.Method)
                : d;
        }
        return result;
    }
}
