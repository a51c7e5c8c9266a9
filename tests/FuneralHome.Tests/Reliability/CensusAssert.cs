namespace FuneralHome.Tests.Reliability;

internal static class CensusAssert
{
    /// <summary>
    /// No count keeps growing: the lowest value in the last quarter of the run is no higher than the highest before
    /// it plus a little. The floor, because tweens, voices and money icons come and go in bursts, while anything that
    /// is never removed lifts the floor past every earlier peak; the peak, because the game fills up as it goes.
    /// </summary>
    /// <summary>Fewer samples than this say nothing about a trend.</summary>
    public const int MinimumSamples = 8;

    public static void StaysFlat(IReadOnlyList<WorldCensus> samples, string context)
    {
        if (samples.Count < MinimumSamples)
        {
            return;
        }
        int quarter = samples.Count / 4;
        for (int kind = 0; kind < WorldCensus.Names.Length; kind++)
        {
            int earlier = 0;
            int last = int.MaxValue;
            for (int i = 0; i < samples.Count - quarter; i++)
            {
                earlier = Math.Max(earlier, samples[i].Values[kind]);
            }
            for (int i = samples.Count - quarter; i < samples.Count; i++)
            {
                last = Math.Min(last, samples[i].Values[kind]);
            }
            int allowance = Math.Max(2, earlier / 20);
            Assert.True(last <= earlier + allowance,
                $"{context}: the floor of {WorldCensus.Names[kind]} rose to {last}, past the earlier peak {earlier}\nfirst: {samples[0]}\nlast: {samples[^1]}");
        }
    }
}
