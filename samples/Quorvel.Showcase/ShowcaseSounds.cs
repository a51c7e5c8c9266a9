using Engine.Audio;

namespace Quorvel.Showcase;

/// <summary>The showcase's effects, synthesised at start: a yard won, a yard lost, and the blip the sound page previews.</summary>
internal static class ShowcaseSounds
{
    /// <summary>Three plucked notes climbing to a held fifth, with a bell on top.</summary>
    public static AudioClip YardWon()
    {
        var s = new Synth(1.3);
        double[] notes = [659.25, 880.00, 987.77];
        for (int i = 0; i < notes.Length; i++)
        {
            s.Tone(i * 0.12, 0.22, notes[i], 0.45, Synth.Triangle, 0.003, 0.12);
        }
        s.Tone(0.36, 0.9, 1318.51, 0.4, Synth.Triangle, 0.003, 0.35);
        s.Bell(0.36, 0.9, 2637.02, 0.15, 0.3);
        return s.ToClip("YardWon", 0.8f);
    }

    /// <summary>Two low notes sliding down.</summary>
    public static AudioClip YardLost()
    {
        var s = new Synth(1.1);
        s.Tone(0.0, 0.35, 330.00, 0.5, Synth.SoftSaw, 0.01, 0.2, endFrequency: 311.13);
        s.Tone(0.35, 0.7, 261.63, 0.5, Synth.SoftSaw, 0.01, 0.3, endFrequency: 233.08);
        return s.ToClip("YardLost", 0.75f);
    }

    /// <summary>A short bright blip.</summary>
    public static AudioClip Blip()
    {
        var s = new Synth(0.2);
        s.Tone(0.0, 0.18, 1760.00, 0.5, Synth.Sine, 0.002, 0.05);
        return s.ToClip("Blip", 0.7f);
    }
}
