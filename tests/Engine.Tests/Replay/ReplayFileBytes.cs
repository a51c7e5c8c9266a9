using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Engine.Tests.Replay;

/// <summary>Byte surgery on a replay file, for tests that hand the reader a damaged or altered recording. Shared by the game's tests as a linked file.</summary>
internal static class ReplayFileBytes
{
    /// <summary>Rewrites the header JSON (and the lengths that depend on it).</summary>
    public static byte[] ReplaceInHeader(byte[] bytes, string from, string to)
    {
        int headerLength = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(18));
        string json = Encoding.UTF8.GetString(bytes, 22, headerLength);
        Assert.Contains(from, json);
        byte[] header = Encoding.UTF8.GetBytes(json.Replace(from, to, StringComparison.Ordinal));
        byte[] result = [.. bytes[..22], .. header, .. bytes[(22 + headerLength)..]];
        BinaryPrimitives.WriteInt32LittleEndian(result.AsSpan(18), header.Length);
        return result;
    }

    /// <summary>
    /// The recording with its frames replaced by one frame of <paramref name="delta"/> in a window of the given size and
    /// <paramref name="frames"/> - 1 repeats of it: a valid file a few bytes long that plays for as long as it says.
    /// </summary>
    public static byte[] WithRepeatedFrames(byte[] recording, int frames, float delta, int width = 540, int height = 960)
    {
        int headerEnd = 22 + BinaryPrimitives.ReadInt32LittleEndian(recording.AsSpan(18));
        var stream = new List<byte> { 0x80 | 0x01 | 0x08 };
        Varint(stream, 1);
        stream.AddRange(BitConverter.GetBytes(delta));
        Varint(stream, (ulong)width);
        Varint(stream, (ulong)height);
        for (int left = frames - 1; left > 0; left -= 63)
        {
            stream.Add((byte)Math.Min(left, 63));
        }
        stream.AddRange([0x00, 0x00, 0x00]);
        Varint(stream, (ulong)frames);
        return Rehash([.. recording[..headerEnd], .. stream, .. new byte[8]]);
    }

    private static void Varint(List<byte> into, ulong value)
    {
        while (value >= 0x80)
        {
            into.Add((byte)(value | 0x80));
            value >>= 7;
        }
        into.Add((byte)value);
    }

    /// <summary>Makes a deliberately altered body pass the length and checksum, to reach the deeper checks.</summary>
    public static byte[] Rehash(byte[] withOldHash)
    {
        byte[] body = withOldHash[..^8];
        BinaryPrimitives.WriteUInt64LittleEndian(body.AsSpan(10), (ulong)(body.Length + 8));
        return [.. body, .. SHA256.HashData(body)[..8]];
    }
}
