namespace Engine.Rendering;

/// <summary>
/// Finds the default multisampling for this machine on the first frames: it starts at 4×, times a stretch of frames
/// after a settling spell, and steps down (4 → 2 → 0) while the frame rate stays under the target.
/// </summary>
public sealed class MultisamplingProbe(double targetFps = 60, int settleFrames = 30, int measureFrames = 90)
{
    // A little slack: a machine that holds 58 frames a second under vertical sync is holding its 60.
    private const double Slack = 0.95;

    private int frames;
    private double measured;

    /// <summary>The setting to draw with now.</summary>
    public int Samples { get; private set; } = 4;

    /// <summary>True once the setting is final.</summary>
    public bool Done { get; private set; }

    /// <summary>Frames per second of the last stretch timed.</summary>
    public double LastFps { get; private set; }

    /// <summary>Counts one frame of <paramref name="frameSeconds"/>; true when it changed <see cref="Samples"/> or finished.</summary>
    public bool Record(double frameSeconds)
    {
        if (Done)
        {
            return false;
        }
        frames++;
        if (frames <= settleFrames)
        {
            return false;
        }
        measured += frameSeconds;
        if (frames < settleFrames + measureFrames)
        {
            return false;
        }
        LastFps = measured > 0 ? measureFrames / measured : double.PositiveInfinity;
        frames = 0;
        measured = 0;
        if (LastFps >= targetFps * Slack || Samples == 0)
        {
            Done = true;
            return true;
        }
        Samples = Samples == 4 ? 2 : 0;
        return true;
    }
}
