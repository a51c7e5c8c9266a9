/*
 * Identifies a sound by its leading bytes and turns it into an AudioClip, so the file name plays
 * no part in choosing a decoder. Decode works on bytes already in memory and enforces the length
 * cap in seconds. OpenMusic probes the file on disk: a WAV goes back through Decode, while an Ogg
 * file yields a clip holding a factory that opens a separate reader for each voice. While loading,
 * OpenVorbis and ReadVorbis turn library failures into AssetLoadException labelled with the file;
 * once music plays, VorbisStream reports a failed read as the end of the stream instead.
 */
using System.Buffers.Binary;
using Engine.Audio;
using NVorbis;

namespace Engine.Assets;

/// <summary>
/// WAV (PCM 8, 16, 24 or 32-bit, or 32-bit float) and Ogg Vorbis files into mono clips: sounds decoded whole, music
/// streamed from the file while it plays. Several channels are mixed down to one, as the mixer plays mono voices.
/// </summary>
internal static class SoundDecoder
{
    /// <summary>
    /// The length test comes first so the slices stay in range. Bytes 4 to 7 hold the RIFF size,
    /// which is not checked here.
    /// </summary>
    public static bool IsWav(ReadOnlySpan<byte> b) => b.Length >= 12 && b[..4].SequenceEqual("RIFF"u8) && b[8..12].SequenceEqual("WAVE"u8);

    public static bool IsOgg(ReadOnlySpan<byte> b) => b.Length >= 4 && b[..4].SequenceEqual("OggS"u8);

    /// <summary>The whole sound in memory.</summary>
    public static AudioClip Decode(string file, string name, byte[] bytes, AssetLimits limits)
    {
        if (IsWav(bytes))
        {
            return DecodeWav(file, name, bytes, limits);
        }
        if (IsOgg(bytes))
        {
            return DecodeOgg(file, name, bytes, limits);
        }
        throw new AssetLoadException(file, "not a WAV or Ogg Vorbis sound");
    }

    /// <summary>
    /// Music read from <paramref name="path"/> a buffer at a time: the file is checked (header, length) now and opened
    /// again by each voice that plays it. A WAV is small enough to hold whole and is decoded as a sound.
    /// </summary>
    public static AudioClip OpenMusic(string file, string name, string path, AssetLimits limits)
    {
        Span<byte> head = stackalloc byte[12];
        using (var probe = File.OpenRead(path))
        {
            // A file shorter than 12 bytes gives a short count instead of an exception. Trimming
            // the span to that count lets the signature tests refuse it by length.
            int got = probe.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            head = head[..got];
        }
        if (IsWav(head))
        {
            // WAV music takes the in-memory path, so the byte cap and the cap in seconds both
            // apply to it.
            return Decode(file, name, ReadCapped(file, path, limits), limits);
        }
        if (!IsOgg(head))
        {
            throw new AssetLoadException(file, "not a WAV or Ogg Vorbis sound");
        }
        int rate;
        long total;
        // The reader owns the file stream and closes it at the end of this block; nothing stays
        // open between loading and playing.
        using (var reader = OpenVorbis(file, File.OpenRead(path)))
        {
            rate = reader.SampleRate;
            total = reader.TotalSamples;
            // Decoding the first buffer proves the stream's set-up packets, so a broken file fails here, not on the audio thread.
            var first = new float[Math.Max(1, reader.Channels) * 1024];
            ReadVorbis(file, reader, first);
        }
        if (total <= 0)
        {
            throw new AssetLoadException(file, "the Ogg Vorbis stream has no samples");
        }
        // The lambda runs once for each OpenStream call, giving every voice its own file handle
        // and position. The file must therefore still be at this path when playback starts, and a
        // failure to open it then reaches the caller of OpenStream.
        return new AudioClip(name, rate, total, () => new VorbisStream(OpenVorbis(file, File.OpenRead(path))));
    }

    /// <summary>Silence that lasts a moment: the stand-in for a sound that failed.</summary>
    public static AudioClip Silence(string name) => new(name, new float[441], AudioClip.DefaultSampleRate);

