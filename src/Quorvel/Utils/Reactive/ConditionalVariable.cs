namespace Quorvel.Utils;

/// <summary>A value read from, and written to, one of two sources, chosen by a condition at each access.</summary>
public class ConditionalVariable<T>
{
    private Variable trueValue;
    private Variable? fallbackValue;
    private readonly Func<bool>? condition;

    /// <summary>Makes a variable that uses <paramref name="trueValue"/> while <paramref name="condition"/> holds and <paramref name="fallbackValue"/> otherwise.</summary>
    /// <param name="trueValue">The source while the condition holds.</param>
    /// <param name="fallbackValue">The source otherwise; with none, reading or writing while the condition is false throws <see cref="InvalidOperationException"/>.</param>
    /// <param name="condition">None counts as always true.</param>
    public ConditionalVariable(Variable trueValue, Variable? fallbackValue, Func<bool>? condition)
    {
        ArgumentNullException.ThrowIfNull(trueValue);
        this.trueValue = trueValue;
        this.fallbackValue = fallbackValue;
        this.condition = condition;
    }

    /// <summary>Two read-only sources; writes are discarded.</summary>
    public ConditionalVariable(T trueValue, T fallbackValue, Func<bool>? condition)
        : this(new Variable(trueValue), new Variable(fallbackValue), condition)
    {
    }

    /// <summary>The condition choosing the source; null counts as always true.</summary>
    public Func<bool>? Condition => condition;

    /// <summary>The source used while the condition holds.</summary>
    public Variable TrueValue
    {
        get => trueValue;
        set => trueValue = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The source used while it does not; null throws when needed.</summary>
    public Variable? FallbackValue
    {
        get => fallbackValue;
        set => fallbackValue = value;
    }

    /// <summary>The condition is called once per read or write.</summary>
    public T Value
    {
        get => Choose().Value;
        set => Choose().Value = value;
    }

    private Variable Choose()
    {
        if (condition is null || condition())
        {
            return trueValue;
        }
        return fallbackValue
            ?? throw new InvalidOperationException("The condition is false and there is no fallback source to use; give the variable a fallback.");
    }

    /// <summary>One readable and writable source.</summary>
    public class Variable
    {
        /// <summary>A source reading <paramref name="getFunc"/> and writing <paramref name="setFunc"/>.</summary>
        /// <exception cref="ArgumentNullException">An argument is null.</exception>
        public Variable(Func<T> getFunc, Action<T> setFunc)
        {
            ArgumentNullException.ThrowIfNull(getFunc);
            ArgumentNullException.ThrowIfNull(setFunc);
            GetFunc = getFunc;
            SetFunc = setFunc;
        }

        /// <summary>Reads always return <paramref name="value"/>, captured now; writes go to <paramref name="setFunc"/>.</summary>
        public Variable(T value, Action<T> setFunc)
            : this(() => value, setFunc)
        {
        }

        /// <summary>Reads always return <paramref name="value"/>; writes are discarded.</summary>
        public Variable(T value)
            : this(() => value, static _ => { })
        {
        }

        /// <summary>Reads the source.</summary>
        public Func<T> GetFunc { get; }

        /// <summary>Writes the source.</summary>
        public Action<T> SetFunc { get; }

        /// <summary>Reads or writes the source.</summary>
        public T Value
        {
            get => GetFunc();
            set => SetFunc(value);
        }
    }
}
