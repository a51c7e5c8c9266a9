/*
 * Decodes a replay's frame stream one frame at a time, rebuilding full frames from recorded
 * differences. The caller passes the same ReplayFrame to Next again and again and leaves its
 * contents alone between calls, since a repeat keeps them and a change is applied on top of them.
 * Next reads one op and either counts down a repeat, shifts the tick total or hands over to
 * ReadFull for the flagged fields. The reader itself carries the tick total, the digest fields and
 * the stream position from call to call. The end marker fills End after its checks pass, and
 * malformed data raises ReplayFormatException.
 */
using System.Numerics;
using System.Text;

namespace Engine.Replay;

/// <summary>One decoded frame: what to give the scene before stepping it, and the checkpoint to compare after.</summary>
internal sealed class ReplayFrame
{
    /// <summary>
    /// Carries over from the frame before unless the op brings a new time.
    /// </summary>
    public float Delta { get; set; }

    public InputSnapshot Input { get; } = new();

    /// <summary>
    /// Width and height hold their last recorded values until a frame brings a new pair.
    /// </summary>
    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    /// <summary>Pauses and resumes the host applied before this frame, as a count of switches.</summary>
    public int PauseToggles { get; set; }

    /// <summary>The digest fields recorded after this frame, or null when it carries no checkpoint.</summary>
    public string[]? Checkpoint { get; set; }
}

/// <summary>What the stream says after its last frame.</summary>
internal sealed record ReplayEnd(int TrailingPauseToggles, bool Capped, bool Quit, string[]? FinalCheckpoint, int Frames);

/// <summary>Decodes a frame stream written by <see cref="FrameWriter"/>, refusing anything malformed.</summary>
internal sealed class FrameReader
{
    private const int MaxPauseToggles = 1 << 20;

    /// <summary>
    /// Kept by reference, so the array must not change while frames are being read.
    /// </summary>
    private readonly byte[] bytes;
    /// <summary>
    /// Index just past the stream; each reader's span stops here, so bytes further on in the array
    /// are out of reach.
    /// </summary>
    private readonly int end;
    /// <summary>
    /// Recorded key number to this program's key value, or -1 for a name it does not know.
    /// </summary>
    private readonly int[] keyMap;
    private readonly int recordedKeyCount;
    private readonly bool pressAtPointer;
    /// <summary>
    /// Digest as of the latest checkpoint. Checkpoints list only changed fields, so the rest come
    /// from here.
    /// </summary>
    private readonly List<string> digest = [];
    private int position;
    /// <summary>
    /// Repeats still to hand out before the next op is read.
    /// </summary>
    private int repeatsLeft;
    /// <summary>
    /// Running frame time in ticks. A time sent as an exact float leaves it alone, so the next tick
    /// difference counts from the last time sent in ticks.
    /// </summary>
    private long ticks;

    /// <param name="recordedKeys">Key names in the order the recording numbered them; unknown names are dropped.</param>
    /// <param name="formatVersion">Format 1 had no extras: a press went down where the pointer was.</param>
    public FrameReader(byte[] file, int start, int end, IReadOnlyList<string> recordedKeys, int formatVersion)
    {
        pressAtPointer = formatVersion < 2;
        bytes = file;
        position = start;
        this.end = end;
        recordedKeyCount = recordedKeys.Count;
        keyMap = new int[recordedKeys.Count];
        for (int i = 0; i < keyMap.Length; i++)
        {
            // Enum.TryParse also accepts numeric text, so IsDefined is needed to refuse numbers
            // that match no key. An unknown name keeps its slot, which leaves the numbering of
            // later keys intact.
            keyMap[i] = Enum.TryParse<Input.Key>(recordedKeys[i], ignoreCase: false, out var key) && Enum.IsDefined(key) ? (int)key : -1;
        }
    }

    /// <summary>
    /// Counts repeats too. It goes up after a frame is decoded, so 0 during decoding means the
    /// first frame.
    /// </summary>
    public int FramesRead { get; private set; }

    /// <summary>
    /// Null until the end marker has been read and checked; from then on Next returns false without
    /// reading.
    /// </summary>
    public ReplayEnd? End { get; private set; }

    /// <summary>Decodes the next frame into <paramref name="frame"/> (which holds the previous one); false at the end.</summary>
    public bool Next(ReplayFrame frame)
    {
        if (End is not null)
        {
            return false;
        }
        // These two belong to a single frame, so they are cleared even for a repeat; the other
        // values carry over.
        frame.PauseToggles = 0;
        frame.Checkpoint = null;
        if (repeatsLeft > 0)
        {
            repeatsLeft--;
            FramesRead++;
            return true;
        }
        // Starts at the saved position, which is stored back only once the op and its fields have
        // been decoded.
        var reader = new ReplayReader(bytes.AsSpan(0, end), position);
        byte op = reader.ReadByte();
        if (op == FrameCodec.End)
        {
            ReadEnd(ref reader);
            position = reader.Position;
            return false;
        }
        if (op <= FrameCodec.MaxRepeat)
        {
            if (FramesRead == 0)
            {
                throw new ReplayFormatException("its first frame repeats a frame before it");
            }
            // This call already delivers the first repeat: op 3 returns now and leaves 2 for later
            // calls.
            repeatsLeft = op - 1;
        }
        else if (op < FrameCodec.Full)
        {
            // For example 0x62 adds 2 ticks and 0x40 takes away 32.
            ticks += op - FrameCodec.SmallDeltaBase;
            frame.Delta = FromTicks(ticks);
        }
        else
        {
            ReadFull(ref reader, op & ~FrameCodec.Full, frame);
        }
        position = reader.Position;
        FramesRead++;
        return true;
    }

