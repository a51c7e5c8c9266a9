/*
 * Holds an RGBA colour as floats and converts it to and from bytes and hex text. Hex strings go
 * through FromHex, Part and FromBytes to become fractions of 255, and ToByte makes the return
 * trip. Construction and multiplication do not clamp, so components can leave the 0 to 1 range
 * until a byte is read.
 */
namespace Engine;

/// <summary>A colour with red, green, blue and alpha from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Green = new(0f, 1f, 0f);
    public static readonly Color Blue = new(0f, 0f, 1f);
    public static readonly Color Yellow = new(1f, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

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

    public Color WithAlpha(float alpha) => this with { A = alpha };

    public static Color Lerp(Color a, Color b, float t)
    {
        // Clamping keeps the result between a and b, even when t overshoots.
        t = MathX.Clamp01(t);
        return new Color(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public byte R8 => ToByte(R);

    public byte G8 => ToByte(G);

    public byte B8 => ToByte(B);

    public byte A8 => ToByte(A);

    /// <summary>
    /// Rounds before clamping: 0.5 becomes 127.5 and then 128, while 1.2 becomes 306 and is cut to
    /// 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
