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

    /// <summary>Makes a deliberately altered body pass the length and checksum, to reach the deeper checks.</summary>
    public static byte[] Rehash(byte[] withOldHash)
    {
        byte[] body = withOldHash[..^8];
        BinaryPrimitives.WriteUInt64LittleEndian(body.AsSpan(10), (ulong)(body.Length + 8));
        return [.. body, .. SHA256.HashData(body)[..8]];
    }
}
