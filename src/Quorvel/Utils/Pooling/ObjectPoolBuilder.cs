namespace Quorvel.Utils;

/// <summary>
/// Builds an <see cref="ObjectPooling{T}"/> with each callback named, instead of five positional ones:
/// <code>
/// var pool = new ObjectPoolBuilder&lt;SceneObject&gt;(() =&gt; Scene.Copy(template, parent))
///     .Destroy(Scene.Destroy)
///     .OnReturn(p =&gt; p.SetActive(false))
///     .OnHandOut(p =&gt; p.SetActive(true))
///     .RefillCount(4)
///     .Build();
/// </code>
/// Every callback but the one that makes objects is optional.
/// </summary>
/// <typeparam name="T">What the pool holds.</typeparam>
public sealed class ObjectPoolBuilder<T>
{
    private Engine.Scene? statisticsScene;
    private string statisticsName = "";
    private readonly Func<T> create;
    private Action<T>? destroy;
    private Action<T>? reset;
    private Action<T>? onReturn;
    private Action<T>? onHandOut;
    private int refillCount;

    /// <summary>Starts a pool whose objects are made by <paramref name="create"/>, when a <c>Get</c> finds it empty.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="create"/> is null.</exception>
    public ObjectPoolBuilder(Func<T> create)
    {
        ArgumentNullException.ThrowIfNull(create);
        this.create = create;
    }

    /// <summary>How <see cref="ObjectPooling{T}.DestroyPool"/> destroys an idle object; without it the idle objects are just dropped.</summary>
    public ObjectPoolBuilder<T> Destroy(Action<T> destroyObject)
    {
        destroy = destroyObject;
        return this;
    }

    /// <summary>Brings an object back to its first state: run as it enters the pool and again as it leaves.</summary>
    public ObjectPoolBuilder<T> Reset(Action<T> resetObject)
    {
        reset = resetObject;
        return this;
    }

    /// <summary>Run on an object as it is given back (and on each new one), before <see cref="Reset"/>: e.g. hide it.</summary>
    public ObjectPoolBuilder<T> OnReturn(Action<T> returned)
    {
        onReturn = returned;
        return this;
    }

    /// <summary>Run on an object as <c>Get</c> hands it out, after <see cref="Reset"/>: e.g. show it.</summary>
    public ObjectPoolBuilder<T> OnHandOut(Action<T> handedOut)
    {
        onHandOut = handedOut;
        return this;
    }

    /// <summary>How many objects an empty pool makes at once (<see cref="ObjectPooling{T}.PregenerateOffset"/>; 10 unless set).</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="count"/> is 0 or less.</exception>
    public ObjectPoolBuilder<T> RefillCount(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        refillCount = count;
        return this;
    }

    /// <summary>
    /// Lists the pool's idle count as <paramref name="name"/> in <paramref name="scene"/>'s frame statistics (the debug
    /// view's F5), from <see cref="Build"/> on. A later pool built under the same name replaces it there.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="scene"/> or <paramref name="name"/> is null.</exception>
    public ObjectPoolBuilder<T> ShowIn(Engine.Scene scene, string name)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(name);
        statisticsScene = scene;
        statisticsName = name;
        return this;
    }

    /// <summary>Makes the pool, empty; each call makes a new one with the callbacks given so far.</summary>
    public ObjectPooling<T> Build()
    {
        var destroyObject = destroy;
        var resetObject = reset;
        var returned = onReturn;
        var handedOut = onHandOut;
        var pool = new ObjectPooling<T>(
            instantiateMethod: create.Invoke,
            destroyMethod: destroyObject is null ? Drop : destroyObject.Invoke,
            resetMethod: resetObject is null ? null : resetObject.Invoke,
            preAddToPool: returned is null ? null : returned.Invoke,
            preLeavePool: handedOut is null ? null : handedOut.Invoke);
        if (refillCount > 0)
        {
            pool.PregenerateOffset = refillCount;
        }
        statisticsScene?.Debug.AddCounter($"pool {statisticsName}", () => pool.Count);
        return pool;
    }

    private static void Drop(T idle)
    {
    }
}
