using Engine.Audio;

namespace Quorvel.Showcase;

/// <summary>The showcase's background music: a calm eight-bar loop of plucked notes over a soft bass, made at start.</summary>
internal static class ShowcaseMusic
{
    private const double Beat = 0.3;

    // Scale steps (pentatonic) per eighth note; -1 rests.
    private static readonly int[] Melody = [0, 2, 4, 7, 4, 2, 4, -1, 0, 2, 4, 9, 7, 4, 2, -1, 2, 4, 7, 9, 7, 4, 7, -1, 9, 7, 4, 2, 4, 2, 0, -1];
    private static readonly int[] Bass = [0, 0, 5, 5, 3, 3, 4, 4];
    private static readonly double[] Pentatonic = [0, 2, 4, 7, 9, 12, 14, 16, 19, 21];

    public static AudioClip Loop()
    {
        int rate = AudioClip.DefaultSampleRate;
        double seconds = Melody.Length * Beat;
        var samples = new float[(int)(seconds * rate)];
        for (int i = 0; i < Melody.Length; i++)
        {
            if (Melody[i] >= 0)
            {
                Pluck(samples, rate, i * Beat, Beat * 1.8, Note(72, Pentatonic[Melody[i] % Pentatonic.Length]), 0.22);
            }
        }
        for (int bar = 0; bar < Bass.Length; bar++)
        {
            Pluck(samples, rate, bar * Beat * 4, Beat * 4, Note(48, Bass[bar]), 0.3);
        }
        return new AudioClip("Showcase Music", samples, rate);
    }

    private static double Note(int midiBase, double semitones) => 440.0 * Math.Pow(2.0, (midiBase + semitones - 69) / 12.0);

    /// <summary>A soft plucked tone: sine plus a little octave, quick attack, exponential fade, ending at zero.</summary>
    private static void Pluck(float[] samples, int rate, double start, double duration, double frequency, double amplitude)
    {
        int first = (int)(start * rate);
        int count = (int)(duration * rate);
        for (int i = 0; i < count; i++)
        {
            int at = (first + i) % samples.Length;
            double t = i / (double)rate;
            double envelope = Math.Min(1.0, t / 0.01) * Math.Exp(-t * 3.2) * (1.0 - (t / duration));
            double s = Math.Sin(2 * Math.PI * frequency * t) + (0.25 * Math.Sin(4 * Math.PI * frequency * t));
            samples[at] += (float)(s * amplitude * envelope);
        }
    }
}
