namespace Engine.Audio;

/// <summary>
/// A mono sound: samples from -1 to 1 at <see cref="SampleRate"/> samples a second, either in memory or, for music
/// loaded from a file, streamed (<see cref="IsStreamed"/>): decoded a little at a time while it plays.
/// </summary>
public sealed class AudioClip
{
    /// <summary>The sample rate clips get unless one is given: 44 100 samples a second.</summary>
    public const int DefaultSampleRate = 44100;

    private readonly Func<IAudioSampleStream>? openStream;
    private short[]? pcm16;

    /// <summary>A clip named <paramref name="name"/> of mono <paramref name="samples"/> (-1 to 1) at <paramref name="sampleRate"/> samples a second. The clip keeps the array; do not change it afterwards.</summary>
    /// <exception cref="ArgumentException"><paramref name="samples"/> is empty.</exception>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="sampleRate"/> is 0 or less.</exception>
    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length == 0)
        {
            throw new ArgumentException($"Clip '{name}' has no samples.", nameof(samples));
        }
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Clip '{name}' needs a positive sample rate.");
        }
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        SampleCount = samples.Length;
    }

    /// <summary>A streamed clip of <paramref name="sampleCount"/> samples whose reader <paramref name="open"/> makes.</summary>
    internal AudioClip(string name, int sampleRate, long sampleCount, Func<IAudioSampleStream> open)
    {
        Name = name;
        Samples = [];
        SampleRate = sampleRate;
        SampleCount = (int)Math.Min(sampleCount, int.MaxValue);
        openStream = open;
    }

    /// <summary>The clip's name, for log lines.</summary>
    public string Name { get; }

    /// <summary>The samples in memory; empty for a streamed clip.</summary>
    public float[] Samples { get; }

    /// <summary>Samples a second.</summary>
    public int SampleRate { get; }

    /// <summary>Samples from start to end (for a streamed clip too).</summary>
    public int SampleCount { get; }

    /// <summary>Duration in seconds.</summary>
    public float Length => SampleCount / (float)SampleRate;

    /// <summary>True for music decoded while it plays rather than held in memory.</summary>
    public bool IsStreamed => openStream is not null;

    /// <summary>A new reader from the start of a streamed clip, for a sound device to feed itself from; dispose it when done.</summary>
    /// <exception cref="InvalidOperationException">The clip is held in memory, not streamed: read its samples instead.</exception>
    public IAudioSampleStream OpenStream() =>
        openStream?.Invoke() ?? throw new InvalidOperationException($"Clip '{Name}' is held in memory, not streamed: read its Samples.");

    /// <summary>The samples as signed 16-bit values (clamped), made once.</summary>
    public short[] ToPcm16()
    {
        if (pcm16 is null)
        {
            var result = new short[Samples.Length];
            for (int i = 0; i < Samples.Length; i++)
            {
                float s = Math.Clamp(Samples[i], -1f, 1f);
                // Full scale maps to 32767 either way: 1 gives 32767, -1 gives -32767, and 0.5
                // gives 16383.5, rounded to 16384.
                result[i] = (short)MathF.Round(s * short.MaxValue);
            }
            pcm16 = result;
        }
        return pcm16;
    }

    /// <summary>The clip's name and length in seconds.</summary>
    public override string ToString() => $"{Name} ({Length:0.00} s)";
}
