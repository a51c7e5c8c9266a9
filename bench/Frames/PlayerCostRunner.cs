using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Engine;
using Engine.Input;
using Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Bench.Frames;

/// <summary>What one stretch of the game in its own window cost: CPU seconds per wall second and the frames it ran.</summary>
internal sealed record PlayerCost(double CpuPerSecond, double MainThreadMsPerFrame, double Fps, double FrameP99Ms, double PicturesPerSecond, double ResidentMiB);

/// <summary>
/// What the game costs a player's machine: the shipped scene run by the desktop host as the program runs it (capped at
/// 60 frames per second, autopilot playing), in three states: playing, the pause menu open, and the window without the
/// focus. Reports process CPU time over wall time, the main thread's CPU time per frame, frames stepped, the slow-frame
/// percentile and pictures drawn.
/// </summary>
internal static partial class PlayerCostRunner
{
    public static readonly string[] States = ["play", "pause", "unfocused"];

    public static int Run(IReadOnlyList<string> states, int runs, double warmup, double seconds, int seed, int multisampling)
    {
        if (!DisplayProbe.TryOpenDisplay(out string problem))
        {
            Console.Error.WriteLine($"frames --windowed --player: no display ({problem}); run it under xvfb-run -a -s \"-screen 0 1280x1024x24\".");
            return 1;
        }
        var options = new DesktopHostOptions { Title = "Funeral Home player cost", Width = 540, Height = 960, TargetFps = 60, Multisampling = multisampling };
        DesktopHost.OpenWindow(options);
        try
        {
            Console.WriteLine($"Windowed at {RL.GetScreenWidth()}×{RL.GetScreenHeight()}, {(multisampling > 0 ? $"{multisampling}× multisampling" : "no multisampling")}, capped at 60 FPS as the program runs; {runs} runs per state, {warmup:0} s settling then {seconds:0} s measured.");
            Console.WriteLine("CPU-s/s = the process's CPU time (every thread, the rasteriser's included) over wall time. Main-thread ms = the main thread's CPU time per frame (the loop: game, drawing calls, debug view; not the rasteriser's threads). FPS = frames stepped; pictures/s = frames drawn.");
            Console.WriteLine();
            Console.WriteLine("| state | CPU-s/s | main-thread ms/frame | FPS | frame p99 ms | pictures/s | resident MiB |");
            Console.WriteLine("|---|---|---|---|---|---|---|");
            foreach (string state in states)
            {
                var results = new List<PlayerCost>();
                for (int r = 0; r < runs; r++)
                {
                    results.Add(RunOnce(state, warmup, seconds, seed, multisampling));
                }
                string S(Func<PlayerCost, double> pick, string format) => Stats.Spread([.. results.Select(pick)], format);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {state} | {S(x => x.CpuPerSecond, "0.000")} | {S(x => x.MainThreadMsPerFrame, "0.000")} | {S(x => x.Fps, "0.0")} | {S(x => x.FrameP99Ms, "0.0")} | {S(x => x.PicturesPerSecond, "0.0")} | {S(x => x.ResidentMiB, "0")} |"));
            }
        }
        finally
        {
            DesktopHost.CloseWindow();
        }
        return 0;
    }

    private static PlayerCost RunOnce(string state, double warmup, double seconds, int seed, int multisampling)
    {
        var content = FrameScale.Shipped.Content();
        using var scene = new Scene(new SceneOptions { Name = "PlayerCost", Seed = seed, LogSinks = [] });
        FuneralHomeScene.Build(scene, content, FrameScale.OpenGravesSave(content));
        var input = new ScriptedInput();
        scene.Input = input;
        scene.CreateObject("Autopilot").AddComponent<Autopilot>().Drive(input);
        var driver = scene.CreateObject("PlayerCostDriver").AddComponent<StateDriver>();
        driver.OpenMenuAfter = state == "pause" ? warmup / 2 : double.PositiveInfinity;
        driver.Samples = new double[(int)((seconds + 2) * 200)];
        using var renderer = new RaylibRenderer { Multisampling = multisampling };
        RL.SetWindowFocused();
        PlayerCost? cost = null;
        var sampler = new Thread(() =>
        {
            if (state == "unfocused")
            {
                SleepFor(warmup / 2);
                DropFocus();
            }
            SleepFor(state == "unfocused" ? warmup / 2 : warmup);
            var process = Process.GetCurrentProcess();
            var cpu0 = process.TotalProcessorTime;
            long pictures0 = Pictures(renderer);
            long t0 = Stopwatch.GetTimestamp();
            driver.Measuring = true;
            SleepFor(seconds);
            driver.Measuring = false;
            process.Refresh();
            double wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            double cpu = (process.TotalProcessorTime - cpu0).TotalSeconds;
            long pictures = Pictures(renderer) - pictures0;
            var frames = driver.Samples.AsSpan(0, driver.Count);
            cost = new PlayerCost(cpu / wall, driver.MainThreadMsPerFrame, driver.Count / wall, frames.Length > 0 ? Stats.Percentile(frames, 0.99) : 0,
                pictures < 0 ? double.NaN : pictures / wall, process.WorkingSet64 / (1024.0 * 1024.0));
            scene.RequestQuit();
        })
        { IsBackground = true, Name = "player cost sampler" };
        sampler.Start();
        // No frame or time limit: with one the host would not pause for a window in the background. The setting is
        // passed as a stored preference would be; without one the host's first-start probe would choose it.
        DesktopHost.Run(scene, new DesktopHostOptions { Title = "Funeral Home player cost", Width = 540, Height = 960, TargetFps = 60, Multisampling = multisampling }, renderer);
        sampler.Join();
        RL.SetWindowFocused();
        return cost!;
    }

    private static long Pictures(RaylibRenderer renderer) => renderer.PicturesDrawn;

#pragma warning disable RS0030
    private static void SleepFor(double seconds) => Thread.Sleep(TimeSpan.FromSeconds(seconds));
#pragma warning restore RS0030

    /// <summary>Takes the keyboard focus from every window, as clicking another program would.</summary>
    private static void DropFocus()
    {
        nint display = XOpenDisplay(0);
        if (display == 0)
        {
            return;
        }
        _ = XSetInputFocus(display, 0, 0, 0);
        _ = XSync(display, 0);
        _ = XCloseDisplay(display);
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSetInputFocus(nint display, nuint window, int revertTo, nuint time);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    /// <summary>Opens the pause menu once the scene has settled, and keeps the wall time of each frame and the main thread's CPU time while measuring.</summary>
    private sealed class StateDriver : Component
    {
        private long last;
        private double cpuFirst;
        private double cpuLast;

        public double OpenMenuAfter { get; set; } = double.PositiveInfinity;

        public volatile bool Measuring;

        public double[] Samples { get; set; } = [];

        public int Count { get; private set; }

        /// <summary>The main thread's CPU milliseconds from the first measured frame to the last, per frame.</summary>
        public double MainThreadMsPerFrame => Count > 1 ? (cpuLast - cpuFirst) / (Count - 1) : double.NaN;

        protected override void OnFrameUpdate()
        {
            long now = Stopwatch.GetTimestamp();
            if (Measuring && last != 0 && Count < Samples.Length)
            {
                double cpu = ThreadClock.Milliseconds();
                if (Count == 0)
                {
                    cpuFirst = cpu;
                }
                cpuLast = cpu;
                Samples[Count++] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            }
            last = now;
            if (Scene.Clock.UnscaledTimeAsDouble >= OpenMenuAfter)
            {
                OpenMenuAfter = double.PositiveInfinity;
                Scene.FindComponent<PauseMenu>()?.Open();
            }
        }
    }
}
