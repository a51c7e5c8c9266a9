using Engine.Audio;

namespace QuorvelGame;

/// <summary>The two level-end sounds, made from a few soft notes so the game ships no audio files.</summary>
internal static class Jingles
{
    private const int Rate = AudioClip.DefaultSampleRate;

    /// <summary>Three rising notes and a held chord.</summary>
    public static AudioClip Win() => Notes("Win", [(0.00, 0.18, 523.25), (0.12, 0.18, 659.25), (0.24, 0.18, 783.99),
        (0.36, 0.9, 1046.50), (0.36, 0.9, 659.25)]);

    /// <summary>Two falling notes, the second one long.</summary>
    public static AudioClip Lose() => Notes("Lose", [(0.00, 0.3, 392.00), (0.28, 0.7, 293.66)]);

    private static AudioClip Notes(string name, (double Start, double Length, double Hz)[] notes)
    {
        double end = notes.Max(static n => n.Start + n.Length);
        var samples = new float[(int)Math.Ceiling(end * Rate)];
        foreach (var (start, length, hz) in notes)
        {
            int first = (int)(start * Rate);
            int count = (int)(length * Rate);
            for (int i = 0; i < count && first + i < samples.Length; i++)
            {
                double t = i / (double)Rate;
                // A quick attack, an exponential fall and a short fade at the end, so nothing clicks.
                double envelope = Math.Min(1.0, t / 0.01) * Math.Exp(-3.0 * t / length) * Math.Min(1.0, (length - t) / 0.02);
                double tone = Math.Sin(Math.Tau * hz * t) + (0.3 * Math.Sin(Math.Tau * 2.0 * hz * t));
                samples[first + i] += (float)(0.25 * envelope * tone);
            }
        }
        return new AudioClip(name, samples, Rate);
    }
}
