/*
 * Compares frame time and allocation with and without a replay recorder, then records an hour of
 * play to find its size. Measure and RecordHour both get their scene from Build, so the two sides
 * differ only in the recorder. Build hands over a live scene that its caller must dispose. Run
 * alternates the two kinds of measurement, condenses them through Stats and prints a table
 * followed by the hour's totals.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Replay;

namespace Bench.Frames;

/// <summary>
/// What recording a run costs: the shipped scene headless with the autopilot, each frame timed with and without a
/// recorder (runs alternate, so load drifts hit both alike), the bytes a recorded frame allocates, and the size of a
/// recorded simulated hour. The autopilot moves the pointer nearly every frame, so the size is a busy player's.
/// </summary>
internal static class RecordingCostRunner
{
    private const float FrameSeconds = 1f / 60f;

    public static int Run(int runs, double warmup, double seconds, int seed)
    {
        Console.WriteLine($"Recording cost, shipped scene, autopilot playing; {runs} runs each way, {warmup:0} s settling then {seconds:0} s measured.");
        // The result is thrown away: this run takes the cost of compiling the code, which would
        // otherwise land on the first plain run.
        Measure(recorded: false, warmup, 1, seed);
        var plain = new List<(double Median, double Bytes)>();
        var recorded = new List<(double Median, double Bytes)>();
        for (int r = 0; r < runs; r++)
        {
            plain.Add(Measure(recorded: false, warmup, seconds, seed));
            recorded.Add(Measure(recorded: true, warmup, seconds, seed));
        }
        // Passed to the table rows so that decimals print with a point on any machine.
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine("| | frame median ms | bytes/frame mean |");
        Console.WriteLine("|---|---|---|");
        Console.WriteLine(string.Create(c, $"| not recorded | {Stats.Spread([.. plain.Select(x => x.Median)], "0.0000")} | {Stats.Spread([.. plain.Select(x => x.Bytes)], "0.0")} |"));
        Console.WriteLine(string.Create(c, $"| recorded | {Stats.Spread([.. recorded.Select(x => x.Median)], "0.0000")} | {Stats.Spread([.. recorded.Select(x => x.Bytes)], "0.0")} |"));

        var (bytes, frames, wall) = RecordHour(seed);
        Console.WriteLine(string.Create(c, $"One simulated hour recorded: {frames} frames, {bytes} bytes of frames ({bytes / 1024.0:0.0} KB, {bytes / (double)frames:0.00} bytes a frame) in {wall:0.00} s."));
        return 0;
    }

    /// <summary>
    /// Autoplay is started and the recorder attached before any step is taken, so a recording
    /// covers the run from its first frame. The caller owns the returned scene.
    /// </summary>
    private static (Scene Scene, HeadlessHost Host) Build(int seed, bool recorded)
    {
        var scene = new Scene(new SceneOptions { Name = "RecordingBench", Seed = seed, LogSinks = [new MemoryLogSink()] });
        var entry = new FuneralHomeEntry();
        var opened = ((ISceneEntry)entry).Open(scene);
        var input = new ScriptedInput();
        scene.Input = input;
        opened.StartAutoplay(input);
        var host = new HeadlessHost(scene, FrameSeconds);
        if (recorded)
        {
            // The header carries the scene name, content hash and seed, which identify the run
            // that the recorded frames belong to.
            var header = new ReplayHeader { Program = "bench", SceneName = entry.Name, ContentHash = ((ISceneEntry)entry).ContentHash, Seed = seed };
            host.Recorder = new ReplayRecorder(scene, header, opened.WriteStateDigest);
        }
        return (scene, host);
    }

    private static (double Median, double Bytes) Measure(bool recorded, double warmup, double seconds, int seed)
    {
        var (scene, host) = Build(seed, recorded);
        using (scene)
        {
            // The recorder, when there is one, is already working during the settling time, so its
            // start-up is not part of the sample.
            host.RunSeconds(warmup);
            // Rounds up to whole frames: 60 seconds give 3600.
            int frames = (int)Math.Ceiling(seconds / FrameSeconds);
            var samples = FrameSamples.Step(host, frames);
            return (samples.Percentile(0.5), samples.MeanBytes);
        }
    }

    /// <summary>
    /// Needs no settling, because it looks at the total size and not at single frames. An hour at
    /// 60 frames a second is about 216,000 frames.
    /// </summary>
    private static (long Bytes, int Frames, double WallSeconds) RecordHour(int seed)
    {
        var (scene, host) = Build(seed, recorded: true);
        using (scene)
        {
            // Started after Build, so the time covers the stepping and leaves out loading the
            // scene.
            var wall = Stopwatch.StartNew();
            host.RunSeconds(3600);
            // The totals are read into the tuple before the using block disposes the scene.
            return (host.Recorder!.Bytes, host.Recorder.Frames, wall.Elapsed.TotalSeconds);
        }
    }
}
