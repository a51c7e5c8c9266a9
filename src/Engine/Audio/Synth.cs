namespace Engine.Audio;

/// <summary>
/// A mono buffer that notes, noise and voices are mixed into, for sounds made in code. Its noise has a fixed seed, so
/// a sound comes out the same every time; one synthesiser per clip, not shared between threads.
/// </summary>
public sealed class Synth(double seconds, int sampleRate = AudioClip.DefaultSampleRate)
{
    private const double Tau = Math.PI * 2.0;

    private readonly float[] data = new float[(int)Math.Ceiling(seconds * sampleRate)];
    private readonly Random random = new(7919);

    /// <summary>Samples a second of the clips it makes.</summary>
    public int SampleRate { get; } = sampleRate;

    /// <summary>Harmonic amplitudes of a waveform: index 0 is the fundamental.</summary>
    public static readonly double[] Sine = [1.0];
    /// <summary>Odd harmonics falling with their square: a triangle wave.</summary>
    public static readonly double[] Triangle = [1.0, 0.0, 1.0 / 9.0, 0.0, 1.0 / 25.0, 0.0, 1.0 / 49.0];
    /// <summary>Odd harmonics falling gently: a square wave with soft corners.</summary>
    public static readonly double[] SoftSquare = [1.0, 0.0, 0.33, 0.0, 0.16, 0.0, 0.08, 0.0, 0.04];
    /// <summary>Every harmonic, falling: a mellow saw wave.</summary>
    public static readonly double[] SoftSaw = [1.0, 0.5, 0.33, 0.22, 0.15, 0.1, 0.07, 0.05];

    /// <summary>
    /// A note: <paramref name="harmonics"/> over a fundamental gliding from <paramref name="frequency"/> to
    /// <paramref name="endFrequency"/>, with a linear attack, exponential decay (time constant) and a short
    /// fade at the end so nothing clicks.
    /// </summary>
    public void Tone(double start, double duration, double frequency, double amplitude, double[] harmonics,
        double attack = 0.005, double decay = 10.0, double? endFrequency = null, double vibratoHz = 0, double vibratoDepth = 0)
    {
        double end = endFrequency ?? frequency;
        int first = (int)(start * SampleRate);
        int count = (int)(duration * SampleRate);
        double phase = 0;
        double nyquistGuard = SampleRate * 0.45;
        for (int i = 0; i < count && first + i < data.Length; i++)
        {
            double t = i / (double)SampleRate;
            double u = t / duration;
            double f = frequency * Math.Pow(end / frequency, u);
            if (vibratoHz > 0)
            {
                f *= 1.0 + (vibratoDepth * Math.Sin(Tau * vibratoHz * t) * Math.Min(1.0, t / 0.15));
            }
            phase += Tau * f / SampleRate;
            double s = 0;
            for (int h = 0; h < harmonics.Length; h++)
            {
                if (harmonics[h] != 0 && f * (h + 1) < nyquistGuard)
                {
                    s += harmonics[h] * Math.Sin(phase * (h + 1));
                }
            }
            data[first + i] += (float)(s * amplitude * Envelope(t, duration, attack, decay));
        }
    }

    /// <summary>A bell: a sine with slightly out-of-tune upper partials that die away faster.</summary>
    public void Bell(double start, double duration, double frequency, double amplitude, double decay)
    {
        Tone(start, duration, frequency, amplitude, Sine, 0.002, decay);
        Tone(start, duration, frequency * 2.0, amplitude * 0.35, Sine, 0.002, decay * 0.5);
        Tone(start, duration, frequency * 2.76, amplitude * 0.18, Sine, 0.001, decay * 0.3);
        Tone(start, duration, frequency * 5.4, amplitude * 0.06, Sine, 0.001, decay * 0.15);
    }

