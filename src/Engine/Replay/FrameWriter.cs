/*
 * Encodes each frame as its difference from the one before, in one of three forms: a count of
 * identical frames, a single byte for a small change of delta alone, or a flag byte followed by
 * the parts that changed. Write picks the form, and the pointer, key and extras helpers compare
 * the input with the remembered snapshot, which is updated only after they have run. Checkpoints
 * are compared with the last checkpoint instead, however many frames ago it was. Identical frames
 * wait in a counter, so the buffer is complete only after WriteEnd, which must come last.
 */
using System.Text;

namespace Engine.Replay;

/// <summary>Appends frames to a replay's frame stream (see <see cref="FrameCodec"/>), allocating nothing per frame.</summary>
internal sealed class FrameWriter(ReplayBuffer buffer)
{
    private readonly InputSnapshot previous = new();
    private readonly (int Start, int Length)[] previousFields = new (int, int)[FrameCodec.MaxDigestFields];
    private readonly (int Start, int Length)[] fields = new (int, int)[FrameCodec.MaxDigestFields];
    /// <summary>
    /// Scratch space for one field's UTF-8 bytes; GetBytes throws if a field does not fit.
    /// </summary>
    private readonly byte[] fieldBytes = new byte[FrameCodec.MaxDigestFieldBytes];
    private char[] previousDigest = new char[256];
    private int previousDigestLength;
    private int previousFieldCount;
    /// <summary>
    /// Keeps a first frame whose delta is 0 from matching the default previousDelta and being
    /// counted as a repeat.
    /// </summary>
    private bool started;
    private float previousDelta;
    private long previousTicks;
    private int width;
    private int height;
    /// <summary>
    /// Frames already counted in Frames but not yet in the buffer; below MaxRepeat between calls.
    /// </summary>
    private int pendingRepeats;

    public int Frames { get; private set; }

    public ReplayBuffer Buffer => buffer;

    /// <param name="checkpoint">The scene's digest after this frame, when <paramref name="hasCheckpoint"/>.</param>
    public void Write(float delta, InputSnapshot input, int screenWidth, int screenHeight, int pauseToggles, ReadOnlySpan<char> checkpoint, bool hasCheckpoint)
    {
        Frames++;
        // Comparing bits lets a NaN equal itself and keeps 0 and -0 apart, so a repeat reproduces
        // the exact delta.
        bool sameDelta = started && InputSnapshot.SameBits(delta, previousDelta);
        bool samePointer = input.SamePointer(previous);
        bool sameKeys = input.SameKeys(previous);
        bool sameScreen = screenWidth == width && screenHeight == height;
        bool sameExtras = input.SameExtras(previous);
        bool quiet = samePointer && sameKeys && sameScreen && sameExtras && pauseToggles == 0 && !hasCheckpoint;
        if (quiet && sameDelta)
        {
            if (++pendingRepeats == FrameCodec.MaxRepeat)
            {
                FlushRepeats();
            }
            return;
        }
        // The waiting repeats came before this frame, so their byte must precede any of its own.
        FlushRepeats();
        bool ticked = FrameCodec.TryTicks(delta, out long ticks);
        long tickChange = ticks - previousTicks;
        // One byte carries the whole frame here. The snapshot needs no update, because quiet means
        // the input equals it already.
        if (quiet && ticked && tickChange >= FrameCodec.SmallDeltaMin && tickChange <= FrameCodec.SmallDeltaMax)
        {
            buffer.WriteByte((byte)(FrameCodec.SmallDeltaBase + tickChange));
            Remember(delta, ticks);
            return;
        }

        int flags = (sameDelta ? 0 : FrameCodec.HasDelta) | (samePointer ? 0 : FrameCodec.HasPointer) | (sameKeys ? 0 : FrameCodec.HasKeys)
            | (sameScreen ? 0 : FrameCodec.HasScreen) | (pauseToggles == 0 ? 0 : FrameCodec.HasPauses)
            | (hasCheckpoint ? FrameCodec.HasCheckpoint : 0) | (sameExtras ? 0 : FrameCodec.HasExtras);
        // The parts follow in a fixed order that differs from the order the flags are listed in:
        // delta, pointer, keys, screen, pauses, checkpoint, extras.
        buffer.WriteByte((byte)(FrameCodec.Full | flags));
        if (!sameDelta)
        {
            if (ticked)
            {
                // Zigzag folds the sign into the low bit, then one more shift leaves bit 0 clear
                // to mark a tick change. A change of 3 becomes 6, then 12; -3 becomes 5, then 10.
                buffer.WriteVarint((ulong)(((tickChange << 1) ^ (tickChange >> 63)) << 1));
            }
            else
            {
                // A set low bit says the delta has no tick value and follows as a raw float.
                buffer.WriteVarint(1);
                buffer.WriteFloat(delta);
            }
        }
        if (!samePointer)
        {
            WritePointer(input);
        }
        if (!sameKeys)
        {
            WriteKeys(input);
        }
        if (!sameScreen)
        {
            buffer.WriteVarint((ulong)Math.Clamp(screenWidth, 0, FrameCodec.MaxScreenSide));
            buffer.WriteVarint((ulong)Math.Clamp(screenHeight, 0, FrameCodec.MaxScreenSide));
            // The unclamped size is remembered, so a size outside the range is written once and
            // not again on each frame that keeps it.
            width = screenWidth;
            height = screenHeight;
        }
        if (pauseToggles != 0)
        {
            buffer.WriteVarint((ulong)pauseToggles);
        }
        if (hasCheckpoint)
        {
            WriteCheckpoint(checkpoint);
        }
        if (!sameExtras)
        {
            WriteExtras(input);
        }
        previous.CopyFrom(input);
        // A delta without ticks leaves previousTicks alone, so the next tick change counts from
        // the last delta that had them.
        Remember(delta, ticked ? ticks : previousTicks);
    }

