using System.Diagnostics;
using System.Globalization;
using Engine.Hosting;

namespace Bench.Frames;

/// <summary>Per-frame times and allocations of one measured stretch, kept in arrays sized up front so recording allocates nothing.</summary>
internal sealed class FrameSamples(int capacity)
{
    private readonly double[] milliseconds = new double[capacity];
    private readonly long[] bytes = new long[capacity];

    public int Count { get; private set; }

    /// <summary>Steps the host <paramref name="frames"/> times, timing each step and counting what it allocated on this thread.</summary>
    public static FrameSamples Step(HeadlessHost host, int frames)
    {
        var samples = new FrameSamples(frames);
        for (int i = 0; i < frames; i++)
        {
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.Step();
            long end = Stopwatch.GetTimestamp();
            samples.Add(Stopwatch.GetElapsedTime(start, end).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - bytesBefore);
        }
        return samples;
    }

    public double TotalMilliseconds { get; private set; }

    public void Add(double frameMilliseconds, long allocatedBytes)
    {
        milliseconds[Count] = frameMilliseconds;
        bytes[Count] = allocatedBytes;
        TotalMilliseconds += frameMilliseconds;
        Count++;
    }

    public double Percentile(double p) => Stats.Percentile(milliseconds.AsSpan(0, Count), p);

    public double MedianBytes => Stats.Median(bytes[..Count].Select(b => (double)b));

    public double MeanBytes => Count == 0 ? 0 : (double)Sum(bytes.AsSpan(0, Count)) / Count;

    public long MaxBytes => Count == 0 ? 0 : bytes[..Count].Max();

    /// <summary>Frames that allocated anything at all.</summary>
    public int AllocatingFrames
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Count; i++)
            {
                if (bytes[i] > 0)
                {
                    n++;
                }
            }
            return n;
        }
    }

    private static long Sum(ReadOnlySpan<long> values)
    {
        long sum = 0;
        foreach (long v in values)
        {
            sum += v;
        }
        return sum;
    }
}

internal static class Stats
{
    /// <summary>Nearest-rank percentile (p in 0..1) of a copy of <paramref name="values"/>.</summary>
    public static double Percentile(ReadOnlySpan<double> values, double p)
    {
        if (values.IsEmpty)
        {
            return double.NaN;
        }
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    /// <summary>The middle value, or the mean of the two middle values.</summary>
    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0)
        {
            return double.NaN;
        }
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    /// <summary>"median (min–max)" of several runs.</summary>
    public static string Spread(IReadOnlyCollection<double> values, string format)
    {
        string F(double v) => v.ToString(format, CultureInfo.InvariantCulture);
        return values.Count == 1 ? F(values.First()) : $"{F(Median(values))} ({F(values.Min())}–{F(values.Max())})";
    }
}
