using Engine;

namespace Quorvel.Utils;

/// <summary>
/// Typed handles on single values in the stored preferences. A handle keeps no copy of the value: every read
/// asks the store, every write goes to the store at once, and the key and default are recomputed each time.
/// </summary>
public class PlayerPrefPersistent
{
    /// <summary>Base of all handles: how to find the key and the default, and the store they live in.</summary>
    public abstract class PersitstentValue<T>
    {
        /// <summary>The preferences the value lives in.</summary>
        protected readonly Preferences store;
        /// <summary>Gives the key, called on every access.</summary>
        protected readonly Func<string> getKey;
        /// <summary>Gives the default, called on every read.</summary>
        protected readonly Func<T> getDefaultValue;

        /// <summary>A handle on a fixed key with a fixed default.</summary>
        protected PersitstentValue(Preferences store, string key, T defaultValue)
            : this(store, () => key, () => defaultValue)
        {
            // Runs after the chained constructor, which has only kept the lambda and not called
            // it. A null store is therefore reported before a null key.
            ArgumentNullException.ThrowIfNull(key);
        }

        /// <summary>A handle on a fixed key with a computed default.</summary>
        protected PersitstentValue(Preferences store, string key, Func<T> getDefaultValue)
            : this(store, () => key, getDefaultValue)
        {
            ArgumentNullException.ThrowIfNull(key);
        }

        /// <summary>A handle on a computed key with a fixed default.</summary>
        protected PersitstentValue(Preferences store, Func<string> getKey, T defaultValue)
            : this(store, getKey, () => defaultValue)
        {
        }

        /// <summary>A handle on a computed key with a computed default.</summary>
        /// <exception cref="ArgumentNullException">An argument is null.</exception>
        protected PersitstentValue(Preferences store, Func<string> getKey, Func<T> getDefaultValue)
        {
            ArgumentNullException.ThrowIfNull(store);
            ArgumentNullException.ThrowIfNull(getKey);
            ArgumentNullException.ThrowIfNull(getDefaultValue);
            this.store = store;
            this.getKey = getKey;
            this.getDefaultValue = getDefaultValue;
        }

        /// <summary>Reads the store (<see cref="GetValue"/>) or writes it (<see cref="SetValue"/>).</summary>
        public T Value
        {
            get => GetValue();
            set => SetValue(value);
        }

        /// <summary>Writes <paramref name="value"/> under the key at once.</summary>
        public abstract void SetValue(T value);

        /// <summary>Reads the key's value, or the default when it has none.</summary>
        public abstract T GetValue();
    }

    /// <summary>A float value.</summary>
    public sealed class Float : PersitstentValue<float>
    {
        /// <summary>A handle on a fixed key with a fixed default.</summary>
        public Float(Preferences store, string key, float defaultValue) : base(store, key, defaultValue)
        {
        }

        /// <summary>A handle on a fixed key with a computed default.</summary>
        public Float(Preferences store, string key, Func<float> getDefaultValue) : base(store, key, getDefaultValue)
        {
        }

        /// <summary>A handle on a computed key with a fixed default.</summary>
        public Float(Preferences store, Func<string> getKey, float defaultValue) : base(store, getKey, defaultValue)
        {
        }

        /// <summary>A handle on a computed key with a computed default.</summary>
        public Float(Preferences store, Func<string> getKey, Func<float> getDefaultValue) : base(store, getKey, getDefaultValue)
        {
        }

        /// <inheritdoc />
        public override float GetValue()
        {
            // The key delegate runs before the default delegate; the other handles keep this order
            // too.
            string key = getKey();
            return store.GetFloat(key, getDefaultValue());
        }

        /// <inheritdoc />
        public override void SetValue(float value) => store.SetFloat(getKey(), value);
    }

    /// <summary>An int value.</summary>
    public sealed class Int : PersitstentValue<int>
    {
        /// <summary>A handle on a fixed key with a fixed default.</summary>
        public Int(Preferences store, string key, int defaultValue) : base(store, key, defaultValue)
        {
        }

