using Engine.Audio;

/// <summary>
/// The game's six sounds, made in code at start-up: short, bright and soft-edged so they sit well in a casual game.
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

    private GameSounds()
    {
        // Synthesis is a large share of start-up; each clip has its own synthesiser and noise seed, so they are made
        // side by side and come out the same as one after another.
        AudioClip? coin = null, unlock = null, shovel = null, crying = null, win = null, lose = null;
        Parallel.Invoke(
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
    }

    public AudioClip Coin { get; }

    public AudioClip Unlock { get; }

    public AudioClip Shovel { get; }

    public AudioClip Crying { get; }

    public AudioClip Win { get; }

    public AudioClip Lose { get; }

    public static GameSounds Create() => new();
}
