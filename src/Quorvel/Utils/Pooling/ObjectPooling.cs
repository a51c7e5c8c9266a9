namespace Quorvel.Utils;

/// <summary>
/// A pool of reusable objects driven by client callbacks. Idle objects are handed out last in, first out; an empty
/// pool refills itself with <see cref="PregenerateOffset"/> new objects. An object is reset when it enters the pool
/// and again when it leaves.
/// </summary>
public class ObjectPooling<T>
{
    private readonly InstantiateMethod instantiateMethod;
    private readonly DestroyMethod destroyMethod;
    private readonly ResetState? resetMethod;
    private readonly PreLeavePool? preLeavePool;
    private readonly PreAddToPool? preAddToPool;
    private int pregenerateOffset = 10;
    private readonly Stack<T> pool = new();

    /// <summary>Makes an empty pool; nothing is created until the first <see cref="Get"/>. <see cref="ObjectPoolBuilder{T}"/> names the callbacks instead.</summary>
    /// <param name="instantiateMethod">Makes a new object, when a <see cref="Get"/> finds the pool empty.</param>
    /// <param name="destroyMethod">Destroys an idle object, in <see cref="DestroyPool"/>.</param>
    /// <param name="resetMethod">Brings an object back to its first state, as it enters the pool and again as it leaves; may be null.</param>
    /// <param name="preAddToPool">Called on an object as it enters the pool (new ones too), before the reset; may be null.</param>
    /// <param name="preLeavePool">Called on an object as it is handed out, after the reset; may be null.</param>
    /// <remarks>Note the order: <paramref name="preAddToPool"/> comes before <paramref name="preLeavePool"/>.</remarks>
    /// <exception cref="ArgumentNullException"><paramref name="instantiateMethod"/> or <paramref name="destroyMethod"/> is null.</exception>
    public ObjectPooling(
        InstantiateMethod instantiateMethod,
        DestroyMethod destroyMethod,
        ResetState? resetMethod,
        PreAddToPool? preAddToPool,
        PreLeavePool? preLeavePool)
    {
        ArgumentNullException.ThrowIfNull(instantiateMethod);
        ArgumentNullException.ThrowIfNull(destroyMethod);
        this.instantiateMethod = instantiateMethod;
        this.destroyMethod = destroyMethod;
        this.resetMethod = resetMethod;
        this.preAddToPool = preAddToPool;
        this.preLeavePool = preLeavePool;
    }

    /// <summary>Makes a new object for the pool.</summary>
    public delegate T InstantiateMethod();

    /// <summary>Destroys an idle object (in <see cref="DestroyPool"/>).</summary>
    public delegate void DestroyMethod(T obj);

    /// <summary>Brings an object back to its first state.</summary>
    public delegate void ResetState(T obj);

    /// <summary>Called on an object as it is handed out.</summary>
    public delegate void PreLeavePool(T obj);

    /// <summary>Called on an object as it enters the pool.</summary>
    public delegate void PreAddToPool(T obj);

    /// <summary>How many objects a refill creates; values of 0 or less are ignored.</summary>
    public int PregenerateOffset
    {
        get => pregenerateOffset;
        set
        {
            if (value > 0)
            {
                pregenerateOffset = value;
            }
        }
    }

    /// <summary>Idle objects in the pool.</summary>
    public int Count => pool.Count;

    /// <summary>
    /// Hands out the idle object added last, after its reset and the hand-out callback; an empty pool first makes
    /// <see cref="PregenerateOffset"/> new ones. The object is the caller's until it is given back with <see cref="Add"/>.
    /// </summary>
    public T Get()
    {
        if (pool.Count == 0)
        {
            RefillPool();
        }
        var obj = pool.Pop();
        resetMethod?.Invoke(obj);
        preLeavePool?.Invoke(obj);
        return obj;
    }

    /// <summary>
    /// Takes <paramref name="obj"/> into the pool (gives it back): the take-in callback, then the reset, and it is the
    /// next one <see cref="Get"/> hands out. Giving back an object that is already in the pool would hand it out twice.
    /// </summary>
    public void Add(T obj)
    {
        preAddToPool?.Invoke(obj);
        resetMethod?.Invoke(obj);
        pool.Push(obj);
    }

    /// <summary>Same as <see cref="Add"/>: gives an object handed out by <see cref="Get"/> back to the pool.</summary>
    public void Return(T obj) => Add(obj);

    /// <summary>Makes <see cref="PregenerateOffset"/> new objects and takes each in with <see cref="Add"/>, in the order made.</summary>
    public void RefillPool()
    {
        for (int i = 0; i < pregenerateOffset; i++)
        {
            Add(instantiateMethod());
        }
    }

    /// <summary>Destroys every idle object, most recently added first, and empties the pool.</summary>
    public void DestroyPool()
    {
        // Emptying the pool keeps destroyed objects from ever being handed out or destroyed twice.
        while (pool.Count > 0)
        {
            destroyMethod(pool.Pop());
        }
    }
}