        /// <summary>A handle on a fixed key with a computed default.</summary>
        public Int(Preferences store, string key, Func<int> getDefaultValue) : base(store, key, getDefaultValue)
        {
        }

        /// <summary>A handle on a computed key with a fixed default.</summary>
        public Int(Preferences store, Func<string> getKey, int defaultValue) : base(store, getKey, defaultValue)
        {
        }

        /// <summary>A handle on a computed key with a computed default.</summary>
        public Int(Preferences store, Func<string> getKey, Func<int> getDefaultValue) : base(store, getKey, getDefaultValue)
        {
        }

        /// <inheritdoc />
        public override int GetValue()
        {
            string key = getKey();
            return store.GetInt(key, getDefaultValue());
        }

        /// <inheritdoc />
        public override void SetValue(int value) => store.SetInt(getKey(), value);

        /// <summary>
        /// Stores <paramref name="candidate"/> only if it is higher than the value read now (the stored one, or the
        /// default while the key was never written): a best score that a worse run never lowers.
        /// </summary>
        /// <returns>True if <paramref name="candidate"/> was stored.</returns>
        public bool SetIfHigher(int candidate)
        {
            if (candidate <= GetValue())
            {
                return false;
            }
            SetValue(candidate);
            return true;
        }
    }

    /// <summary>A string value.</summary>
    public sealed class String : PersitstentValue<string>
    {
        /// <summary>A handle on a fixed key with a fixed default.</summary>
        public String(Preferences store, string key, string defaultValue) : base(store, key, defaultValue)
        {
        }

        /// <summary>A handle on a fixed key with a computed default.</summary>
        public String(Preferences store, string key, Func<string> getDefaultValue) : base(store, key, getDefaultValue)
        {
        }

        /// <summary>A handle on a computed key with a fixed default.</summary>
        public String(Preferences store, Func<string> getKey, string defaultValue) : base(store, getKey, defaultValue)
        {
        }

        /// <summary>A handle on a computed key with a computed default.</summary>
        public String(Preferences store, Func<string> getKey, Func<string> getDefaultValue) : base(store, getKey, getDefaultValue)
        {
        }

        /// <inheritdoc />
        public override string GetValue()
        {
            string key = getKey();
            return store.GetString(key, getDefaultValue());
        }

        /// <inheritdoc />
        public override void SetValue(string value) => store.SetString(getKey(), value);
    }

    /// <summary>A flag kept as an int entry: 1 for true, 0 for false; any stored value other than 0 reads as true.</summary>
    public sealed class Boolean : PersitstentValue<bool>
    {
        /// <summary>A handle on a fixed key with a fixed default.</summary>
        public Boolean(Preferences store, string key, bool defaultValue) : base(store, key, defaultValue)
        {
        }

        /// <summary>A handle on a fixed key with a computed default.</summary>
        public Boolean(Preferences store, string key, Func<bool> getDefaultValue) : base(store, key, getDefaultValue)
        {
        }

        /// <summary>A handle on a computed key with a fixed default.</summary>
        public Boolean(Preferences store, Func<string> getKey, bool defaultValue) : base(store, getKey, defaultValue)
        {
        }

        /// <summary>A handle on a computed key with a computed default.</summary>
        public Boolean(Preferences store, Func<string> getKey, Func<bool> getDefaultValue) : base(store, getKey, getDefaultValue)
        {
        }

        /// <inheritdoc />
        public override bool GetValue()
        {
            string key = getKey();
            // The default takes the same 1 or 0 form as a stored flag, so one test decodes both: a
            // default of true is passed as 1, and 1 != 0 gives true.
            return store.GetInt(key, getDefaultValue() ? 1 : 0) != 0;
        }

        /// <inheritdoc />
        public override void SetValue(bool value) => store.SetInt(getKey(), value ? 1 : 0);
    }
}
