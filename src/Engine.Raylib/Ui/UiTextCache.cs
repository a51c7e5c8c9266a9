using System.Runtime.CompilerServices;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Ui;

/// <summary>
/// A label's lines as null-terminated UTF-8 with their widths at the font's base size, rebuilt only when its
/// text or weight changes, so steady frames draw text without allocating.
/// </summary>
internal sealed class UiTextCache
{
    private readonly ConditionalWeakTable<object, Entry> entries = [];

    public Entry Get(object owner, string text, bool bold, UiFonts fonts) => Get(owner, text, bold, fonts.Get(bold));

    /// <summary>As above, measured in <paramref name="font"/> (a loaded face); rebuilt when the face changes too.</summary>
    public Entry Get(object owner, string text, bool bold, Font font)
    {
        var entry = entries.GetOrCreateValue(owner);
        if (!ReferenceEquals(entry.Text, text) || entry.Bold != bold || entry.FontTexture != font.Texture.Id)
        {
            entry.Rebuild(text, bold, font);
        }
        return entry;
    }

    internal sealed class Entry
    {
        public string? Text { get; private set; }

        public bool Bold { get; private set; }

        /// <summary>The face measured in, by its atlas.</summary>
        public uint FontTexture { get; private set; }

        public byte[][] Lines { get; private set; } = [];

        /// <summary>Width of each line in pixels at <see cref="UiFonts.BaseSize"/>.</summary>
        public float[] Widths { get; private set; } = [];

        public float MaxWidth { get; private set; }

        public unsafe void Rebuild(string text, bool bold, Font font)
        {
            Text = text;
            Bold = bold;
            FontTexture = font.Texture.Id;
            var parts = text.Split('\n');
            Lines = new byte[parts.Length][];
            Widths = new float[parts.Length];
            MaxWidth = 0f;
            for (int i = 0; i < parts.Length; i++)
            {
                var bytes = new byte[Encoding.UTF8.GetByteCount(parts[i]) + 1];
                Encoding.UTF8.GetBytes(parts[i], bytes);
                Lines[i] = bytes;
                fixed (byte* p = bytes)
                {
                    Widths[i] = RL.MeasureTextEx(font, (sbyte*)p, UiFonts.BaseSize, 0f).X;
                }
                MaxWidth = MathF.Max(MaxWidth, Widths[i]);
            }
        }
    }
}
