/*
 * Measures the game in a real window and prints one table row per scale. For each run a fresh
 * scene is built, warmed up and timed, along with a replay of its own draws and a version drawing
 * every enabled mesh. All three go through the same timing loop, which takes a delegate that
 * produces one frame and returns its presenting time. The runs share one window, which stays open
 * until every scale is done.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Input;
using Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Bench.Frames;

/// <summary>Per-frame figures of one windowed stretch (the game, or the raw Raylib reference).</summary>
internal sealed record WindowedRun(double Fps, double FrameMs, double FrameP99Ms, double EngineMs, double EngineP99Ms,
    double MainThreadCpuMs, double ProcessCpuMs, double MedianBytes, double MeanBytes);

/// <summary>
/// The funeral home in a real window (run it under Xvfb): frames per second with no frame cap, the engine's own time per
/// frame (update and draw submission: the frame minus presenting), CPU time of the main thread and of the whole process,
/// beside raw Raylib replaying the game's own draws in the same window (for the overhead ratio) and a naive renderer
/// drawing every enabled mesh.
/// </summary>
internal static class WindowedRunner
{
    /// <summary>
    /// Needs at least one scale and one run, as the first of each is indexed directly. Returns 1
    /// when no display can be opened, before any window exists, and 0 once all rows are printed.
    /// </summary>
    public static int Run(List<FrameScale> scales, int runs, double warmup, double seconds, int seed, int multisampling)
    {
        if (!DisplayProbe.TryOpenDisplay(out string problem))
        {
            Console.Error.WriteLine($"frames --windowed: no display ({problem}); run it under xvfb-run -a -s \"-screen 0 1280x1024x24\".");
            return 1;
        }
        var options = new DesktopHostOptions { Title = "Funeral Home frame bench", Width = 540, Height = 960, TargetFps = 0, Multisampling = multisampling };
        DesktopHost.OpenWindow(options);
        try
        {
            Console.WriteLine($"Windowed at {RL.GetScreenWidth()}×{RL.GetScreenHeight()}, {(multisampling > 0 ? $"{multisampling}× multisampling" : "no multisampling")}, no frame cap; {runs} runs per scale, {warmup:0} s settling then {seconds:0} s measured.");
            Console.WriteLine("Engine ms = update and draw submission (frame minus presenting). Same-picture reference = the Raylib calls of one frame of the game (world and UI, after culling and batching) replayed through raw Raylib; runs alternate which of the two goes first.");
            Console.WriteLine("CPU-s/s = process CPU time (every thread) over wall time, uncapped; `--player` gives the capped figures a player's machine pays.");
            Console.WriteLine("Overhead = the game's main-thread CPU per frame over the same-picture reference's. Every-mesh reference = every enabled mesh drawn one at a time, as a naive renderer would.");
            Console.WriteLine();
            Console.WriteLine("| scale | FPS | frame ms median (p99) | engine ms median (p99) | main-thread CPU ms | process CPU ms | CPU-s/s | bytes/frame median (mean) | draws | triangles | same-picture FPS | same-picture main-thread CPU ms | overhead ratio | every-mesh FPS | every-mesh draws |");
            Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|");
            // The return value is unused. Running the first scale headless beforehand means code
            // it shares with the windowed runs has already been through the JIT before the first
            // measured row.
            HeadlessFrameRunner.Run(scales[0], 2, 1, seed);
            foreach (var scale in scales)
            {
                var results = new List<WindowedRunSet>();
                for (int r = 0; r < runs; r++)
                {
                    // Even runs time the game first and odd runs the reference: with three runs
                    // the order is game, reference, game. Drift within a run, such as a warming
                    // CPU, then does not always favour the same side.
                    results.Add(RunOnce(scale, warmup, seconds, seed, multisampling, referenceFirst: r % 2 == 1));
                }
                // The ratio is taken within each run and only then summarised, so both halves come
                // from the same scene and nearly the same moment. Game 1.2 ms over reference 0.8
                // ms gives 1.5.
                var ratios = results.Select(x => x.Game.MainThreadCpuMs / x.Reference.MainThreadCpuMs).ToList();
                string S(IEnumerable<double> v, string format) => Stats.Spread([.. v], format);
                var game = results.Select(x => x.Game).ToList();
                // CPU-s/s is process CPU per frame times frames per second: 8 ms at 250 FPS is
                // 2000 ms of CPU each second, printed as 2.00, or two cores kept busy. The
                // every-mesh draw count comes from the first run alone, not a spread.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {scale.Name} | {S(game.Select(x => x.Fps), "0")} | {S(game.Select(x => x.FrameMs), "0.00")} ({S(game.Select(x => x.FrameP99Ms), "0.00")}) | {S(game.Select(x => x.EngineMs), "0.00")} ({S(game.Select(x => x.EngineP99Ms), "0.00")}) | {S(game.Select(x => x.MainThreadCpuMs), "0.00")} | {S(game.Select(x => x.ProcessCpuMs), "0.00")} | {S(game.Select(x => x.ProcessCpuMs * x.Fps / 1000), "0.00")} | {S(game.Select(x => x.MedianBytes), "0")} ({S(game.Select(x => x.MeanBytes), "0")}) | {S(results.Select(x => (double)x.Draws), "0")} | {S(results.Select(x => (double)x.Triangles), "0")} | {S(results.Select(x => x.Reference.Fps), "0")} | {S(results.Select(x => x.Reference.MainThreadCpuMs), "0.00")} | {S(ratios, "0.00")} | {S(results.Select(x => x.EveryMesh.Fps), "0")} | {results[0].EveryMeshDraws} |"));
            }
        }
        finally
        {
            DesktopHost.CloseWindow();
        }
        return 0;
    }

    /// <summary>
    /// Draws and Triangles describe a single game frame taken after the warm-up, not an average
    /// over the measured stretch.
    /// </summary>
    private sealed record WindowedRunSet(WindowedRun Game, WindowedRun Reference, WindowedRun EveryMesh, int Draws, int Triangles, int EveryMeshDraws);

    /// <summary>
    /// Builds its own scene and renderer, so no game state carries over between runs.
    /// </summary>
    private static WindowedRunSet RunOnce(FrameScale scale, double warmup, double seconds, int seed, int multisampling, bool referenceFirst)
    {
        var content = scale.Content();
        using var scene = new Scene(new SceneOptions { Name = "FrameBench", Seed = seed, LogSinks = [] });
        FuneralHomeScene.Build(scene, content, FrameScale.OpenGravesSave(content));
        var input = new ScriptedInput();
        scene.Input = input;
        scene.CreateObject("Autopilot").AddComponent<Autopilot>().Drive(input);
        using var renderer = new RaylibRenderer { Multisampling = multisampling };
        scene.Renderer = renderer;
        scene.Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
        // Warm-up is counted in steps, 60 per requested second, not in wall time: 2.5 gives 150
        // steps, however fast the uncapped window gets through them.
        for (int i = 0; i < warmup * 60; i++)
        {
            scene.Step(HeadlessFrameRunner.FrameSeconds);
        }
        // Created after the warm-up so that it works from the settled scene. The callback lets it
        // advance the game by a frame itself.
        using var reference = new SamePictureReferenceScene(renderer, () => scene.Step(HeadlessFrameRunner.FrameSeconds));
        var counts = renderer.LastDrawCounts;
        // Also a frame count, so the real duration depends on speed: 5 gives 300 frames. At least
        // 2 are needed, because the every-mesh pass halves this number and averaging an empty
        // array throws.
        int frames = (int)(seconds * 60);
        WindowedRun MeasureGame() => Measure(frames, () =>
        {
            scene.Step(HeadlessFrameRunner.FrameSeconds);
            return renderer.LastPresentTime;
        });
        WindowedRun MeasureReference()
        {
            // These 60 frames are drawn but not timed, so the reference gets a settling period of
            // its own as the game did.
            for (int i = 0; i < 60; i++)
            {
                reference.DrawFrame();
            }
            return Measure(frames, () =>
            {
                reference.DrawFrame();
                return reference.LastPresentTime;
            });
        }
        WindowedRun game, raw;
        if (referenceFirst)
        {
            raw = MeasureReference();
            game = MeasureGame();
        }
        else
        {
            game = MeasureGame();
            raw = MeasureReference();
        }
        // Set up only after the other two are timed, so its cost stays out of their figures.
        using var everyMesh = new EveryMeshReferenceScene(scene, renderer);
        for (int i = 0; i < 60; i++)
        {
            everyMesh.DrawFrame();
        }
        // Half the frames are enough for a slow baseline, and the results stay comparable because
        // they are per frame or per second.
        var naive = Measure(frames / 2, () =>
        {
            everyMesh.DrawFrame();
            return everyMesh.LastPresentTime;
        });
        // Comes after the last measurement, since the timed delegates use the scene. Disposal then
        // runs in reverse order of declaration: both references, the renderer, the scene.
        scene.Quit();
        return new WindowedRunSet(game, raw, naive, counts.DrawCalls, counts.Triangles, everyMesh.DrawCount);
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="frame"/>, which returns the time it spent presenting.</summary>
    private static WindowedRun Measure(int frames, Func<TimeSpan> frame)
    {
        // Allocated before the loop so that storing samples adds nothing to the bytes counted per
        // frame.
        var wall = new double[frames];
        var engine = new double[frames];
        var cpu = new double[frames];
        var bytes = new double[frames];
        var process = Process.GetCurrentProcess();
        var processCpuStart = process.TotalProcessorTime;
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            // The readings are nested, with allocation outermost, then thread CPU, then wall time
            // closest to the frame, so the wall figure excludes the cost of the other two. Only
            // allocations on this thread are counted.
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            double cpuBefore = ThreadClock.Milliseconds();
            long t0 = Stopwatch.GetTimestamp();
            var present = frame();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            // ThreadClock returns NaN where it has no reading, and the difference is then NaN too.
            cpu[i] = ThreadClock.Milliseconds() - cpuBefore;
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            wall[i] = ms;
            // A 4.0 ms frame that spent 2.5 ms presenting leaves 1.5 ms for the engine.
            engine[i] = ms - present.TotalMilliseconds;
        }
        double total = Stopwatch.GetElapsedTime(start).TotalSeconds;
        // Process caches what it has read, so it is refreshed before the second reading.
        process.Refresh();
        double processCpu = (process.TotalProcessorTime - processCpuStart).TotalMilliseconds / frames;
        // FPS comes from total time while frame time is a median, so they need not be reciprocals:
        // a few long stalls lower the first and barely move the second.
        return new WindowedRun(frames / total, Stats.Median(wall), Stats.Percentile(wall, 0.99), Stats.Median(engine),
            Stats.Percentile(engine, 0.99), Stats.Median(cpu), processCpu, Stats.Median(bytes), bytes.Average());
    }
}
