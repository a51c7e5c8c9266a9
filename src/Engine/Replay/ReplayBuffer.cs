using System.Buffers.Binary;

namespace Engine.Replay;

/// <summary>
/// An append-only byte store in fixed chunks, so a long recording grows without copying what it holds and a steady
/// frame writes into space that already exists.
/// </summary>
internal sealed class ReplayBuffer
{
    private const int ChunkSize = 64 * 1024;

    private readonly List<byte[]> chunks = [new byte[ChunkSize]];
    private byte[] current;
    private int used;

    public ReplayBuffer() => current = chunks[0];

    public long Length => ((long)(chunks.Count - 1) * ChunkSize) + used;

    public void WriteByte(byte value)
    {
        if (used == ChunkSize)
        {
            current = new byte[ChunkSize];
            chunks.Add(current);
            used = 0;
        }
        current[used++] = value;
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        for (int i = 0; i < bytes.Length; i++)
        {
            WriteByte(bytes[i]);
        }
    }

    /// <summary>Seven bits a byte, low bits first; the high bit says another byte follows.</summary>
    public void WriteVarint(ulong value)
    {
        while (value >= 0x80)
        {
            WriteByte((byte)(value | 0x80));
            value >>= 7;
        }
        WriteByte((byte)value);
    }

    /// <summary>Small numbers of either sign in few bytes.</summary>
    public void WriteSigned(long value) => WriteVarint((ulong)((value << 1) ^ (value >> 63)));

    public void WriteFloat(float value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(bytes, value);
        WriteBytes(bytes);
    }

    public void CopyTo(Stream stream)
    {
        for (int i = 0; i < chunks.Count; i++)
        {
            stream.Write(chunks[i], 0, i == chunks.Count - 1 ? used : ChunkSize);
        }
    }

    public byte[] ToArray()
    {
        using var stream = new MemoryStream((int)Length);
        CopyTo(stream);
        return stream.ToArray();
    }
}

/// <summary>Reads what <see cref="ReplayBuffer"/> wrote, refusing anything that runs past the end or overflows.</summary>
internal ref struct ReplayReader(ReadOnlySpan<byte> bytes, int position = 0)
{
    private readonly ReadOnlySpan<byte> bytes = bytes;

    public int Position { get; private set; } = position;

    public readonly int Remaining => bytes.Length - Position;

    public byte ReadByte()
    {
        if (Position >= bytes.Length)
        {
            throw new ReplayFormatException("its frames end without an end marker");
        }
        return bytes[Position++];
    }

    public ReadOnlySpan<byte> ReadBytes(int count)
    {
        if (count < 0 || count > Remaining)
        {
            throw new ReplayFormatException("a length runs past the end of its frames");
        }
        var slice = bytes.Slice(Position, count);
        Position += count;
        return slice;
    }

    public ulong ReadVarint()
    {
        ulong value = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = ReadByte();
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                return value;
            }
        }
        throw new ReplayFormatException("a number in its frames is too long");
    }

    public long ReadSigned()
    {
        ulong raw = ReadVarint();
        return (long)(raw >> 1) ^ -(long)(raw & 1);
    }

    /// <summary>A count or index that must lie in [0, <paramref name="limit"/>].</summary>
    public int ReadBounded(int limit, string what)
    {
        ulong value = ReadVarint();
        if (value > (ulong)limit)
        {
            throw new ReplayFormatException($"{what} {value} is out of range");
        }
        return (int)value;
    }

    public float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(ReadBytes(4));
}

/// <summary>
/// A replay file that cannot be used; the message is one line meant for the person who gave the file, with whatever
/// it quotes from the file escaped (see <see cref="QuotedText"/>).
/// </summary>
public sealed class ReplayFormatException(string message) : Exception(QuotedText.Escape(message));
