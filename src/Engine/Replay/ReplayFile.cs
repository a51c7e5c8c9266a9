using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;

namespace Engine.Replay;

/// <summary>
/// A replay on disk: an 8-byte marker, the format version (2 bytes), the file's total length (8 bytes), the header's
/// length (4 bytes) and JSON, the frame stream, and the first 8 bytes of the SHA-256 of everything before them. All
/// numbers little-endian. A file is checked whole when it is loaded, so a bad one is refused before anything runs.
/// </summary>
public sealed class ReplayFile
{
    /// <summary>Format 2 added the press position and the gamepad; format 1 files still load.</summary>
    public const ushort FormatVersion = 2;

    /// <summary>Far above what a capped recording and its start files reach.</summary>
    public const long MaxFileBytes = 32 * 1024 * 1024;

    private const int PreambleLength = 8 + 2 + 8 + 4;
    private const int HashLength = 8;
    private const int MaxHeaderBytes = 8 * 1024 * 1024;

    private static ReadOnlySpan<byte> Marker => [0x89, (byte)'R', (byte)'P', (byte)'L', (byte)'\r', (byte)'\n', 0x1A, (byte)'\n'];

    private readonly byte[] bytes;
    private readonly int framesStart;
    private readonly int framesEnd;

    private ReplayFile(byte[] bytes, int version, ReplayHeader header, int framesStart, int framesEnd, ReplayEnd end, double seconds)
    {
        this.bytes = bytes;
        Version = version;
        Header = header;
        this.framesStart = framesStart;
        this.framesEnd = framesEnd;
        End = end;
        Seconds = seconds;
    }

    /// <summary>What the recording needs besides its frames: program, scene, content, seed, start files.</summary>
    public ReplayHeader Header { get; }

    /// <summary>The format the file was written in.</summary>
    public int Version { get; }

    /// <summary>Frames recorded.</summary>
    public int Frames => End.Frames;

    /// <summary>Sum of the recorded frame times.</summary>
    public double Seconds { get; }

    /// <summary>The recording stopped at its size cap before the run ended.</summary>
    public bool Capped => End.Capped;

    /// <summary>The file's size in bytes.</summary>
    public long Length => bytes.Length;

    internal ReplayEnd End { get; }