    /// <summary>Closes the stream: pauses after the last frame, whether the cap cut it short or the scene quit, and the state at its end.</summary>
    public void WriteEnd(int trailingPauseToggles, bool capped, bool quit, ReadOnlySpan<char> finalCheckpoint, bool hasFinalCheckpoint)
    {
        FlushRepeats();
        buffer.WriteByte(FrameCodec.End);
        buffer.WriteVarint((ulong)trailingPauseToggles);
        buffer.WriteByte((byte)((capped ? FrameCodec.EndCapped : 0) | (quit ? FrameCodec.EndQuit : 0)
            | (hasFinalCheckpoint ? FrameCodec.EndHasCheckpoint : 0)));
        if (hasFinalCheckpoint)
        {
            WriteCheckpoint(finalCheckpoint);
        }
        // The total includes repeated frames, which take no bytes of their own.
        buffer.WriteVarint((ulong)Frames);
    }

    private void Remember(float delta, long ticks)
    {
        started = true;
        previousDelta = delta;
        previousTicks = ticks;
    }

    private void FlushRepeats()
    {
        if (pendingRepeats > 0)
        {
            // The byte's value is the run length, from 1 to MaxRepeat; an empty run writes
            // nothing.
            buffer.WriteByte((byte)pendingRepeats);
            pendingRepeats = 0;
        }
    }

    private void WritePointer(InputSnapshot input)
    {
        int flags = input.PointerButtons;
        var p = input.Pointer;
        var q = previous.Pointer;
        bool moved = !InputSnapshot.SameBits(p.X, q.X) || !InputSnapshot.SameBits(p.Y, q.Y);
        // Integer moves are relative to the old position, so both ends must be whole. From (10,
        // 20) to (13, 18) writes 3 and -2; otherwise the new position is written as two floats.
        bool whole = FrameCodec.IsWhole(p.X) && FrameCodec.IsWhole(p.Y) && FrameCodec.IsWhole(q.X) && FrameCodec.IsWhole(q.Y);
        if (moved)
        {
            flags |= whole ? FrameCodec.PointerIntegerMove : FrameCodec.PointerFloatMove;
        }
        buffer.WriteByte((byte)flags);
        if (!moved)
        {
            return;
        }
        if (whole)
        {
            buffer.WriteSigned((long)p.X - (long)q.X);
            buffer.WriteSigned((long)p.Y - (long)q.Y);
        }
        else
        {
            buffer.WriteFloat(p.X);
            buffer.WriteFloat(p.Y);
        }
    }

