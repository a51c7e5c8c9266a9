using System.Diagnostics;

namespace Engine.Raylib.World;

/// <summary>
/// Caps the time one frame spends uploading loaded files (textures and meshes decoded from content): once a frame
/// has spent its share, further such uploads wait for the next frame, which draws them a frame or so later instead
/// of holding this one. Art made in code is never held back.
/// </summary>
internal sealed class UploadBudget
{
    /// <summary>Milliseconds of uploads one frame may spend on loaded files.</summary>
    public const double FrameMilliseconds = 4.0;

    private long spentTicks;

    /// <summary>The most one frame spent, in milliseconds, since this was made (for the bench and tests).</summary>
    public double WorstFrameMilliseconds { get; private set; }

    /// <summary>Uploads held to a later frame so far.</summary>
    public int Deferred { get; private set; }

    public void BeginFrame() => spentTicks = 0;

    /// <summary>Whether a loaded file may be uploaded now; false counts it as held back.</summary>
    public bool MayUpload()
    {
        if (Milliseconds(spentTicks) < FrameMilliseconds)
        {
            return true;
        }
        Deferred++;
        return false;
    }

    /// <summary>Adds the time since <paramref name="started"/> (a <see cref="Stopwatch"/> timestamp) to this frame's spending.</summary>
    public void Spent(long started)
    {
        spentTicks += Stopwatch.GetTimestamp() - started;
        WorstFrameMilliseconds = Math.Max(WorstFrameMilliseconds, Milliseconds(spentTicks));
    }

    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
