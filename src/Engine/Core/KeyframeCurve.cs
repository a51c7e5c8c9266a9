namespace Engine;

/// <summary>One key of a <see cref="KeyframeCurve"/>: a value at a time, with the slopes leaving and entering it.</summary>
/// <param name="Time">When the key is, in the curve's time units (seconds for an animation).</param>
/// <param name="Value">The curve's value at that time.</param>
/// <param name="InTangent">Slope of the curve arriving at the key; 0 (flat) by default.</param>
/// <param name="OutTangent">Slope of the curve leaving the key; 0 (flat) by default.</param>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// A float-of-float curve made of keys joined by cubic Hermite segments, as designers shape them (ease curves,
/// flight arcs). Outside its keys it holds the first or last value.
/// </summary>
public sealed class KeyframeCurve
{
    private Keyframe[] keys;

    /// <summary>A curve through <paramref name="keys"/>, sorted by time.</summary>
    public KeyframeCurve(params Keyframe[] keys)
    {
        this.keys = [.. keys];
        SortKeys();
    }

    /// <summary>The keys in time order.</summary>
    public IReadOnlyList<Keyframe> Keys => keys;

    /// <summary>How many keys the curve has.</summary>
    public int Length => keys.Length;

    /// <summary>The key at <paramref name="index"/> (time order).</summary>
    public Keyframe this[int index] => keys[index];

    /// <summary>Adds a key, keeping the keys in time order; returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        keys = [.. keys, key];
        SortKeys();
        return Array.IndexOf(keys, key);
    }

    /// <summary>Adds a key at <paramref name="time"/> with <paramref name="value"/> and returns its index in time order.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Removes the key at <paramref name="index"/>.</summary>
    public void RemoveKey(int index) => keys = [.. keys[..index], .. keys[(index + 1)..]];

    /// <summary>The curve's value at <paramref name="time"/>: the first key's value before it, the last key's after it, interpolated between; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        if (keys.Length == 0)
        {
            return 0f;
        }
        if (keys.Length == 1 || time <= keys[0].Time)
        {
            return keys[0].Value;
        }
        var last = keys[^1];
        if (time >= last.Time)
        {
            return last.Value;
        }
        int i = 1;
        while (keys[i].Time < time)
        {
            i++;
        }
        var a = keys[i - 1];
        var b = keys[i];
        float span = b.Time - a.Time;
        if (span <= 0f)
        {
            return b.Value;
        }
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
        {
            // A stepped key: hold the value until the next key.
            return a.Value;
        }
        float t = (time - a.Time) / span;
        float t2 = t * t;
        float t3 = t2 * t;
        float h00 = (2f * t3) - (3f * t2) + 1f;
        float h10 = t3 - (2f * t2) + t;
        float h01 = (-2f * t3) + (3f * t2);
        float h11 = t3 - t2;
        return (h00 * a.Value) + (h10 * span * a.OutTangent) + (h01 * b.Value) + (h11 * span * b.InTangent);
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static KeyframeCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new KeyframeCurve(new Keyframe(timeStart, valueStart, slope, slope), new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>A smooth S from (t0, v0) to (t1, v1), flat at both ends.</summary>
    public static KeyframeCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>The same value everywhere.</summary>
    public static KeyframeCurve Constant(float value) => new(new Keyframe(0f, value), new Keyframe(1f, value));

    private void SortKeys() => Array.Sort(keys, static (x, y) => x.Time.CompareTo(y.Time));
}
