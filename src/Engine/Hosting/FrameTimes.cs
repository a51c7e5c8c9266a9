namespace Engine.Hosting;

/// <summary>
/// Wall time of every frame a host ran, for the figures a run reports: frames per second after a warm-up and the
/// slow-frame percentile. Recording is allocation-free once the list has grown to the run's length.
/// </summary>
public sealed class FrameTimes
{
    private readonly List<double> seconds;

    /// <summary>An empty record with room for <paramref name="expectedFrames"/> frames, so recording them allocates nothing.</summary>
    public FrameTimes(int expectedFrames = 0) => seconds = new List<double>(Math.Max(0, expectedFrames));

    /// <summary>Frames recorded.</summary>
    public int Count => seconds.Count;

    /// <summary>Seconds from the process's start to the end of the first frame, when the host knows it.</summary>
    public double FirstFrameAfterStart { get; set; }

    /// <summary>Records one frame's wall time in seconds.</summary>
    public void Record(double frameSeconds) => seconds.Add(frameSeconds);

    /// <summary>Frames per wall second, leaving out the frames that end within the first <paramref name="warmUpSeconds"/> (loading, compiling).</summary>
    public double FramesPerSecond(double warmUpSeconds = 1.0)
    {
        double elapsed = 0;
        int first = 0;
        while (first < seconds.Count && elapsed + seconds[first] <= warmUpSeconds)
        {
            elapsed += seconds[first];
            first++;
        }
        if (first >= seconds.Count)
        {
            // A run shorter than the warm-up: report what there is.
            first = 0;
        }
        double total = 0;
        for (int i = first; i < seconds.Count; i++)
        {
            total += seconds[i];
        }
        return total > 0 ? (seconds.Count - first) / total : 0;
    }

    /// <summary>The frame time in milliseconds that <paramref name="fraction"/> of the frames stay within (nearest rank).</summary>
    public double PercentileMilliseconds(double fraction)
    {
        if (seconds.Count == 0)
        {
            return 0;
        }
        var sorted = seconds.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(Math.Clamp(fraction, 0, 1) * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)] * 1000.0;
    }
}
