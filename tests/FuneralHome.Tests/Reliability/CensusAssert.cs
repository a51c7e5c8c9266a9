namespace FuneralHome.Tests.Reliability;

internal static class CensusAssert
{
    /// <summary>
    /// No count keeps growing: the highest value in the last quarter of the run is no higher than the highest in the
    /// quarter before it plus a little (guests, coffins and money icons come and go in bursts).
    /// </summary>
    public static void StaysFlat(IReadOnlyList<WorldCensus> samples, string context)
    {
        if (samples.Count < 8)
        {
            return;
        }
        int quarter = samples.Count / 4;
        for (int kind = 0; kind < WorldCensus.Names.Length; kind++)
        {
            int earlier = 0;
            int last = 0;
            for (int i = samples.Count - (2 * quarter); i < samples.Count - quarter; i++)
            {
                earlier = Math.Max(earlier, samples[i].Values[kind]);
            }
            for (int i = samples.Count - quarter; i < samples.Count; i++)
            {
                last = Math.Max(last, samples[i].Values[kind]);
            }
            int allowance = Math.Max(3, earlier / 10);
            Assert.True(last <= earlier + allowance,
                $"{context}: {WorldCensus.Names[kind]} grew from at most {earlier} to {last}\nfirst: {samples[0]}\nlast: {samples[^1]}");
        }
    }
}