    /// <summary>White noise through a one-pole low-pass (and optional high-pass), shaped like a note.</summary>
    public void Noise(double start, double duration, double amplitude, double lowPassHz, double attack, double decay,
        double highPassHz = 0, double endLowPassHz = -1)
    {
        int first = (int)(start * SampleRate);
        int count = (int)(duration * SampleRate);
        double low = 0, lowForHighPass = 0;
        double hpAlpha = highPassHz > 0 ? OnePole(highPassHz) : 0;
        for (int i = 0; i < count && first + i < data.Length; i++)
        {
            double t = i / (double)SampleRate;
            double cutoff = endLowPassHz > 0 ? lowPassHz + ((endLowPassHz - lowPassHz) * (t / duration)) : lowPassHz;
            double white = (random.NextDouble() * 2.0) - 1.0;
            low += OnePole(cutoff) * (white - low);
            double s = low;
            if (highPassHz > 0)
            {
                lowForHighPass += hpAlpha * (s - lowForHighPass);
                s -= lowForHighPass;
            }
            data[first + i] += (float)(s * amplitude * Envelope(t, duration, attack, decay));
        }
    }

    /// <summary>
    /// A sung or sobbed vowel: a glottal buzz whose harmonics are weighted by three formant resonances that move
    /// from one vowel to another, plus breath. <paramref name="shape"/> gives the loudness over the note (0..1 in, 0..1 out).
    /// </summary>
    public void Voice(double start, double duration, double fromHz, double toHz, double amplitude,
        (double F1, double F2, double F3) fromVowel, (double F1, double F2, double F3) toVowel,
        Func<double, double> shape, double vibratoHz = 0, double vibratoDepth = 0, double breath = 0.15)
    {
        int first = (int)(start * SampleRate);
        int count = (int)(duration * SampleRate);
        double phase = 0, breathLow = 0;
        double breathAlpha = OnePole(2500);
        for (int i = 0; i < count && first + i < data.Length; i++)
        {
            double t = i / (double)SampleRate;
            double u = t / duration;
            double f0 = fromHz * Math.Pow(toHz / fromHz, u);
            if (vibratoHz > 0)
            {
                f0 *= 1.0 + (vibratoDepth * Math.Sin(Tau * vibratoHz * t));
            }
            phase += Tau * f0 / SampleRate;
            double f1 = Lerp(fromVowel.F1, toVowel.F1, u);
            double f2 = Lerp(fromVowel.F2, toVowel.F2, u);
            double f3 = Lerp(fromVowel.F3, toVowel.F3, u);
            double s = 0;
            for (int h = 1; h * f0 < 5000; h++)
            {
                double hf = h * f0;
                double w = Resonance(hf, f1, 90) + (0.6 * Resonance(hf, f2, 110)) + (0.25 * Resonance(hf, f3, 150));
                s += w / Math.Sqrt(h) * Math.Sin(phase * h);
            }
            double white = (random.NextDouble() * 2.0) - 1.0;
            breathLow += breathAlpha * (white - breathLow);
            double level = shape(u);
            data[first + i] += (float)(((s * 0.35) + (breathLow * breath)) * amplitude * level);
        }
    }

    /// <summary>Scales the whole buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public AudioClip ToClip(string name, float peak = 0.85f)
    {
        float max = 0f;
        foreach (float s in data)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }
        if (max > 0f)
        {
            float gain = peak / max;
            for (int i = 0; i < data.Length; i++)
            {
                data[i] *= gain;
            }
        }
        return new AudioClip(name, data, SampleRate);
    }

    private static double Envelope(double t, double duration, double attack, double decay)
    {
        double rise = attack > 0 ? Math.Min(1.0, t / attack) : 1.0;
        double fall = Math.Exp(-t / decay);
        double tail = Math.Min(1.0, (duration - t) / 0.005);
        return rise * fall * Math.Max(0.0, tail);
    }

    private double OnePole(double cutoffHz) => 1.0 - Math.Exp(-Tau * cutoffHz / SampleRate);

    private static double Resonance(double f, double centre, double bandwidth)
    {
        double x = (f - centre) / bandwidth;
        return 1.0 / (1.0 + (x * x));
    }

    private static double Lerp(double a, double b, double t) => a + ((b - a) * t);
}
