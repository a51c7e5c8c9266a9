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

    /// <remarks>Note the order: <paramref name="preAddToPool"/> comes before <paramref name="preLeavePool"/>.</remarks>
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

    public delegate T InstantiateMethod();

    public delegate void DestroyMethod(T obj);

    public delegate void ResetState(T obj);

    public delegate void PreLeavePool(T obj);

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

    public void Add(T obj)
    {
        preAddToPool?.Invoke(obj);
        resetMethod?.Invoke(obj);
        pool.Push(obj);
    }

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