    /// <summary>Reads and checks a replay; a file that is not one is refused with a one-line reason naming it.</summary>
    public static ReplayFile Load(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                throw new ReplayFormatException(Directory.Exists(path) ? $"'{path}' is a folder, not a replay file" : $"'{path}' does not exist");
            }
            if (info.Length == 0)
            {
                throw new ReplayFormatException($"'{path}' is empty or not a regular file, not a replay");
            }
            if (info.Length > MaxFileBytes)
            {
                throw new ReplayFormatException($"'{path}' is {info.Length / (1024 * 1024)} MB, too big to be a replay (at most {MaxFileBytes / (1024 * 1024)} MB)");
            }
            bytes = ReplayStartFiles.ReadAtMost(path, info.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"'{path}' cannot be read ({e.Message})");
        }
        try
        {
            return Parse(bytes);
        }
        catch (ReplayFormatException e)
        {
            throw new ReplayFormatException($"'{path}' {e.Message}");
        }
    }

    /// <summary>Checks <paramref name="bytes"/> as a whole replay; the reason starts with a verb ("is truncated ...").</summary>
    public static ReplayFile Parse(byte[] bytes)
    {
        if (bytes.Length > MaxFileBytes)
        {
            throw new ReplayFormatException($"is {bytes.Length / (1024 * 1024)} MB, too big to be a replay (at most {MaxFileBytes / (1024 * 1024)} MB)");
        }
        if (bytes.Length < Marker.Length || !bytes.AsSpan(0, Marker.Length).SequenceEqual(Marker))
        {
            throw new ReplayFormatException("is not a replay file");
        }
        if (bytes.Length < PreambleLength)
        {
            throw new ReplayFormatException($"is truncated ({bytes.Length} bytes, not even its preamble)");
        }
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(8));
        if (version > FormatVersion)
        {
            throw new ReplayFormatException($"was written by a newer program (replay format {version}; this one reads format {FormatVersion})");
        }
        if (version == 0)
        {
            throw new ReplayFormatException("is not a replay file (format 0)");
        }
        ulong declared = BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(10));
        if ((ulong)bytes.Length < declared)
        {
            throw new ReplayFormatException($"is truncated ({bytes.Length} of its {declared} bytes)");
        }
        if ((ulong)bytes.Length > declared)
        {
            throw new ReplayFormatException($"is damaged ({(ulong)bytes.Length - declared} bytes more than its {declared})");
        }
        int hashAt = bytes.Length - HashLength;
        uint headerLength = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(18));
        if (hashAt < PreambleLength || headerLength > MaxHeaderBytes || PreambleLength + headerLength > hashAt)
        {
            throw new ReplayFormatException("is damaged (its header runs past its end)");
        }
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(bytes.AsSpan(0, hashAt), hash);
        if (!hash[..HashLength].SequenceEqual(bytes.AsSpan(hashAt)))
        {
            throw new ReplayFormatException("is damaged (its checksum does not match its contents)");
        }
        ReplayHeader header;
        try
        {
            header = ReplayHeader.FromJson(bytes.AsSpan(PreambleLength, (int)headerLength));
        }
        catch (ReplayFormatException e)
        {
            throw new ReplayFormatException($"is damaged: {e.Message}");
        }
        int framesStart = PreambleLength + (int)headerLength;
        if (hashAt - framesStart > ReplayLimits.MaxFrameBytes)
        {
            throw new ReplayFormatException(
                $"is too long to replay ({hashAt - framesStart} bytes of frames; a recording stops at {ReplayLimits.MaxCapBytes / (1024 * 1024)} MB)");
        }
        // Decode every frame once so a malformed stream is refused now rather than part-way through a replay, and
        // stop at the first frame past the limits: a few bytes of repeats can declare weeks of frames.
        var reader = new FrameReader(bytes, framesStart, hashAt, header.Keys, version);
        var frame = new ReplayFrame();
        double seconds = 0;
        try
        {
            while (reader.Next(frame))
            {
                seconds += frame.Delta;
                if (reader.FramesRead > ReplayLimits.MaxFrames || seconds > ReplayLimits.MaxSeconds)
                {
                    break;
                }
            }
        }
        catch (ReplayFormatException e)
        {
            throw new ReplayFormatException($"is damaged: {e.Message}");
        }
        if (reader.FramesRead > ReplayLimits.MaxFrames)
        {
            throw new ReplayFormatException(
                $"is too long to replay (over {ReplayLimits.MaxFrames} frames; a recording holds at most a week of game time at 60 frames a second)");
        }
        if (seconds > ReplayLimits.MaxSeconds)
        {
            throw new ReplayFormatException(string.Create(CultureInfo.InvariantCulture,
                $"is too long to replay (over {ReplayLimits.MaxSeconds:0} s of game time by frame {reader.FramesRead}; a recording holds at most a week)"));
        }
        return new ReplayFile(bytes, version, header, framesStart, hashAt, reader.End!, seconds);
    }

    /// <summary>Refuses a replay of another scene, or of the same scene on other content.</summary>
    public void CheckScene(string sceneName, string contentHash)
    {
        if (Header.SceneName != sceneName)
        {
            throw new ReplayFormatException($"is a replay of scene '{Header.SceneName}', not '{sceneName}'");
        }
        if (Header.ContentHash != contentHash)
        {
            throw new ReplayFormatException(
                $"was recorded on {Header.SceneName} content {Header.ContentHash} (by {Header.Program}); this build has content {contentHash}, so it cannot replay it");
        }
    }

    /// <summary>
    /// Refuses a replay whose recorded content files differ from those <paramref name="assets"/> loaded now: a file
    /// changed, missing or never loaded is named. Call it once the scene is built (and again at the end, for files
    /// loaded while it ran).
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="assets"/> is null.</exception>
    public void CheckAssets(Assets.AssetStore assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var now = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (path, hash) in assets.Files())
        {
            now[path] = hash;
        }
        foreach (var (path, hash) in Header.AssetFiles)
        {
            if (!now.TryGetValue(path, out string? current))
            {
                if (assets.Loaded.Any(a => a.Path == path))
                {
                    throw new ReplayFormatException($"was recorded with the content file \"{QuotedText.Escape(path)}\", which cannot be read now, so it cannot replay it");
                }
                continue;
            }
            if (current != hash)
            {
                throw new ReplayFormatException($"was recorded with another version of the content file \"{QuotedText.Escape(path)}\" (it has changed since), so it cannot replay it");
            }
        }
    }

    internal FrameReader OpenFrames() => new(bytes, framesStart, framesEnd, Header.Keys, Version);

    /// <summary>Writes a whole replay to <paramref name="stream"/>: preamble, header, <paramref name="frames"/> (ended) and hash.</summary>
    internal static void Write(Stream stream, ReplayHeader header, ReplayBuffer frames)
    {
        byte[] json = header.ToJson();
        long total = PreambleLength + json.Length + frames.Length + HashLength;
        var preamble = new byte[PreambleLength];
        Marker.CopyTo(preamble);
        BinaryPrimitives.WriteUInt16LittleEndian(preamble.AsSpan(8), FormatVersion);
        BinaryPrimitives.WriteUInt64LittleEndian(preamble.AsSpan(10), (ulong)total);
        BinaryPrimitives.WriteUInt32LittleEndian(preamble.AsSpan(18), (uint)json.Length);
        using var hashing = new HashingStream(stream);
        hashing.Write(preamble);
        hashing.Write(json);
        frames.CopyTo(hashing);
        stream.Write(hashing.Hash().AsSpan(0, HashLength));
    }

    /// <summary>Passes writes through and hashes them on the way.</summary>
    private sealed class HashingStream(Stream inner) : Stream
    {
        private readonly IncrementalHash hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public byte[] Hash() => hash.GetHashAndReset();

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            hash.AppendData(buffer);
            inner.Write(buffer);
        }

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                hash.Dispose();
            }
            base.Dispose(disposing);
        }
    }
}