    /// <summary>
    /// Reads the flagged fields in rising flag order. They carry no lengths, so reading one out of
    /// order would misread all that follow. A field whose flag is clear keeps the previous frame's
    /// value.
    /// </summary>
    private void ReadFull(ref ReplayReader reader, int flags, ReplayFrame frame)
    {
        if ((flags & ~FrameCodec.KnownFlags) != 0)
        {
            throw new ReplayFormatException("it holds frame fields this program does not know");
        }
        if ((flags & FrameCodec.HasDelta) != 0)
        {
            // A tag of 1 announces a raw float, an even tag holds a tick difference, and other odd
            // tags are refused.
            ulong tag = reader.ReadVarint();
            if (tag == 1)
            {
                frame.Delta = reader.ReadFloat();
            }
            else if ((tag & 1) == 0)
            {
                ulong zigzag = tag >> 1;
                // Undoes zigzag coding, which keeps small negative numbers short: tag 12 gives
                // zigzag 6 and +3 ticks, tag 10 gives zigzag 5 and 2 ^ -1 = -3.
                ticks += (long)(zigzag >> 1) ^ -(long)(zigzag & 1);
                frame.Delta = FromTicks(ticks);
            }
            else
            {
                throw new ReplayFormatException("a frame time is malformed");
            }
        }
        else if (FramesRead == 0)
        {
            throw new ReplayFormatException("its first frame has no frame time");
        }
        if ((flags & FrameCodec.HasPointer) != 0)
        {
            ReadPointer(ref reader, frame.Input);
        }
        if ((flags & FrameCodec.HasKeys) != 0)
        {
            ReadKeys(ref reader, frame.Input);
        }
        if ((flags & FrameCodec.HasScreen) != 0)
        {
            frame.ScreenWidth = reader.ReadBounded(FrameCodec.MaxScreenSide, "a window width");
            frame.ScreenHeight = reader.ReadBounded(FrameCodec.MaxScreenSide, "a window height");
        }
        if ((flags & FrameCodec.HasPauses) != 0)
        {
            frame.PauseToggles = reader.ReadBounded(MaxPauseToggles, "a pause count");
        }
        if ((flags & FrameCodec.HasCheckpoint) != 0)
        {
            frame.Checkpoint = ReadCheckpoint(ref reader);
        }
        if ((flags & FrameCodec.HasExtras) != 0)
        {
            if (pressAtPointer)
            {
                throw new ReplayFormatException("its frames hold fields its format does not have");
            }
            ReadExtras(ref reader, frame.Input);
        }
        else if (pressAtPointer && frame.Input.PointerPressed)
        {
            frame.Input.PressPosition = frame.Input.Pointer;
        }
    }

    /// <summary>
    /// Reads the parts named by the leading byte, in bit order; a part left out keeps its old
    /// value.
    /// </summary>
    private static void ReadExtras(ref ReplayReader reader, InputSnapshot input)
    {
        int parts = reader.ReadByte();
        if ((parts & ~FrameCodec.KnownExtras) != 0)
        {
            throw new ReplayFormatException("it holds input this program does not know");
        }
        if ((parts & FrameCodec.ExtraPressPosition) != 0)
        {
            input.PressPosition = new Vector2(reader.ReadFloat(), reader.ReadFloat());
        }
        if ((parts & FrameCodec.ExtraStick) != 0)
        {
            input.Stick = new Vector2(reader.ReadFloat(), reader.ReadFloat());
        }
        if ((parts & FrameCodec.ExtraPad) != 0)
        {
            // A mask with one bit per pad button, the largest value a button set can have.
            int limit = (1 << InputSnapshot.PadButtonCount) - 1;
            input.PadHeld = reader.ReadBounded(limit, "a gamepad button set");
            input.PadPressed = reader.ReadBounded(limit, "a gamepad button set");
        }
    }

    /// <summary>
    /// Checks the running total, since valid differences can still add up to a negative time or one
    /// above 3600 seconds, the same ceiling FrameCodec.TryTicks uses.
    /// </summary>
    private static float FromTicks(long ticks)
    {
        if (ticks < 0 || ticks > 3600L * Hosting.FrameDeltaQuantizer.TicksPerSecond)
        {
            throw new ReplayFormatException($"a frame time of {ticks} ticks is out of range");
        }
        return Hosting.FrameDeltaQuantizer.FromTicks(ticks);
    }

