using Engine;
using Engine.Hosting;
using Engine.Input;

namespace Bench.Frames;

/// <summary>What one headless run of a scale measured.</summary>
internal sealed record HeadlessRun(
    FrameScale Scale,
    double MedianMs,
    double P99Ms,
    double MedianBytes,
    double MeanBytes,
    long MaxBytes,
    int AllocatingFrames,
    int Frames,
    double SimulatedPerWall,
    int Burials,
    int Guests,
    int LogProblems);

/// <summary>
/// Builds the real funeral home headless at one scale with the autopilot playing, lets it settle, then times every
/// frame and counts the managed bytes it allocates.
/// </summary>
internal static class HeadlessFrameRunner
{
    public const float FrameSeconds = 1f / 60f;

    public static HeadlessRun Run(FrameScale scale, double warmupSeconds, double measureSeconds, int seed)
    {
        var content = scale.Content();
        var log = new ProblemCountingSink();
        using var scene = new Scene(new SceneOptions { Name = "FrameBench", Seed = seed, LogSinks = [log] });
        var world = FuneralHomeScene.Build(scene, content, FrameScale.OpenGravesSave(content));
        var input = new ScriptedInput();
        scene.Input = input;
        scene.CreateObject("Autopilot").AddComponent<Autopilot>().Drive(input);
        var host = new HeadlessHost(scene, FrameSeconds);
        host.RunSeconds(warmupSeconds);
        int burialsBefore = world.Burials;

        int frames = (int)Math.Ceiling(measureSeconds / FrameSeconds);
        var samples = FrameSamples.Step(host, frames);
        scene.Quit();
        return new HeadlessRun(
            scale,
            samples.Percentile(0.5),
            samples.Percentile(0.99),
            samples.MedianBytes,
            samples.MeanBytes,
            samples.MaxBytes,
            samples.AllocatingFrames,
            frames,
            frames * FrameSeconds / (samples.TotalMilliseconds / 1000.0),
            world.Burials - burialsBefore,
            world.Guests(scene),
            log.Problems);
    }

    /// <summary>Keeps the console quiet but counts warnings and errors, which a healthy run should not have.</summary>
    private sealed class ProblemCountingSink : ILogSink
    {
        public int Problems { get; private set; }

        public void Write(LogLevel level, string message)
        {
            if (level >= LogLevel.Warning)
            {
                Problems++;
                if (Problems <= 3)
                {
                    Console.Error.WriteLine($"[{level}] {message}");
                }
            }
        }
    }
}