    private void WriteExtras(InputSnapshot input)
    {
        bool press = !input.SamePressPosition(previous);
        bool stick = !input.SameStick(previous);
        bool pad = !input.SamePad(previous);
        buffer.WriteByte((byte)((press ? FrameCodec.ExtraPressPosition : 0) | (stick ? FrameCodec.ExtraStick : 0) | (pad ? FrameCodec.ExtraPad : 0)));
        if (press)
        {
            buffer.WriteFloat(input.PressPosition.X);
            buffer.WriteFloat(input.PressPosition.Y);
        }
        if (stick)
        {
            buffer.WriteFloat(input.Stick.X);
            buffer.WriteFloat(input.Stick.Y);
        }
        if (pad)
        {
            buffer.WriteVarint((ulong)input.PadHeld);
            buffer.WriteVarint((ulong)input.PadPressed);
        }
    }

    private void WriteKeys(InputSnapshot input)
    {
        // The count precedes the entries, so a first pass counts the changes and a second writes
        // them, with no list in between.
        int changed = 0;
        for (int i = 0; i < InputSnapshot.KeyCount; i++)
        {
            if (KeyChanged(input, i))
            {
                changed++;
            }
        }
        buffer.WriteVarint((ulong)changed);
        for (int i = 0; i < InputSnapshot.KeyCount; i++)
        {
            if (KeyChanged(input, i))
            {
                // Key index above two state bits: key 5 held and pressed gives 20 + 2 + 1 = 23,
                // and 20 once it is up.
                buffer.WriteVarint((ulong)((i << 2) | (input.KeysHeld[i] ? 2 : 0) | (input.KeysPressed[i] ? 1 : 0)));
            }
        }
    }

    private bool KeyChanged(InputSnapshot input, int i) =>
        input.KeysHeld[i] != previous.KeysHeld[i] || input.KeysPressed[i] != previous.KeysPressed[i];

    private void WriteCheckpoint(ReadOnlySpan<char> digest)
    {
        int count = DigestFields.Split(digest, fields);
        int changed = 0;
        for (int i = 0; i < count; i++)
        {
            if (FieldChanged(digest, i))
            {
                changed++;
            }
        }
        // The field count is written even when no field changed, since a digest that only lost
        // trailing fields differs in nothing else.
        buffer.WriteVarint((ulong)count);
        buffer.WriteVarint((ulong)changed);
        for (int i = 0; i < count; i++)
        {
            if (!FieldChanged(digest, i))
            {
                continue;
            }
            var text = digest.Slice(fields[i].Start, fields[i].Length);
            int length = Encoding.UTF8.GetBytes(text, fieldBytes);
            buffer.WriteVarint((ulong)i);
            buffer.WriteVarint((ulong)length);
            buffer.WriteBytes(fieldBytes.AsSpan(0, length));
        }
        if (previousDigest.Length < digest.Length)
        {
            // The old text is not carried over, as every field has been compared by now and the
            // copy below replaces it. Growth at least doubles: 300 characters after 256 allocates
            // 512.
            previousDigest = new char[Math.Max(digest.Length, previousDigest.Length * 2)];
        }
        digest.CopyTo(previousDigest);
        previousDigestLength = digest.Length;
        previousFieldCount = count;
        // These ranges index into previousDigest, so the two must be replaced together.
        fields.AsSpan(0, count).CopyTo(previousFields);
    }

    /// <summary>
    /// Fields are matched by index and compared by text, so one that merely shifted because an
    /// earlier field grew counts as unchanged. The index test comes first because entries past
    /// previousFieldCount are stale; it also makes the first checkpoint write all its fields.
    /// </summary>
    private bool FieldChanged(ReadOnlySpan<char> digest, int i) =>
        i >= previousFieldCount
        || !digest.Slice(fields[i].Start, fields[i].Length).SequenceEqual(previousDigest.AsSpan(previousFields[i].Start, previousFields[i].Length));
}
