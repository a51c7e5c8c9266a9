using System.Diagnostics;

namespace Engine.Raylib;

/// <summary>
/// Whether a frame needs a new picture. While the scene stands still (paused in the background, or its clock stopped
/// behind a menu with nothing moving in real time) the window keeps the picture it shows: it draws again after input
/// or a resize, for a short settling time after either (so hover and press feedback plays at full rate), and
/// otherwise only at a low rate, which also repaints a window the desktop uncovered.
/// </summary>
internal sealed class IdleRedraw
{
    /// <summary>Full-rate drawing after the last input, or after the scene came to rest.</summary>
    public const double SettleSeconds = 0.5;

    private readonly double idlePeriod;
    private readonly long started = Stopwatch.GetTimestamp();
    private double lastLively = double.NegativeInfinity;
    private double lastDrawn = double.NegativeInfinity;

    /// <summary>A policy drawing <paramref name="idleFrameRate"/> pictures a second at rest (at least one).</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="idleFrameRate"/> is below 1.</exception>
    public IdleRedraw(int idleFrameRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(idleFrameRate, 1);
        idlePeriod = 1.0 / idleFrameRate;
    }

    /// <summary>True while a scene shows nothing that moves by itself: paused, or its clock stopped with no real-time tween running.</summary>
    public static bool IsStill(Scene scene) =>
        scene.IsPaused || (scene.Clock.TimeScale == 0f && !scene.Tweens.AnyRunningInRealTime);

    /// <summary>Decides for a frame now (the policy's own clock).</summary>
    public bool ShouldDraw(bool still, bool lively) => ShouldDraw(Stopwatch.GetElapsedTime(started).TotalSeconds, still, lively);

    /// <summary>
    /// Decides for a frame at <paramref name="now"/> seconds: <paramref name="still"/> when nothing moves by itself,
    /// <paramref name="lively"/> when input, a resize or a capture asks for a picture.
    /// </summary>
    public bool ShouldDraw(double now, bool still, bool lively)
    {
        if (!still || lively)
        {
            lastLively = now;
        }
        bool draw = now - lastLively < SettleSeconds || now - lastDrawn >= idlePeriod;
        if (draw)
        {
            lastDrawn = now;
        }
        return draw;
    }

    /// <summary>
    /// Sleeps out the rest of a frame that drew nothing (presenting is what paces a drawn frame), so a held frame
    /// costs no more than its step.
    /// </summary>
    public static void WaitOut(long frameStart, int targetFps)
    {
        double period = 1.0 / (targetFps > 0 ? targetFps : 60);
        double left = period - Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
        if (left > 0.0005)
        {
            // The window's own wait spins through the last part of each wait; a plain sleep costs nothing.
#pragma warning disable RS0030
            Thread.Sleep(TimeSpan.FromSeconds(left));
#pragma warning restore RS0030
        }
    }
}
