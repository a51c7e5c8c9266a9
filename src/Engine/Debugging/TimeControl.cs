namespace Engine.Debugging;

/// <summary>
/// The debug view's hold on the simulation: pause it while overlays stay live, step it one frame at a time, or run it
/// slower or faster (×0.25 to ×4). A host asks <see cref="Advance"/> before each frame; game time only ever moves
/// through the frames it is told to run, so a recording of the run replays exactly.
/// </summary>
public sealed class TimeControl
{
    private static readonly float[] ScaleSteps = [0.25f, 0.5f, 1f, 2f, 4f];
    private const int NormalScale = 2;

    private int scaleIndex = NormalScale;
    private bool stepPending;

    /// <summary>The time scales offered, slowest first.</summary>
    public static IReadOnlyList<float> Scales => ScaleSteps;

    /// <summary>While set, no frame runs except those <see cref="StepOnce"/> asks for.</summary>
    public bool Paused { get; set; }

    /// <summary>What a frame's real time is multiplied by before the scene steps: 1 unless changed.</summary>
    public float Scale => ScaleSteps[scaleIndex];

    /// <summary>Runs the next frame even while <see cref="Paused"/> (then holds again).</summary>
    public void StepOnce() => stepPending = true;

    /// <summary>The next slower scale, down to ×0.25.</summary>
    public void Slower() => scaleIndex = Math.Max(0, scaleIndex - 1);

    /// <summary>The next faster scale, up to ×4.</summary>
    public void Faster() => scaleIndex = Math.Min(ScaleSteps.Length - 1, scaleIndex + 1);

    /// <summary>Back to ×1, running.</summary>
    public void Reset()
    {
        scaleIndex = NormalScale;
        Paused = false;
        stepPending = false;
    }

    /// <summary>
    /// Whether the host should run a frame now, and with what delta: <paramref name="realDelta"/> scaled, or one
    /// <paramref name="nominalFrame"/> for a single step out of a pause (the real time since is the pause, not a frame).
    /// </summary>
    public bool Advance(float realDelta, float nominalFrame, out float delta)
    {
        if (Paused)
        {
            delta = stepPending ? nominalFrame : 0f;
            bool run = stepPending;
            stepPending = false;
            return run;
        }
        stepPending = false;
        delta = realDelta * Scale;
        return true;
    }
}
