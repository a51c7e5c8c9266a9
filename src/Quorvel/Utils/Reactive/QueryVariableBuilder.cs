namespace Quorvel.Utils;

/// <summary>Builds a <see cref="QueryVariable{T}"/> of read-only sources in a fluent style.</summary>
public class QueryVariableBuilder<T>
{
    private readonly QueryVariable<T> queryVariable = new(null);

    /// <summary>The query built so far.</summary>
    public QueryVariable<T> QueryVariable => queryVariable;

    /// <summary>Appends a candidate that reads <paramref name="value"/> while <paramref name="condition"/> holds.</summary>
    public QueryVariableBuilder<T> AddConditional(T value, Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        queryVariable.Variables.Add(new ConditionalVariable<T>(new ConditionalVariable<T>.Variable(value), null, condition));
        return this;
    }

    public QueryVariableBuilder<T> Fallback(T value)
    {
        queryVariable.FallbackVariable = new ConditionalVariable<T>.Variable(value);
        return this;
    }

    public QueryVariableBuilder<T> StaticCache(bool staticCache)
    {
        queryVariable.StaticCache = staticCache;
        return this;
    }
}