    /// <summary>
    /// The low three bits replace the button state; one further bit selects integer differences or
    /// absolute floats. With neither the pointer stays put, and both together are refused. For
    /// example 0x09 means buttons 1 plus an integer move.
    /// </summary>
    private static void ReadPointer(ref ReplayReader reader, InputSnapshot input)
    {
        int flags = reader.ReadByte();
        if ((flags & ~0x1F) != 0 || (flags & (FrameCodec.PointerIntegerMove | FrameCodec.PointerFloatMove)) == (FrameCodec.PointerIntegerMove | FrameCodec.PointerFloatMove))
        {
            throw new ReplayFormatException("a pointer change is malformed");
        }
        input.PointerButtons = flags & 7;
        if ((flags & FrameCodec.PointerIntegerMove) != 0)
        {
            long x = (long)input.Pointer.X + reader.ReadSigned();
            long y = (long)input.Pointer.Y + reader.ReadSigned();
            // Below 2^24 a float holds each whole number exactly, so the sum converts back without
            // rounding.
            if (Math.Abs(x) >= FrameCodec.MaxIntegerCoordinate || Math.Abs(y) >= FrameCodec.MaxIntegerCoordinate)
            {
                throw new ReplayFormatException("a pointer position is out of range");
            }
            input.Pointer = new Vector2(x, y);
        }
        else if ((flags & FrameCodec.PointerFloatMove) != 0)
        {
            input.Pointer = new Vector2(reader.ReadFloat(), reader.ReadFloat());
        }
    }

    /// <summary>
    /// Updates the listed keys only; the others keep their state from the previous frame.
    /// </summary>
    private void ReadKeys(ref ReplayReader reader, InputSnapshot input)
    {
        int count = reader.ReadBounded(recordedKeyCount, "a key count");
        for (int i = 0; i < count; i++)
        {
            // Key number times 4, plus 2 if held, plus 1 if pressed: 11 is key 2, held and
            // pressed. The limit keeps the number inside keyMap.
            int entry = reader.ReadBounded((recordedKeyCount << 2) - 1, "a key");
            int key = keyMap[entry >> 2];
            // An unknown key's entry has been read by now, so skipping it does not upset the
            // entries after it.
            if (key >= 0)
            {
                input.KeysHeld[key] = (entry & 2) != 0;
                input.KeysPressed[key] = (entry & 1) != 0;
            }
        }
    }

    /// <summary>
    /// Brings the kept digest up to date and returns a copy, so later checkpoints cannot alter one
    /// already given out. With a=1 and b=2 kept, a change of field 1 to b=3 yields a=1 and b=3.
    /// </summary>
    private string[] ReadCheckpoint(ref ReplayReader reader)
    {
        int count = reader.ReadBounded(FrameCodec.MaxDigestFields, "a checkpoint field count");
        int changed = reader.ReadBounded(count, "a changed field count");
        // Resized before the changes are applied, because a change may address any index below the
        // new count; added fields start empty.
        while (digest.Count < count)
        {
            digest.Add("");
        }
        if (digest.Count > count)
        {
            digest.RemoveRange(count, digest.Count - count);
        }
        for (int i = 0; i < changed; i++)
        {
            int index = reader.ReadBounded(count - 1, "a checkpoint field");
            int length = reader.ReadBounded(FrameCodec.MaxDigestFieldBytes, "a checkpoint field length");
            try
            {
                digest[index] = Strict.GetString(reader.ReadBytes(length));
            }
            catch (DecoderFallbackException)
            {
                // Turned into the format error so that bad text is reported like other malformed
                // data.
                throw new ReplayFormatException("a checkpoint holds text that is not UTF-8");
            }
        }
        return [.. digest];
    }

    private void ReadEnd(ref ReplayReader reader)
    {
        int toggles = reader.ReadBounded(MaxPauseToggles, "a pause count");
        int flags = reader.ReadByte();
        if ((flags & ~(FrameCodec.EndCapped | FrameCodec.EndHasCheckpoint | FrameCodec.EndQuit)) != 0)
        {
            throw new ReplayFormatException("its end marker is malformed");
        }
        // Goes through the same kept digest, so it too lists only what changed since the last
        // checkpoint.
        var final = (flags & FrameCodec.EndHasCheckpoint) != 0 ? ReadCheckpoint(ref reader) : null;
        int frames = reader.ReadBounded(int.MaxValue, "a frame count");
        // FramesRead includes repeats, so this catches a stream whose ops add up to another length
        // than recorded.
        if (frames != FramesRead)
        {
            throw new ReplayFormatException($"it says it holds {frames} frames but holds {FramesRead}");
        }
        if (reader.Remaining != 0)
        {
            throw new ReplayFormatException("it has bytes after its end marker");
        }
        // Set last, so a non-null End means the whole marker passed its checks.
        End = new ReplayEnd(toggles, (flags & FrameCodec.EndCapped) != 0, (flags & FrameCodec.EndQuit) != 0, final, frames);
    }

    /// <summary>
    /// Throws on invalid bytes; the default decoder would put in replacement characters and let
    /// damaged text through as a digest value.
    /// </summary>
    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
}