    /// <summary>
    /// Checks the size from the file's metadata before reading, so an oversized file is refused
    /// without allocating its bytes. A file of exactly MaxFileBytes passes.
    /// </summary>
    internal static byte[] ReadCapped(string file, string path, AssetLimits limits)
    {
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            throw new AssetLoadException(file, "file not found");
        }
        if (info.Length > limits.MaxFileBytes)
        {
            throw new AssetLoadException(file, $"{info.Length} bytes is over the {limits.MaxFileBytes}-byte file size cap");
        }
        return File.ReadAllBytes(path);
    }

    /// <summary>
    /// Walks the RIFF chunks to find the format and the data, then averages each frame's channels
    /// into one sample. The walk stops at the data chunk, so the format chunk has to come before
    /// it.
    /// </summary>
    private static AudioClip DecodeWav(string file, string name, byte[] bytes, AssetLimits limits)
    {
        var b = bytes.AsSpan();
        int channels = 0, rate = 0, bits = 0, format = 0;
        ReadOnlySpan<byte> data = default;
        bool haveData = false;
        // Skips the 12-byte RIFF header; the first chunk starts here.
        int at = 12;
        // A chunk header is a 4-byte id and a 4-byte size, so fewer than 8 remaining bytes end the
        // walk.
        while (at + 8 <= b.Length)
        {
            var id = b.Slice(at, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(at + 4, 4));
            int body = at + 8;
            // A chunk running past the end is a truncated file: its data is what is there.
            int length = (int)Math.Min(size, (uint)(b.Length - body));
            if (id.SequenceEqual("fmt "u8))
            {
                if (length < 16)
                {
                    throw new AssetLoadException(file, "corrupt WAV: the format chunk is too short");
                }
                format = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 14, 2));
                // The sub-format is read at offsets 24 and 25 of the chunk, hence the minimum of
                // 26 bytes.
                if (format == 0xFFFE && length >= 26)
                {
                    // WAVE_FORMAT_EXTENSIBLE: the real format is the first two bytes of the sub-format GUID.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 24, 2));
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = b.Slice(body, length);
                haveData = true;
                break;
            }
            // Chunks are padded to an even length. A 5-byte chunk whose body starts at 20 puts the
            // next header at 26, not 25.
            at = body + length + (length & 1);
        }
        if (channels == 0)
        {
            throw new AssetLoadException(file, "corrupt WAV: no format chunk");
        }
        if (!haveData)
        {
            throw new AssetLoadException(file, "corrupt WAV: no data chunk");
        }
        // Besides refusing nonsense, this keeps the rate positive for the division below and
        // catches rates that read as negative.
        if (channels > 8 || rate is < 1000 or > 384_000)
        {
            throw new AssetLoadException(file, $"corrupt WAV: {channels} channels at {rate} Hz");
        }
        // From here on, bits is 8, 16, 24 or 32, so a sample is 1 to 4 bytes and frameBytes cannot
        // be zero.
        bool pcm = format == 1 && bits is 8 or 16 or 24 or 32;
        bool ieee = format == 3 && bits == 32;
        if (!pcm && !ieee)
        {
            throw new AssetLoadException(file, $"unsupported WAV encoding (format {format}, {bits} bits); use PCM or 32-bit float");
        }
        int frameBytes = channels * (bits / 8);
        // Rounds down, dropping an incomplete last frame: 10 bytes of 16-bit stereo at 4 bytes a
        // frame give 2 frames.
        int frames = data.Length / frameBytes;
        if (frames == 0)
        {
            throw new AssetLoadException(file, "the WAV has no samples");
        }
        if (frames / (float)rate > limits.MaxSoundSeconds)
        {
            throw new AssetLoadException(file, $"{frames / (float)rate:0.#} s is over the {limits.MaxSoundSeconds:0.#}-second cap for a sound; load it as music");
        }
        var mono = new float[frames];
        int step = bits / 8;
        for (int f = 0; f < frames; f++)
        {
            float sum = 0f;
            int o = f * frameBytes;
            for (int c = 0; c < channels; c++, o += step)
            {
                // Integer samples are divided by half their range, so the lowest value maps to -1.
                // 8-bit samples are unsigned with silence at 128: 0 gives -1 and 192 gives 0.5. A
                // 24-bit sample is packed into the top three bytes of an int and shifted back down
                // by 8, which extends its sign: FF FF FF becomes -1, not 16777215.
                sum += ieee ? BinaryPrimitives.ReadSingleLittleEndian(data.Slice(o, 4)) : bits switch
                {
                    8 => (data[o] - 128) / 128f,
                    16 => BinaryPrimitives.ReadInt16LittleEndian(data.Slice(o, 2)) / 32768f,
                    24 => (((data[o + 2] << 24) | (data[o + 1] << 16) | (data[o] << 8)) >> 8) / 8388608f,
                    _ => BinaryPrimitives.ReadInt32LittleEndian(data.Slice(o, 4)) / 2147483648f,
                };
            }
            float s = sum / channels;
            // Float files can carry NaN or infinity, and Math.Clamp lets NaN through, so a
            // non-finite frame becomes silence.
            mono[f] = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
        }
        return new AudioClip(name, mono, rate);
    }

    private static AudioClip DecodeOgg(string file, string name, byte[] bytes, AssetLimits limits)
    {
        using var reader = OpenVorbis(file, new MemoryStream(bytes, writable: false));
        long total = reader.TotalSamples;
        // Refuses by the declared length before decoding anything; the check inside the loop
        // covers streams that hold more than they declare.
        if (total / (double)reader.SampleRate > limits.MaxSoundSeconds)
        {
            throw new AssetLoadException(file, $"{total / (double)reader.SampleRate:0.#} s is over the {limits.MaxSoundSeconds:0.#}-second cap for a sound; load it as music");
        }
        // The cap bounds the buffer however wrong the stream's own length is.
        long cap = (long)(limits.MaxSoundSeconds * reader.SampleRate) + 1;
        // The declared total only sets the starting capacity, held between 0 and the cap; the list
        // grows if more samples arrive.
        var mono = new List<float>((int)Math.Clamp(total, 0, cap));
        var buffer = new float[4096 * reader.Channels];
        int channels = reader.Channels;
        while (true)
        {
            // The count is of single values across all channels, not frames: a full stereo buffer
            // is 8192 values and adds 4096 mono samples.
            int got = ReadVorbis(file, reader, buffer);
            if (got == 0)
            {
                break;
            }
            for (int i = 0; i + channels <= got; i += channels)
            {
                float sum = 0f;
                for (int c = 0; c < channels; c++)
                {
                    sum += buffer[i + c];
                }
                mono.Add(Math.Clamp(sum / channels, -1f, 1f));
            }
            // Tested once per buffer, so the list overshoots the cap by at most 4096 samples
            // before decoding stops.
            if (mono.Count > cap)
            {
                throw new AssetLoadException(file, $"over the {limits.MaxSoundSeconds:0.#}-second cap for a sound; load it as music");
            }
        }
        if (mono.Count == 0)
        {
            throw new AssetLoadException(file, "the Ogg Vorbis stream has no samples");
        }
        return new AudioClip(name, [.. mono], reader.SampleRate);
    }

    /// <summary>
    /// Takes ownership of the stream: the returned reader closes it when disposed, and a refused or
    /// corrupt stream is closed before the exception leaves.
    /// </summary>
    private static VorbisReader OpenVorbis(string file, Stream stream)
    {
        try
        {
            var reader = new VorbisReader(stream, closeOnDispose: true);
            if (reader.Channels is < 1 or > 8 || reader.SampleRate is < 1000 or > 384_000)
            {
                // Copied before Dispose because the message still needs them.
                int channels = reader.Channels, rate = reader.SampleRate;
                reader.Dispose();
                throw new AssetLoadException(file, $"corrupt Ogg Vorbis: {channels} channels at {rate} Hz");
            }
            return reader;
        }
        catch (Exception e) when (e is not AssetLoadException and not OutOfMemoryException)
        {
            stream.Dispose();
            throw new AssetLoadException(file, $"corrupt Ogg Vorbis ({e.Message})", e);
        }
    }

    /// <summary>
    /// Returns how many interleaved values were written to the buffer, with 0 meaning the end of
    /// the stream.
    /// </summary>
    private static int ReadVorbis(string file, VorbisReader reader, float[] buffer)
    {
        try
        {
            return reader.ReadSamples(buffer, 0, buffer.Length);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new AssetLoadException(file, $"corrupt Ogg Vorbis data ({e.Message})", e);
        }
    }

    /// <summary>One voice's reader of an Ogg Vorbis file, mixed to mono; a damaged stretch ends the stream instead of throwing.</summary>
    private sealed class VorbisStream(VorbisReader reader) : IAudioSampleStream
    {
        /// <summary>
        /// Kept between reads and only ever grown, so a voice asking for a steady buffer size
        /// allocates once.
        /// </summary>
        private float[] interleaved = [];

        /// <summary>
        /// Returns the number of mono samples written, which can be fewer than asked for; the rest
        /// of the buffer is left untouched. 0 means the end or a failed read.
        /// </summary>
        public int Read(Span<float> buffer)
        {
            int channels = reader.Channels;
            int want = buffer.Length * channels;
            if (interleaved.Length < want)
            {
                interleaved = new float[want];
            }
            int got;
            try
            {
                // Limited to want, since the array may be longer than this request after an
                // earlier, larger one.
                got = reader.ReadSamples(interleaved, 0, want);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                return 0;
            }
            int frames = got / channels;
            for (int f = 0; f < frames; f++)
            {
                float sum = 0f;
                for (int c = 0; c < channels; c++)
                {
                    sum += interleaved[(f * channels) + c];
                }
                buffer[f] = Math.Clamp(sum / channels, -1f, 1f);
            }
            return frames;
        }

        /// <summary>
        /// Moves back to the first sample so the stream can be read again. A failed seek is not
        /// reported to the caller.
        /// </summary>
        public void Rewind()
        {
            try
            {
                reader.SeekTo(0L);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A stream that cannot seek plays once.
            }
        }

        public void Dispose() => reader.Dispose();
    }
}
