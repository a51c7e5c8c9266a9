namespace Engine.Hosting;

/// <summary>Steps a scene at a fixed frame time as fast as it can, with no window.</summary>
public sealed class HeadlessHost(Scene scene, float frameSeconds = 1f / 60f)
{
    /// <summary>The scene stepped.</summary>
    public Scene Scene { get; } = scene;

    /// <summary>Seconds of game time per frame (default 1/60).</summary>
    public float FrameSeconds { get; } = frameSeconds > 0f
        ? frameSeconds
        : throw new ArgumentOutOfRangeException(nameof(frameSeconds), frameSeconds, "A frame must last more than zero seconds.");

    /// <summary>Frames stepped so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>When set, every frame is stepped through it and so recorded.</summary>
    public Replay.ReplayRecorder? Recorder { get; set; }

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        if (Recorder is { } recorder)
        {
            recorder.Step(FrameSeconds);
        }
        else
        {
            Scene.Step(FrameSeconds);
        }
        FramesRun++;
    }

    /// <summary>Runs <paramref name="frames"/> frames, or fewer if the scene asks to quit.</summary>
    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames && !Scene.QuitRequested; i++)
        {
            Step();
        }
    }

    /// <summary>Runs frames until <paramref name="simulatedSeconds"/> of frame time have passed, or the scene asks to quit.</summary>
    public void RunSeconds(double simulatedSeconds) => RunFrames(FramesFor(simulatedSeconds));

    /// <summary>How many frames <see cref="RunSeconds"/> runs for <paramref name="simulatedSeconds"/>.</summary>
    public int FramesFor(double simulatedSeconds) => (int)Math.Ceiling((simulatedSeconds / FrameSeconds) - 1e-9);

    /// <summary>Runs frames until <paramref name="condition"/> holds; returns false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            if (Scene.QuitRequested)
            {
                return false;
            }
            Step();
        }
        return condition();
    }
}
