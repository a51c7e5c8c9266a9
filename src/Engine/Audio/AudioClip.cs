namespace Engine.Audio;

/// <summary>A mono sound in memory: samples from -1 to 1 at <see cref="SampleRate"/> samples a second.</summary>
public sealed class AudioClip
{
    /// <summary>The sample rate clips get unless one is given: 44 100 samples a second.</summary>
    public const int DefaultSampleRate = 44100;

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
    }

    /// <summary>The clip's name, for log lines.</summary>
    public string Name { get; }

    /// <summary>The mono samples, each from -1 to 1.</summary>
    public float[] Samples { get; }

    /// <summary>Samples a second.</summary>
    public int SampleRate { get; }

    /// <summary>How many samples the clip has.</summary>
    public int SampleCount => Samples.Length;

    /// <summary>Duration in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>The samples as signed 16-bit values (clamped), made once.</summary>
    public short[] ToPcm16()
    {
        if (pcm16 is null)
        {
            var result = new short[Samples.Length];
            for (int i = 0; i < Samples.Length; i++)
            {
                float s = Math.Clamp(Samples[i], -1f, 1f);
                result[i] = (short)MathF.Round(s * short.MaxValue);
            }
            pcm16 = result;
        }
        return pcm16;
    }

    /// <summary>The clip's name and length in seconds.</summary>
    public override string ToString() => $"{Name} ({Length:0.00} s)";
}
