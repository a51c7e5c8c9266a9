using System.Globalization;
using FuneralHome.Tests.SceneBuilding;
using Xunit.Abstractions;

namespace FuneralHome.Tests.Reliability;

/// <summary>
/// The autopilot plays for a long time: object counts and the managed memory left after a full collection stay
/// flat, the world's rules hold every simulated minute, and the data folder does not grow without bound.
/// </summary>
[Collection(HeapMeasuringCollection.Name)]
public sealed class SoakTests(ITestOutputHelper output)
{
    // Long enough for the autopilot to have bought every grave: the yard fills up until then.
    private const int WarmUpSeconds = 120;

    // Often enough that even the short CI run takes enough samples for the flatness check to mean something.
    private const int SampleSeconds = 15;

    [Fact]
    public void AutopilotPlaysForHoursWithFlatCountsAndMemory()
    {
        int seconds = Math.Max(LongRuns.SoakSeconds, 4 * WarmUpSeconds);
        int seed = LongRuns.Seed(16);
        using var played = new PlayedWorld(seed);
        played.AddAutopilot();
        var census = new List<WorldCensus>();

        played.Host.RunSeconds(WarmUpSeconds);
        long startMemory = CollectedMemory();
        var startCensus = WorldCensus.Take(played.Scene);
        int startBurials = played.World.Burials;
        Report($"after {WarmUpSeconds} s warm-up", startCensus, startMemory, played);

        for (int at = WarmUpSeconds + SampleSeconds; at <= seconds; at += SampleSeconds)
        {
            played.Host.RunSeconds(SampleSeconds);
            string? broken = WorldInvariants.Broken(played);
            Assert.True(broken is null, $"seed {seed}, {at} s: {broken}");
            census.Add(WorldCensus.Take(played.Scene));
            if (at % 3600 == 0)
            {
                Report($"at {at} s", census[^1], CollectedMemory(), played);
            }
        }
        Assert.True(census.Count >= CensusAssert.MinimumSamples, $"only {census.Count} samples: the flatness check would not run");

        long endMemory = CollectedMemory();
        Report($"at {seconds} s", census[^1], endMemory, played);
        Assert.True(played.World.Burials > startBurials, "the autopilot buried no one: the soak tested nothing");
        CensusAssert.StaysFlat(census, $"seed {seed}");
        // Memory left after a full collection: a leak of even one small object per frame would add megabytes an hour.
        Assert.True(endMemory <= startMemory + (2 * 1024 * 1024) + (startMemory / 10),
            $"managed memory grew from {startMemory / 1024} KB to {endMemory / 1024} KB");
        foreach (var file in Directory.EnumerateFiles(played.Folder))
        {
            Assert.True(new FileInfo(file).Length < 1024 * 1024, $"'{Path.GetFileName(file)}' grew to {new FileInfo(file).Length} bytes");
        }
    }

    private static long CollectedMemory()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private void Report(string when, WorldCensus census, long memory, PlayedWorld played)
    {
        var files = string.Join(", ", Directory.EnumerateFiles(played.Folder)
            .Select(f => $"{Path.GetFileName(f)} {new FileInfo(f).Length} B"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{when}: {census}; managed memory {memory / 1024.0:0} KB; burials {played.World.Burials}, guests leaving {played.Scene.Singletons.Get<Exit>()?.GuestsLeaving}, graves bought {played.World.Unlocked}, money {played.World.Money}; sounds played {(played.Scene.Audio.Backend as Engine.Audio.RecordingAudioBackend)?.PlayedCount}; files: {files}"));
    }
}
