using System.Numerics;

namespace Engine.Animation;

/// <summary>Which part of a transform a channel moves.</summary>
public enum TransformProperty
{
    /// <summary>The local position.</summary>
    Position,
    /// <summary>The local rotation.</summary>
    Rotation,
    /// <summary>The local scale.</summary>
    Scale,
}

/// <summary>
/// Key frames for one property of one transform, found by its slash-separated path of names below the object that
/// plays the clip. Values are positions or scales (XYZ) or rotations (a quaternion in XYZW), in the engine's frame.
/// </summary>
public sealed class TransformChannel
{
    /// <summary>A channel over <paramref name="times"/> (seconds, rising) and as many <paramref name="values"/>.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="path"/>, <paramref name="times"/> or <paramref name="values"/> is null.</exception>
    /// <exception cref="ArgumentException"><paramref name="times"/> is empty or not as long as <paramref name="values"/>, or its times do not rise.</exception>
    public TransformChannel(string path, TransformProperty property, float[] times, Vector4[] values, bool step = false)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(times);
        ArgumentNullException.ThrowIfNull(values);
        if (times.Length == 0 || times.Length != values.Length)
        {
            throw new ArgumentException($"Channel '{path}' needs as many values as times, and at least one ({times.Length} times, {values.Length} values).");
        }
        for (int i = 1; i < times.Length; i++)
        {
            if (!(times[i] >= times[i - 1]))
            {
                throw new ArgumentException($"Channel '{path}': key times must rise, but key {i} is at {times[i]} after {times[i - 1]}.");
            }
        }
        Path = path;
        Property = property;
        Times = times;
        Values = values;
        Step = step;
    }

    /// <summary>The moved transform, by names below the playing object ("" for that object itself).</summary>
    public string Path { get; }

    /// <summary>Which part of the transform the channel moves.</summary>
    public TransformProperty Property { get; }

    /// <summary>Key times in seconds from the clip's start, rising.</summary>
    public float[] Times { get; }

    /// <summary>One value per key: a position or scale in X, Y, Z, or a rotation as a quaternion (X, Y, Z, W).</summary>
    public Vector4[] Values { get; }

    /// <summary>Holds each key until the next instead of blending between them.</summary>
    public bool Step { get; }

    /// <summary>The value at <paramref name="time"/> seconds: held before the first key and after the last.</summary>
    public Vector4 Sample(float time)
    {
        var t = Times;
        if (time <= t[0] || t.Length == 1)
        {
            return Values[0];
        }
        if (time >= t[^1])
        {
            return Values[^1];
        }
        int hi = Array.BinarySearch(t, time);
        if (hi >= 0)
        {
            return Values[hi];
        }
        hi = ~hi;
        int lo = hi - 1;
        if (Step)
        {
            return Values[lo];
        }
        float span = t[hi] - t[lo];
        float f = span > 0f ? (time - t[lo]) / span : 0f;
        if (Property == TransformProperty.Rotation)
        {
            var q = Quaternion.Slerp(AsQuaternion(Values[lo]), AsQuaternion(Values[hi]), f);
            return new Vector4(q.X, q.Y, q.Z, q.W);
        }
        return Vector4.Lerp(Values[lo], Values[hi], f);
    }

    internal static Quaternion AsQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}

/// <summary>
/// An animation made of key frames on named transforms (a loaded model's clips): played by an
/// <see cref="AnimationController"/> state, it poses the transforms its channels name.
/// </summary>
public sealed class TransformClip
{
    /// <summary>A clip named <paramref name="name"/> of <paramref name="channels"/>; its length is the last key's time.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="channels"/> is null.</exception>
    public TransformClip(string name, IReadOnlyList<TransformChannel> channels)
    {
        ArgumentNullException.ThrowIfNull(channels);
        Name = name;
        Channels = channels;
        float length = 0f;
        foreach (var c in channels)
        {
            length = MathF.Max(length, c.Times[^1]);
        }
        // A clip of one pose still lasts a moment, so normalised times stay finite.
        Length = MathF.Max(length, 1f / 60f);
    }

    /// <summary>The clip's name, as the file gives it.</summary>
    public string Name { get; }

    /// <summary>Seconds one cycle lasts.</summary>
    public float Length { get; }

    /// <summary>The channels the clip moves, one transform part each.</summary>
    public IReadOnlyList<TransformChannel> Channels { get; }

    /// <summary>The name, length and channel count.</summary>
    public override string ToString() => $"{Name} ({Length:0.##} s, {Channels.Count} channels)";
}
