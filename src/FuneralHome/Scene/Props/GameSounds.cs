using Engine.Audio;

/// <summary>
/// The game's sounds and its background track, made in code at start-up: short, bright and soft-edged so they sit well in a casual game.
/// <see cref="Create"/> makes the set once for a scene; each clip method builds a new clip.
/// </summary>
public sealed class GameSounds
{
    private static readonly (double, double, double) VowelUh = (600, 1050, 2400);
    private static readonly (double, double, double) VowelAh = (780, 1250, 2500);
    private static readonly (double, double, double) VowelOo = (420, 850, 2300);

    /// <summary>Two quick rising notes, the classic pick-up "bling".</summary>
    public static AudioClip CoinPickup()
    {
        var s = new Synth(0.42);
        s.Tone(0.0, 0.075, 987.77, 0.5, Synth.SoftSquare, 0.002, 0.2);
        s.Tone(0.07, 0.35, 1318.51, 0.55, Synth.SoftSquare, 0.002, 0.11);
        s.Tone(0.07, 0.3, 2637.02, 0.12, Synth.Sine, 0.002, 0.06);
        return s.ToClip("CoinPickup", 0.8f);
    }

    /// <summary>A rising major arpeggio of bells over a soft chord.</summary>
    public static AudioClip UnlockChime()
    {
        var s = new Synth(1.5);
        double[] notes = [1046.50, 1318.51, 1567.98, 2093.00];
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            s.Bell(i * 0.085, last ? 1.25 : 0.6, notes[i], last ? 0.5 : 0.42, last ? 0.45 : 0.22);
        }
        foreach (double f in (double[])[523.25, 659.25, 783.99])
        {
            s.Tone(0.0, 1.4, f, 0.09, Synth.Triangle, 0.06, 0.5);
        }
        return s.ToClip("UnlockChime", 0.8f);
    }

    /// <summary>A spade biting into earth: a low thump, a dull crunch and scattering crumbs.</summary>
    public static AudioClip ShovelThud()
    {
        var s = new Synth(0.45);
        s.Tone(0.0, 0.3, 95, 0.9, Synth.Sine, 0.003, 0.07, endFrequency: 48);
        s.Noise(0.0, 0.25, 1.1, 700, 0.002, 0.05, endLowPassHz: 300);
        s.Noise(0.01, 0.12, 0.35, 2500, 0.001, 0.02, highPassHz: 600);
        double[] crumbs = [0.07, 0.11, 0.16, 0.2, 0.27, 0.33];
        for (int i = 0; i < crumbs.Length; i++)
        {
            s.Noise(crumbs[i], 0.04, 0.25 - (i * 0.03), 3500, 0.001, 0.008, highPassHz: 900);
        }
        return s.ToClip("ShovelThud", 0.85f);
    }

    /// <summary>
    /// A seamless sobbing loop: three catching sobs, a falling wail and a sharp breath in, starting and ending
    /// in silence so it repeats without a seam.
    /// </summary>
    public static AudioClip CryingLoop()
    {
        var s = new Synth(3.2);
        static double Sob(double u) => Math.Sin(Math.PI * Math.Pow(u, 0.6)) * (1.0 - (0.3 * u));
        static double Wail(double u) => Math.Pow(Math.Sin(Math.PI * u), 0.7) * (1.0 - (0.35 * u));
        s.Voice(0.08, 0.22, 470, 390, 0.75, VowelUh, VowelUh, Sob, breath: 0.3);
        s.Voice(0.38, 0.2, 455, 375, 0.7, VowelUh, VowelUh, Sob, breath: 0.3);
        s.Voice(0.66, 0.24, 440, 360, 0.72, VowelUh, VowelAh, Sob, breath: 0.3);
        s.Voice(1.02, 1.15, 540, 330, 0.95, VowelAh, VowelOo, Wail, vibratoHz: 6.0, vibratoDepth: 0.025, breath: 0.2);
        s.Noise(2.36, 0.32, 0.5, 4200, 0.25, 10, highPassHz: 1200);
        s.Noise(2.72, 0.14, 0.25, 3000, 0.06, 0.05, highPassHz: 800);
        return s.ToClip("CryingLoop", 0.7f);
    }

    /// <summary>A bouncy rising fanfare that lands on a bright major chord.</summary>
    public static AudioClip WinJingle()
    {
        var s = new Synth(1.7);
        double[] melody = [783.99, 1046.50, 1318.51, 1567.98];
        for (int i = 0; i < melody.Length; i++)
        {
            s.Tone(i * 0.11, 0.16, melody[i], 0.42, Synth.SoftSquare, 0.004, 0.12);
        }
        double chord = melody.Length * 0.11;
        foreach (double f in (double[])[1046.50, 1318.51, 1567.98, 2093.00])
        {
            s.Bell(chord, 1.2, f, 0.28, 0.5);
        }
        s.Tone(0.0, 0.2, 261.63, 0.35, Synth.Triangle, 0.004, 0.15);
        s.Tone(0.22, 0.2, 392.00, 0.3, Synth.Triangle, 0.004, 0.15);
        s.Tone(chord, 1.2, 261.63, 0.4, Synth.Triangle, 0.004, 0.45);
        return s.ToClip("WinJingle", 0.8f);
    }

    /// <summary>A gentle, comic descending "wah-wah-wah-waaah".</summary>
    public static AudioClip LoseSting()
    {
        var s = new Synth(2.0);
        double[] notes = [392.00, 369.99, 349.23];
        for (int i = 0; i < notes.Length; i++)
        {
            s.Voice(i * 0.34, 0.3, notes[i], notes[i] * 0.985, 0.8, VowelOo, VowelAh,
                static u => Math.Sin(Math.PI * Math.Pow(u, 0.5)), breath: 0.03);
        }
        s.Voice(1.02, 0.95, 329.63, 311.13, 0.85, VowelOo, VowelOo,
            static u => Math.Pow(Math.Sin(Math.PI * Math.Pow(u, 0.35)), 0.8), vibratoHz: 5.5, vibratoDepth: 0.02, breath: 0.03);
        return s.ToClip("LoseSting", 0.75f);
    }

    /// <summary>Bars of the background track, and seconds per bar (four slow beats at 75 a minute).</summary>
    public const int MusicBars = 8;

    public const double MusicBarSeconds = 3.2;

    /// <summary>
    /// The background track: a calm, seamless loop of soft pads over a low bass, with a music-box melody on top,
    /// F major turning through its relatives. Notes ringing past the loop's end wrap round onto its start, so it
    /// repeats without a seam. Long as it is, it is drawn from a sine table at a lower sample rate, so making it costs
    /// a few tens of milliseconds.
    /// </summary>
    public static AudioClip MusicLoop()
    {
        const int rate = 16000;
        var loop = new MusicBuffer((int)(MusicBars * MusicBarSeconds * rate), rate);
        // Chords as (bass, three pad notes).
        double[][] chords =
        [
            [87.31, 174.61, 220.00, 261.63],  // F
            [73.42, 146.83, 174.61, 220.00],  // Dm
            [58.27, 116.54, 146.83, 174.61],  // Bb
            [65.41, 130.81, 164.81, 196.00],  // C
            [87.31, 174.61, 220.00, 261.63],  // F
            [55.00, 110.00, 130.81, 164.81],  // Am
            [58.27, 116.54, 146.83, 174.61],  // Bb
            [65.41, 130.81, 164.81, 196.00],  // C
        ];
        // Per bar, (beat, note) pairs on the F major pentatonic.
        (double Beat, double Hz)[][] melody =
        [
            [(0, 523.25), (2, 440.00), (3, 392.00)],
            [(0, 440.00), (1.5, 349.23), (3, 392.00)],
            [(0, 349.23), (2, 392.00), (3, 440.00)],
            [(0, 392.00), (2, 523.25)],
            [(0, 587.33), (1, 523.25), (2, 440.00), (3, 523.25)],
            [(0, 440.00), (2, 392.00), (3, 349.23)],
            [(0, 349.23), (1.5, 392.00), (3, 440.00)],
            [(0, 392.00), (2.5, 349.23)],
        ];
        (double Ratio, double Amp, double Decay)[] sine = [(1, 1, 1)];
        (double, double, double)[] pad = [(1, 1, 1), (3, 1.0 / 9.0, 1), (5, 1.0 / 25.0, 1)];
        (double, double, double)[] bell = [(1, 1, 1), (2, 0.35, 0.5), (2.76, 0.18, 0.3), (5.4, 0.06, 0.15)];
        double beat = MusicBarSeconds / 4.0;
        for (int bar = 0; bar < MusicBars; bar++)
        {
            double at = bar * MusicBarSeconds;
            var chord = chords[bar];
            loop.Note(at, MusicBarSeconds + 0.4, chord[0], 0.32, 0.08, 2.5, sine);
            loop.Note(at + (2 * beat), (2 * beat) + 0.4, chord[0] * 1.5, 0.12, 0.08, 1.5, sine);
            for (int n = 1; n < chord.Length; n++)
            {
                loop.Note(at, MusicBarSeconds + 0.9, chord[n], 0.1, 0.9, 8.0, pad);
            }
            foreach (var (b, hz) in melody[bar])
            {
                loop.Note(at + (b * beat), 2.4, hz, 0.16, 0.002, 0.9, bell);
            }
        }
        return loop.ToClip("MusicLoop", 0.6f);
    }

    /// <summary>A looping sample buffer that notes are added to from a shared sine table, wrapping at its end.</summary>
    private sealed class MusicBuffer(int length, int rate)
    {
        private const int TableSize = 4096;
        private static readonly float[] SineTable = [.. Enumerable.Range(0, TableSize).Select(i => (float)Math.Sin(i * Math.Tau / TableSize))];
        private readonly float[] data = new float[length];

        /// <summary>A note of <paramref name="partials"/> (frequency ratio, level, decay scale), linear attack, exponential decay and a short fade out.</summary>
        public void Note(double start, double duration, double hz, double amplitude, double attack, double decay,
            (double Ratio, double Amp, double Decay)[] partials)
        {
            int first = (int)(start * rate);
            int count = (int)(duration * rate);
            int rise = Math.Max(1, (int)(attack * rate));
            int fade = Math.Min(count, (int)(0.05 * rate));
            foreach (var (ratio, amp, decayScale) in partials)
            {
                double step = hz * ratio * TableSize / rate;
                if (hz * ratio > rate * 0.45)
                {
                    continue;
                }
                float fall = (float)Math.Exp(-1.0 / (decay * decayScale * rate));
                float level = (float)(amplitude * amp);
                double phase = 0;
                int at = first % length;
                int fadeFrom = count - fade;
                for (int i = 0; i < count; i++)
                {
                    float envelope = i < rise ? level * i / rise : i >= fadeFrom ? level * (count - i) / fade : level;
                    data[at] += envelope * SineTable[(int)phase & (TableSize - 1)];
                    if (++at == length)
                    {
                        at = 0;
                    }
                    phase += step;
                    level *= fall;
                }
            }
        }

        public AudioClip ToClip(string name, float peak)
        {
            float max = 0f;
            foreach (float v in data)
            {
                max = MathF.Max(max, MathF.Abs(v));
            }
            if (max > 0f)
            {
                float gain = peak / max;
                for (int i = 0; i < data.Length; i++)
                {
                    data[i] *= gain;
                }
            }
            return new AudioClip(name, data, rate);
        }
    }

    private GameSounds()
    {
        // Synthesis is a large share of start-up; each clip has its own synthesiser and noise seed, so they are made
        // side by side and come out the same as one after another.
        AudioClip? coin = null, unlock = null, shovel = null, crying = null, win = null, lose = null, music = null;
        Parallel.Invoke(
            () => music = MusicLoop(),
            () => coin = CoinPickup(),
            () => unlock = UnlockChime(),
            () => shovel = ShovelThud(),
            () => crying = CryingLoop(),
            () => win = WinJingle(),
            () => lose = LoseSting());
        Coin = coin!;
        Unlock = unlock!;
        Shovel = shovel!;
        Crying = crying!;
        Win = win!;
        Lose = lose!;
        Music = music!;
    }

    public AudioClip Coin { get; }

    public AudioClip Unlock { get; }

    public AudioClip Shovel { get; }

    public AudioClip Crying { get; }

    public AudioClip Win { get; }

    public AudioClip Lose { get; }

    /// <summary>The looping background track.</summary>
    public AudioClip Music { get; }

    public static GameSounds Create() => new();
}
