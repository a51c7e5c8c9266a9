using System.Buffers.Binary;
using System.Text;

namespace Engine.Assets;

/// <summary>
/// A TrueType or OpenType font file, checked headless: its table directory is sound, the tables a rasteriser needs
/// are there and inside the file, and its family name is read. The window rasterises it from <see cref="Bytes"/>.
/// </summary>
public sealed class FontFile
{
    private FontFile(string name, string family, byte[] bytes, bool postScriptOutlines)
    {
        Name = name;
        Family = family;
        Bytes = bytes;
        HasPostScriptOutlines = postScriptOutlines;
    }

    /// <summary>The file's name as loaded.</summary>
    public string Name { get; }

    /// <summary>The family name the font gives itself ("" when it gives none).</summary>
    public string Family { get; }

    /// <summary>The whole file, for a rasteriser.</summary>
    public ReadOnlyMemory<byte> Bytes { get; }

    /// <summary>True for the stand-in of a font that failed: text draws in the window's shipped font.</summary>
    public bool IsBuiltIn => Bytes.IsEmpty;

    /// <summary>True for OpenType with PostScript (CFF) outlines, false for TrueType outlines.</summary>
    public bool HasPostScriptOutlines { get; }

    /// <summary>Checks and wraps <paramref name="bytes"/>; a problem throws an <see cref="AssetLoadException"/> for <paramref name="file"/>.</summary>
    public static FontFile Read(string file, string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var b = bytes.AsSpan();
        if (b.Length < 12)
        {
            throw new AssetLoadException(file, "not a TrueType or OpenType font (too short)");
        }
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(b);
        bool cff = tag == 0x4F54544F; // "OTTO"
        if (tag == 0x74746366) // "ttcf"
        {
            throw new AssetLoadException(file, "font collections are not supported; use one TTF or OTF file per face");
        }
        if (!cff && tag != 0x00010000 && tag != 0x74727565) // 1.0 or "true"
        {
            throw new AssetLoadException(file, "not a TrueType or OpenType font");
        }
        int tables = BinaryPrimitives.ReadUInt16BigEndian(b[4..]);
        if (tables == 0 || 12 + (tables * 16) > b.Length)
        {
            throw new AssetLoadException(file, "corrupt font: the table directory runs past the end");
        }
        var found = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (int i = 0; i < tables; i++)
        {
            var record = b.Slice(12 + (i * 16), 16);
            string name4 = Encoding.ASCII.GetString(record[..4]);
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            uint length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if ((ulong)offset + length > (ulong)b.Length)
            {
                throw new AssetLoadException(file, $"corrupt font: table '{name4}' runs past the end");
            }
            found[name4] = ((int)offset, (int)length);
        }
        string[] needed = cff ? ["cmap", "head", "hhea", "hmtx", "maxp", "CFF "] : ["cmap", "head", "hhea", "hmtx", "maxp", "loca", "glyf"];
        foreach (string table in needed)
        {
            if (!found.ContainsKey(table))
            {
                throw new AssetLoadException(file, $"corrupt font: no '{table.Trim()}' table");
            }
        }
        var head = found["head"];
        if (head.Length < 54 || BinaryPrimitives.ReadUInt32BigEndian(b[(head.Offset + 12)..]) != 0x5F0F3CF5)
        {
            throw new AssetLoadException(file, "corrupt font: bad 'head' table");
        }
        string family = found.TryGetValue("name", out var names) ? FamilyName(b.Slice(names.Offset, names.Length)) : "";
        return new FontFile(name, family, bytes, cff);
    }

    internal static FontFile BuiltIn(string name) => new(name, "", [], false);

    private static string FamilyName(ReadOnlySpan<byte> table)
    {
        if (table.Length < 6)
        {
            return "";
        }
        int count = BinaryPrimitives.ReadUInt16BigEndian(table[2..]);
        int strings = BinaryPrimitives.ReadUInt16BigEndian(table[4..]);
        for (int i = 0; i < count && 6 + ((i + 1) * 12) <= table.Length; i++)
        {
            var r = table.Slice(6 + (i * 12), 12);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(r);
            int id = BinaryPrimitives.ReadUInt16BigEndian(r[6..]);
            int length = BinaryPrimitives.ReadUInt16BigEndian(r[8..]);
            int offset = BinaryPrimitives.ReadUInt16BigEndian(r[10..]);
            if (id != 1 || strings + offset + length > table.Length)
            {
                continue;
            }
            var text = table.Slice(strings + offset, length);
            return platform is 0 or 3 ? Encoding.BigEndianUnicode.GetString(text) : Encoding.Latin1.GetString(text);
        }
        return "";
    }

    /// <summary>The font's name and family.</summary>
    public override string ToString() => Family.Length > 0 ? $"{Name} ({Family})" : Name;
}
