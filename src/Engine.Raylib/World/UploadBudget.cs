using System.Diagnostics;

namespace Engine.Raylib.World;

/// <summary>
/// Caps the time one frame spends uploading loaded files (textures and meshes decoded from content): an upload that
/// the rate measured so far says would take the frame past its share waits for the next frame, which draws it a frame
/// or so later instead of holding this one. The first upload of a frame always goes, so a single piece bigger than the
/// share still arrives. Art made in code is never held back.
/// </summary>
internal sealed class UploadBudget(Func<long>? clock = null)
{
    /// <summary>Milliseconds of uploads one frame may spend on loaded files.</summary>
    public const double FrameMilliseconds = 4.0;

    // Pieces this small say little about the rate (a call's fixed cost dominates), so they do not teach it.
    private const long LearnFromBytes = 64 * 1024;

    private readonly Func<long> now = clock ?? Stopwatch.GetTimestamp;
    private long spentTicks;

    // A first guess until uploads are measured: a software GL moves about a gigabyte a second.
    private double millisecondsPerByte = 1.0 / (1024 * 1024);

    /// <summary>The most one frame spent, in milliseconds, since this was made.</summary>
    public double WorstFrameMilliseconds { get; private set; }

    /// <summary>Uploads held to a later frame so far.</summary>
    public int Deferred { get; private set; }

    /// <summary>The clock <see cref="Spent"/> measures against (a <see cref="Stopwatch"/> timestamp).</summary>
    public long Now() => now();

    public void BeginFrame() => spentTicks = 0;

    /// <summary>Whether a loaded file's upload of about <paramref name="bytes"/> may go now; false counts it as held back.</summary>
    public bool MayUpload(long bytes)
    {
        double spent = Milliseconds(spentTicks);
        if (spentTicks == 0 || spent + (bytes * millisecondsPerByte) <= FrameMilliseconds)
        {
            return true;
        }
        Deferred++;
        return false;
    }

    /// <summary>Adds the time since <paramref name="started"/> (from <see cref="Now"/>) to this frame's spending, and learns the rate from it.</summary>
    public void Spent(long started, long bytes)
    {
        long ticks = now() - started;
        spentTicks += ticks;
        WorstFrameMilliseconds = Math.Max(WorstFrameMilliseconds, Milliseconds(spentTicks));
        if (bytes >= LearnFromBytes)
        {
            millisecondsPerByte = (0.7 * millisecondsPerByte) + (0.3 * Milliseconds(ticks) / bytes);
        }
    }

    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
