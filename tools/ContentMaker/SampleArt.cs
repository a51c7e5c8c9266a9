/*
 * Computes the sample models, images and sounds and returns each as the bytes of a finished file.
 * Models are lists of boxes handed to GlbWriter, images are RGBA arrays filled pixel by pixel and
 * passed to Png, and sounds are float samples passed to Wav. There is no random source or clock,
 * and no state changes between calls, so the methods can be called in any order.
 */
using System.Numerics;
using StbImageWriteSharp;

namespace ContentMaker;

/// <summary>The sample art, made from numbers: a blocky groundskeeper with idle and walk clips, a crate, planks, sounds.</summary>
public static class SampleArt
{
    private static readonly Vector4 Shirt = new(0.29f, 0.55f, 0.33f, 1f);
    private static readonly Vector4 Pants = new(0.22f, 0.27f, 0.42f, 1f);
    private static readonly Vector4 Skin = new(0.93f, 0.74f, 0.6f, 1f);
    private static readonly Vector4 Shoes = new(0.33f, 0.22f, 0.14f, 1f);
    private static readonly Vector4 Eyes = new(0.1f, 0.08f, 0.08f, 1f);
    private static readonly Vector4 Cap = new(0.85f, 0.45f, 0.15f, 1f);

    /// <summary>A skinned character facing +Z (glTF's front), feet at the origin, 1.9 m tall, with "Idle" and "Walk".</summary>
    public static byte[] Keeper()
    {
        // The order matters: parents precede children, and the boxes and tracks below refer to
        // joints by their position here, so inserting one means renumbering both.
        Joint[] joints =
        [
            new("Hips", -1, new Vector3(0, 0.9f, 0)),
            new("Spine", 0, new Vector3(0, 0.1f, 0)),
            new("Head", 1, new Vector3(0, 0.55f, 0)),
            new("ArmL", 1, new Vector3(0.33f, 0.5f, 0)),
            new("ArmR", 1, new Vector3(-0.33f, 0.5f, 0)),
            new("LegL", 0, new Vector3(0.12f, 0, 0)),
            new("LegR", 0, new Vector3(-0.12f, 0, 0)),
        ];
        // Centres are in model space, not relative to the joint. The last number is the joint that
        // the box follows, such as 5 for the left leg.
        Box[] boxes =
        [
            new(new(0.12f, 0.46f, 0), new(0.18f, 0.84f, 0.2f), Pants, 5),
            new(new(-0.12f, 0.46f, 0), new(0.18f, 0.84f, 0.2f), Pants, 6),
            new(new(0.12f, 0.05f, 0.05f), new(0.2f, 0.1f, 0.3f), Shoes, 5),
            new(new(-0.12f, 0.05f, 0.05f), new(0.2f, 0.1f, 0.3f), Shoes, 6),
            new(new(0, 1.25f, 0), new(0.5f, 0.62f, 0.3f), Shirt, 1),
            new(new(0.33f, 1.26f, 0), new(0.14f, 0.56f, 0.14f), Shirt, 3),
            new(new(-0.33f, 1.26f, 0), new(0.14f, 0.56f, 0.14f), Shirt, 4),
            new(new(0.33f, 0.94f, 0), new(0.12f, 0.1f, 0.12f), Skin, 3),
            new(new(-0.33f, 0.94f, 0), new(0.12f, 0.1f, 0.12f), Skin, 4),
            new(new(0, 1.72f, 0), new(0.34f, 0.34f, 0.32f), Skin, 2),
            new(new(0.075f, 1.76f, 0.165f), new(0.05f, 0.06f, 0.02f), Eyes, 2),
            new(new(-0.075f, 1.76f, 0.165f), new(0.05f, 0.06f, 0.02f), Eyes, 2),
            new(new(0, 1.91f, 0.02f), new(0.38f, 0.08f, 0.38f), Cap, 2),
            new(new(0, 1.88f, 0.22f), new(0.3f, 0.03f, 0.14f), Cap, 2),
        ];
        float[] walkTimes = [0f, 0.25f, 0.5f, 0.75f, 1f];
        // The first and last values match, so the walk repeats without a jump.
        float[] swing = [0f, 1f, 0f, -1f, 0f];
        // The sign sets limbs against each other. At 0.25 s the left leg is at 32 degrees and the
        // right at -32, while the left arm is at -26 and the right at 26.
        Vector4[] Swing(float degrees, float sign) => [.. swing.Select(s => RotX(s * sign * degrees))];
        // An animated translation replaces the joint's rest offset, so the hips track has to
        // include the 0.9. It rises to 0.935 at both 0.25 s and 0.75 s, once for each step.
        var walk = new Clip("Walk",
        [
            new Track(5, "rotation", walkTimes, Swing(32f, 1f)),
            new Track(6, "rotation", walkTimes, Swing(32f, -1f)),
            new Track(3, "rotation", walkTimes, Swing(26f, -1f)),
            new Track(4, "rotation", walkTimes, Swing(26f, 1f)),
            new Track(0, "translation", walkTimes, [.. swing.Select(s => new Vector4(0, 0.9f + (0.035f * MathF.Abs(s)), 0, 0))]),
            new Track(1, "rotation", walkTimes, [.. swing.Select(s => RotY(s * 6f))]),
        ]);
        float[] idleTimes = [0f, 1f, 2f];
        var idle = new Clip("Idle",
        [
            new Track(1, "rotation", idleTimes, [RotX(0f), RotX(3f), RotX(0f)]),
            new Track(2, "rotation", idleTimes, [RotY(-6f), RotY(6f), RotY(-6f)]),
            new Track(3, "rotation", idleTimes, [RotZ(4f), RotZ(7f), RotZ(4f)]),
            new Track(4, "rotation", idleTimes, [RotZ(-4f), RotZ(-7f), RotZ(-4f)]),
        ]);
        return GlbWriter.Write("Keeper", boxes, joints, [idle, walk], png: null);
    }

