namespace Engine;

/// <summary>A colour with red, green, blue and alpha from 0 to 1.</summary>
/// <param name="R">Red, 0 to 1.</param>
/// <param name="G">Green, 0 to 1.</param>
/// <param name="B">Blue, 0 to 1.</param>
/// <param name="A">Alpha, 0 (clear) to 1 (opaque); 1 by default.</param>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    /// <summary>Opaque white (1, 1, 1, 1).</summary>
    public static readonly Color White = new(1f, 1f, 1f);
    /// <summary>Opaque black (0, 0, 0, 1).</summary>
    public static readonly Color Black = new(0f, 0f, 0f);
    /// <summary>Fully transparent black (0, 0, 0, 0).</summary>
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    /// <summary>Opaque red (1, 0, 0, 1).</summary>
    public static readonly Color Red = new(1f, 0f, 0f);
    /// <summary>Opaque green (0, 1, 0, 1).</summary>
    public static readonly Color Green = new(0f, 1f, 0f);
    /// <summary>Opaque blue (0, 0, 1, 1).</summary>
    public static readonly Color Blue = new(0f, 0f, 1f);
    /// <summary>Opaque yellow (1, 0.92, 0.016, 1).</summary>
    public static readonly Color Yellow = new(1f, 0.92f, 0.016f);
    /// <summary>Opaque middle grey (0.5, 0.5, 0.5, 1).</summary>
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>A colour from 0–255 channel bytes; alpha defaults to 255 (opaque).</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        // Parsed from spans: texture generators call this per pixel, so it must not allocate.
        var h = hex.AsSpan().TrimStart('#');
        // Leading '#' characters are already trimmed, so "FF8000" parses as well; null gives an
        // empty span and ends in this exception.
        if (h.Length is not (6 or 8))
        {
            throw new FormatException($"'{hex}' is not a colour; write it as #RRGGBB or #RRGGBBAA.");
        }
        return FromBytes(Part(h, 0, hex), Part(h, 1, hex), Part(h, 2, hex), h.Length == 8 ? Part(h, 3, hex) : (byte)255);
    }

    /// <summary>
    /// Reads the two digits at index * 2: for "FF8000", index 1 takes "80" and gives 128. The full
    /// text is passed along only for the error message.
    /// </summary>
    private static byte Part(ReadOnlySpan<char> digits, int index, string hex) =>
        byte.TryParse(digits.Slice(index * 2, 2), System.Globalization.NumberStyles.AllowHexSpecifier,
            System.Globalization.CultureInfo.InvariantCulture, out byte value)
            ? value
            : throw new FormatException($"'{hex}' is not a colour; write it as #RRGGBB or #RRGGBBAA.");

    /// <summary>This colour with its alpha replaced by <paramref name="alpha"/> (0 transparent to 1 opaque).</summary>
    public Color WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>The colour <paramref name="t"/> of the way from <paramref name="a"/> to <paramref name="b"/>, channel by channel; <paramref name="t"/> is clamped to 0–1.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        // Clamping keeps the result between a and b, even when t overshoots.
        t = MathX.Clamp01(t);
        return new Color(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
    }

    /// <summary>Multiplies two colours channel by channel (tinting).</summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Red as a byte (0–255), rounded and clamped.</summary>
    public byte R8 => ToByte(R);

    /// <summary>Green as a byte (0–255), rounded and clamped.</summary>
    public byte G8 => ToByte(G);

    /// <summary>Blue as a byte (0–255), rounded and clamped.</summary>
    public byte B8 => ToByte(B);

    /// <summary>Alpha as a byte (0–255), rounded and clamped.</summary>
    public byte A8 => ToByte(A);

    /// <summary>
    /// Rounds before clamping: 0.5 becomes 127.5 and then 128, while 1.2 becomes 306 and is cut to
    /// 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
