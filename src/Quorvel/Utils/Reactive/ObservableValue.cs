namespace Quorvel.Utils;

/// <summary>
/// A value that says when it changes: set <see cref="Value"/> and every <see cref="Changed"/> handler hears the new
/// value, once, in the order they subscribed. Setting the value it already holds raises nothing. A plain object owned by
/// whoever makes it; used from the frame loop's thread only.
/// </summary>
/// <typeparam name="T">Any type; values are compared with <see cref="EqualityComparer{T}.Default"/> unless another comparer is given.</typeparam>
public class ObservableValue<T>
{
    private readonly IEqualityComparer<T> comparer;
    private T value;

    /// <summary>Makes a value holding <paramref name="initialValue"/>; nothing is raised for it.</summary>
    /// <param name="initialValue">The value held until the first change.</param>
    /// <param name="comparer">Decides whether a new value differs from the held one; by default <see cref="EqualityComparer{T}.Default"/>.</param>
    public ObservableValue(T initialValue, IEqualityComparer<T>? comparer = null)
    {
        value = initialValue;
        this.comparer = comparer ?? EqualityComparer<T>.Default;
    }

    /// <summary>
    /// Raised after <see cref="Value"/> took a different value, with that value. A handler that throws stops the handlers
    /// after it and the exception reaches the code that set the value; the value stays set.
    /// </summary>
    public event Action<T>? Changed;

    /// <summary>The current value. Setting a different one stores it (see <see cref="Store"/>), then raises <see cref="Changed"/>.</summary>
    public T Value
    {
        get => value;
        set
        {
            if (comparer.Equals(this.value, value))
            {
                return;
            }
            this.value = value;
            Store(value);
            Changed?.Invoke(value);
        }
    }

    /// <summary>
    /// Calls <paramref name="onValue"/> with the current value at once and again after every change, until the returned
    /// handle is disposed: the way to show a value, such as a score in a label, that is always up to date.
    /// </summary>
    /// <returns>A handle that unsubscribes <paramref name="onValue"/> when disposed; disposing it twice does nothing.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="onValue"/> is null.</exception>
    public IDisposable Bind(Action<T> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        Changed += onValue;
        onValue(value);
        return new Binding(this, onValue);
    }

    /// <summary>Called with every new value before <see cref="Changed"/> is raised; a derived value keeps it somewhere here.</summary>
    /// <param name="newValue">The value just set.</param>
    protected virtual void Store(T newValue)
    {
    }

    /// <summary>Takes <paramref name="newValue"/> as the current value without calling <see cref="Store"/>, raising <see cref="Changed"/> if it differs.</summary>
    /// <param name="newValue">A value read back from where the derived type keeps it.</param>
    protected void Accept(T newValue)
    {
        if (comparer.Equals(value, newValue))
        {
            return;
        }
        value = newValue;
        Changed?.Invoke(newValue);
    }

    private sealed class Binding(ObservableValue<T> owner, Action<T> onValue) : IDisposable
    {
        private ObservableValue<T>? owner = owner;

        public void Dispose()
        {
            if (owner is not null)
            {
                owner.Changed -= onValue;
                owner = null;
            }
        }
    }
}

/// <summary>
/// An <see cref="ObservableValue{T}"/> kept in the stored preferences through a <see cref="PlayerPrefPersistent"/>
/// handle: it starts from the stored value (or the handle's default), writes every change to the store at once, and a
/// later run starts from what this one left. Build it from any of the handles, e.g.
/// <c>new SavedValue&lt;int&gt;(new PlayerPrefPersistent.Int(Scene.Preferences, "BEST", 0))</c>.
/// </summary>
/// <typeparam name="T">The handle's value type.</typeparam>
public class SavedValue<T> : ObservableValue<T>
{
    private readonly PlayerPrefPersistent.PersitstentValue<T> handle;

    /// <summary>Makes a value that reads its start from <paramref name="handle"/> now and writes every change through it.</summary>
    /// <param name="handle">Where the value lives; it is read once here and written on every change.</param>
    /// <param name="comparer">Decides whether a new value differs from the held one; by default <see cref="EqualityComparer{T}.Default"/>.</param>
    /// <exception cref="ArgumentNullException"><paramref name="handle"/> is null.</exception>
    public SavedValue(PlayerPrefPersistent.PersitstentValue<T> handle, IEqualityComparer<T>? comparer = null)
        : base((handle ?? throw new ArgumentNullException(nameof(handle))).Value, comparer)
    {
        this.handle = handle;
    }

    /// <summary>The handle the value is kept through.</summary>
    public PlayerPrefPersistent.PersitstentValue<T> Handle => handle;

    /// <summary>
    /// Reads the store again and takes what it holds, raising <see cref="ObservableValue{T}.Changed"/> if that differs:
    /// for a value another handle on the same key has written since.
    /// </summary>
    public void Reload() => Accept(handle.Value);

    /// <inheritdoc />
    protected override void Store(T newValue) => handle.Value = newValue;
}