    /// <summary>A crate with its planks texture embedded and a darker frame in vertex colours.</summary>
    public static byte[] Crate(byte[] planks)
    {
        // White leaves the planks texture as it is, while the frame colour darkens it by
        // multiplication.
        var wood = new Vector4(1f, 1f, 1f, 1f);
        var frame = new Vector4(0.55f, 0.4f, 0.3f, 1f);
        Box[] boxes =
        [
            new(new(0, 0.5f, 0), new(0.9f, 0.9f, 0.9f), wood, 0),
            new(new(0, 0.04f, 0), new(1f, 0.08f, 1f), frame, 0),
            new(new(0, 0.96f, 0), new(1f, 0.08f, 1f), frame, 0),
        ];
        return GlbWriter.Write("Crate", boxes, joints: null, [], planks);
    }

    /// <summary>Warm wooden planks with grain and dark seams, as a PNG.</summary>
    public static byte[] Planks(int size = 128)
    {
        var pixels = new byte[size * size * 4];
        int planks = 4;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Integer division gives the plank's number and v the position across it. At size
                // 128, row 40 is plank 1 with v 0.25.
                int plank = y * planks / size;
                float v = (y * planks / (float)size) - plank;
                float grain = 0.5f + (0.5f * MathF.Sin((x * 0.21f) + (plank * 1.7f) + (3f * MathF.Sin(y * 0.15f))));
                // Stays between 0.72 and 0.92, with odd plank numbers 0.06 darker, so the colours
                // below remain under 1 and fit a byte.
                float shade = 0.78f + (0.14f * grain) - (plank % 2 * 0.06f);
                // At size 128 a plank is 32 rows high, and its first two rows and its last one are
                // seam.
                bool seam = v < 0.05f || v > 0.95f;
                float r = seam ? 0.3f : 0.78f * shade;
                float g = seam ? 0.2f : 0.55f * shade;
                float b = seam ? 0.12f : 0.32f * shade;
                int i = ((y * size) + x) * 4;
                pixels[i] = (byte)(r * 255);
                pixels[i + 1] = (byte)(g * 255);
                pixels[i + 2] = (byte)(b * 255);
                pixels[i + 3] = 255;
            }
        }
        return Png(pixels, size, size);
    }

    /// <summary>A smooth colour field of <paramref name="size"/>², for timing large decodes.</summary>
    public static byte[] Field(int size)
    {
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int i = ((y * size) + x) * 4;
                pixels[i] = (byte)(x * 255 / size);
                pixels[i + 1] = (byte)(y * 255 / size);
                pixels[i + 2] = (byte)(128 + (127 * MathF.Sin((x + y) * 0.01f)));
                pixels[i + 3] = 255;
            }
        }
        return Png(pixels, size, size);
    }

    /// <summary>A field of boxes with about <paramref name="triangles"/> triangles in all.</summary>
    public static byte[] ManyBoxes(int triangles)
    {
        // A box has 12 triangles and the division rounds down: 100 triangles give 8 boxes, or 96
        // triangles, on a grid 3 wide. Fewer than 12 would leave GlbWriter no vertices to measure.
        int count = triangles / 12;
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        var boxes = new Box[count];
        for (int i = 0; i < count; i++)
        {
            float x = (i % side) - (side / 2f);
            float z = (i / side) - (side / 2f);
            boxes[i] = new Box(new Vector3(x, 0.5f + (0.3f * MathF.Sin(i)), z), new Vector3(0.8f), new Vector4(0.5f + (0.5f * MathF.Sin(i * 0.3f)), 0.6f, 0.5f, 1f), 0);
        }
        return GlbWriter.Write("Boxes", boxes, joints: null, [], png: null);
    }

    /// <summary>A short wooden knock: a low thump with a noisy click, 16-bit mono WAV.</summary>
    public static byte[] Thunk()
    {
        const int Rate = 22050;
        var samples = new float[Rate * 3 / 10];
        // The fixed seed makes the click identical on each run.
        uint noise = 12345;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)Rate;
            // Relies on uint arithmetic wrapping around; in a checked context it would throw.
            noise = (noise * 1664525) + 1013904223;
            float n = ((noise >> 9) / (float)(1 << 23)) - 1f;
            // The click dies away five times as fast as the thump. After 0.05 s it is down to
            // about 1% of its start, the thump to about 41%.
            samples[i] = (0.7f * MathF.Sin(2 * MathF.PI * 95f * t) * MathF.Exp(-t * 18f)) + (0.3f * n * MathF.Exp(-t * 90f));
        }
        return Wav(samples, Rate);
    }

    /// <summary>A calm eight-second loop of plucked chords, 44.1 kHz mono WAV (the script turns it into Ogg Vorbis).</summary>
    public static byte[] YardLoop() => Wav(Arpeggio(8f, 44100), 44100);

    /// <summary>Three minutes of the same kind of music, for timing streamed music.</summary>
    public static byte[] ThreeMinutes() => Wav(Arpeggio(180f, 44100), 44100);

    private static float[] Arpeggio(float seconds, int rate)
    {
        float[][] chords = [[261.6f, 329.6f, 392f], [220f, 261.6f, 329.6f], [174.6f, 220f, 261.6f], [196f, 246.9f, 293.7f]];
        var samples = new float[(int)(seconds * rate)];
        float noteLength = 0.25f;
        // Eight seconds hold 32 notes, exactly one round of four chords with eight notes each, so
        // the loop ends where the harmony starts again.
        int notes = (int)(seconds / noteLength);
        for (int k = 0; k < notes; k++)
        {
            var chord = chords[k / 8 % chords.Length];
            // Steps through the chord's three notes and raises each sixth note by an octave: note
            // 5 plays 784 Hz instead of 392.
            float f = chord[k % 3] * (k % 6 == 5 ? 2f : 1f);
            int start = (int)(k * noteLength * rate);
            // A note rings for up to 1.2 s though the next starts after 0.25 s, so notes overlap
            // and are summed. Near the end the length is cut to what the buffer still holds.
            int length = Math.Min((int)(1.2f * rate), samples.Length - start);
            for (int i = 0; i < length; i++)
            {
                float t = i / (float)rate;
                // The second factor rises from 0 to 1 over the first 5 ms, so a note does not
                // start with a click.
                float env = MathF.Exp(-t * 3.5f) * MathF.Min(1f, t * 200f);
                samples[start + i] += 0.18f * env * (MathF.Sin(2 * MathF.PI * f * t) + (0.3f * MathF.Sin(4 * MathF.PI * f * t)));
            }
        }
        // The loop's end fades into its start, so it loops without a click.
        int fade = rate / 20;
        for (int i = 0; i < fade; i++)
        {
            // Runs backwards from the last sample, which becomes exactly 0, over 50 ms. The buffer
            // must be at least that long.
            samples[samples.Length - 1 - i] *= i / (float)fade;
        }
        return samples;
    }

    private static Vector4 RotX(float degrees) => Q(Vector3.UnitX, degrees);

    private static Vector4 RotY(float degrees) => Q(Vector3.UnitY, degrees);

    private static Vector4 RotZ(float degrees) => Q(Vector3.UnitZ, degrees);

    /// <summary>
    /// The components go out in X, Y, Z, W order, as glTF stores rotations. The axis must have
    /// length 1.
    /// </summary>
    private static Vector4 Q(Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }

    private static byte[] Png(byte[] rgba, int w, int h)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(rgba, w, h, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    private static byte[] Wav(float[] samples, int rate)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        // The u8 literals write the bare bytes; a plain string would get a length prefix from
        // BinaryWriter and break the header.
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes of the 44-byte header. Thunk's 6615
        // samples make 13230 data bytes, so 13266 is written here.
        w.Write(36 + (samples.Length * 2));
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples.Length * 2);
        foreach (float s in samples)
        {
            // Summed notes can pass 1, so they are clamped before the cast to short, which could
            // otherwise wrap a peak to the opposite sign.
            w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue));
        }
        w.Flush();
        return stream.ToArray();
    }
}
