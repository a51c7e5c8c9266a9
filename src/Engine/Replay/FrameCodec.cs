namespace Engine.Replay;

/// <summary>
/// The frame stream of a replay. Each frame is one op byte, most often alone:
/// <list type="bullet">
/// <item>0x00 ends the stream;</item>
/// <item>0x01-0x3F repeats the previous frame that many times (same delta time and input, no events);</item>
/// <item>0x40-0x7F is a frame whose delta differs from the previous by (op - 0x60) ticks and nothing else changed;</item>
/// <item>0x80 | flags is a frame followed by the fields its flags name, in flag order.</item>
/// </list>
/// Delta times that are whole ticks (see <see cref="Hosting.FrameDeltaQuantizer"/>) travel as tick differences, any
/// other as the exact float. A frame is what the scene saw: its input, the window size and pauses before its step.
/// </summary>
internal static class FrameCodec
{
    public const byte End = 0x00;
    public const int MaxRepeat = 0x3F;
    public const byte SmallDeltaBase = 0x60;
    public const int SmallDeltaMin = -32;
    public const int SmallDeltaMax = 31;
    public const byte Full = 0x80;

    public const int HasDelta = 0x01;
    public const int HasPointer = 0x02;
    public const int HasKeys = 0x04;
    public const int HasScreen = 0x08;
    public const int HasPauses = 0x10;
    public const int HasCheckpoint = 0x20;
    public const int HasExtras = 0x40;
    public const int KnownFlags = 0x7F;

    /// <summary>What an extras field holds (format 2 on): a byte of these, then each named part in this order.</summary>
    public const int ExtraPressPosition = 0x01;
    public const int ExtraStick = 0x02;
    public const int ExtraPad = 0x04;
    public const int KnownExtras = 0x07;

    public const int PointerIntegerMove = 0x08;
    public const int PointerFloatMove = 0x10;

    public const int EndCapped = 0x01;
    public const int EndHasCheckpoint = 0x02;
    public const int EndQuit = 0x04;

    public const int MaxScreenSide = 1 << 16;
    public const int MaxDigestFields = 256;
    public const int MaxDigestFieldBytes = 4096;

    /// <summary>Pointer coordinates within this range that are whole numbers travel as integer differences.</summary>
    public const float MaxIntegerCoordinate = 1 << 24;

    public static bool TryTicks(float delta, out long ticks)
    {
        ticks = 0;
        if (!(delta >= 0f) || delta > 3600f)
        {
            return false;
        }
        ticks = (long)Math.Round(delta * (double)Hosting.FrameDeltaQuantizer.TicksPerSecond);
        return InputSnapshot.SameBits(Hosting.FrameDeltaQuantizer.FromTicks(ticks), delta);
    }

    /// <summary>A whole number that survives a trip through an integer (so not negative zero).</summary>
    public static bool IsWhole(float v) =>
        MathF.Abs(v) < MaxIntegerCoordinate && v == MathF.Floor(v) && !(v == 0f && float.IsNegative(v));
}
