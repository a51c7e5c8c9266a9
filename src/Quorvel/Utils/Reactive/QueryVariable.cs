namespace Quorvel.Utils;

/// <summary>
/// A value read from the first candidate whose condition holds, or from the fallback. With <see cref="StaticCache"/>
/// set, the first choice is kept until <see cref="ClearCache"/>, and later accesses call no condition.
/// </summary>
public class QueryVariable<T>
{
    private readonly List<ConditionalVariable<T>> variables;
    private ConditionalVariable<T>.Variable? fallbackVariable;
    private ConditionalVariable<T>.Variable? staticCachedValue;

    /// <summary>A query over a copy of <paramref name="candidates"/>, with <paramref name="fallbackValue"/> when none holds.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="candidates"/> is null.</exception>
    public QueryVariable(ConditionalVariable<T>.Variable? fallbackValue, IEnumerable<ConditionalVariable<T>> candidates)
    {
        ArgumentNullException.ThrowIfNull(candidates);
        fallbackVariable = fallbackValue;
        variables = [.. candidates];
    }

    /// <summary>A query over a copy of <paramref name="candidates"/>, with <paramref name="fallbackValue"/> when none holds.</summary>
    public QueryVariable(ConditionalVariable<T>.Variable? fallbackValue, params ConditionalVariable<T>[] candidates)
        : this(fallbackValue, (IEnumerable<ConditionalVariable<T>>)candidates)
    {
    }

    /// <summary>Freeze the first choice until <see cref="ClearCache"/>.</summary>
    public bool StaticCache { get; set; }

    /// <summary>The candidates in priority order; callers may add to it.</summary>
    public List<ConditionalVariable<T>> Variables => variables;

    /// <summary>The source used when no candidate's condition holds; may be null.</summary>
    public ConditionalVariable<T>.Variable? FallbackVariable
    {
        get => fallbackVariable;
        set => fallbackVariable = value;
    }

    /// <summary>Reads or writes the chosen source.</summary>
    /// <exception cref="InvalidOperationException">No condition holds and there is no fallback, or a candidate has no condition.</exception>
    public T Value
    {
        get => Source().Value;
        set => Source().Value = value;
    }

    /// <summary>
    /// The first candidate whose condition returns true gives its true source (its own fallback is never used);
    /// with none, the fallback. The choice is remembered for <see cref="StaticCache"/>.
    /// </summary>
    /// <exception cref="InvalidOperationException">A candidate has no condition.</exception>
    public ConditionalVariable<T>.Variable? GetVariable()
    {
        ConditionalVariable<T>.Variable? chosen = fallbackVariable;
        for (int i = 0; i < variables.Count; i++)
        {
            var candidate = variables[i];
            var condition = candidate.Condition
                ?? throw new InvalidOperationException($"Candidate {i} of the query has no condition; every candidate needs one.");
            if (condition())
            {
                chosen = candidate.TrueValue;
                break;
            }
        }
        staticCachedValue = chosen;
        return chosen;
    }

    /// <summary>Forgets the cached choice, so the next access searches again.</summary>
    public void ClearCache() => staticCachedValue = null;

    private ConditionalVariable<T>.Variable Source()
    {
        var source = StaticCache && staticCachedValue is not null ? staticCachedValue : GetVariable();
        return source
            ?? throw new InvalidOperationException("No candidate's condition holds and the query has no fallback; give it a fallback.");
    }
}
