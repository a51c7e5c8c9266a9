namespace Quorvel.Utils;

/// <summary>Builds a <see cref="QueryVariable{T}"/> of read-only sources in a fluent style.</summary>
public class QueryVariableBuilder<T>
{
    private readonly QueryVariable<T> queryVariable = new(null);

    /// <summary>The query built so far.</summary>
    public QueryVariable<T> QueryVariable => queryVariable;

    /// <summary>Appends a candidate that reads <paramref name="value"/> while <paramref name="condition"/> holds.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="condition"/> is null.</exception>
    public QueryVariableBuilder<T> AddConditional(T value, Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        queryVariable.Variables.Add(new ConditionalVariable<T>(new ConditionalVariable<T>.Variable(value), null, condition));
        return this;
    }

    /// <summary>
    /// Appends a candidate that reads <paramref name="value"/> afresh at each access while <paramref name="condition"/>
    /// holds, for a source that changes (a score, a name); writes to it are discarded.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="value"/> or <paramref name="condition"/> is null.</exception>
    public QueryVariableBuilder<T> AddConditional(Func<T> value, Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(value);
        ArgumentNullException.ThrowIfNull(condition);
        queryVariable.Variables.Add(new ConditionalVariable<T>(new ConditionalVariable<T>.Variable(value, static _ => { }), null, condition));
        return this;
    }

    /// <summary>Sets the value read when no candidate's condition holds (a read-only source).</summary>
    public QueryVariableBuilder<T> Fallback(T value)
    {
        queryVariable.FallbackVariable = new ConditionalVariable<T>.Variable(value);
        return this;
    }

    /// <summary>Sets <see cref="QueryVariable{T}.StaticCache"/>: with it on, the first choice is kept until <see cref="QueryVariable{T}.ClearCache"/>.</summary>
    public QueryVariableBuilder<T> StaticCache(bool staticCache)
    {
        queryVariable.StaticCache = staticCache;
        return this;
    }
}
