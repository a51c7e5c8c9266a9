/*
 * Plays the game from an empty data folder at a fixed step and saves a picture when each listed
 * moment comes round. Moments supplies the file names, conditions and delays; Run polls them
 * before every step and keeps a due time for each. The loop ends when all pictures are requested
 * or the simulated time runs out, and pictures still missing make the exit code 1. The window and
 * the temporary data are cleaned up on every way out of the loop.
 */
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Bench.Gallery;

/// <summary>
/// The README's gallery: the funeral home from a first start, played by the autopilot in a real window at a fixed
/// step, with a picture taken at each moment of the loop (tutorial, hand-over, drop, carrying, shovelling, funeral,
/// pay, unlock). The same seed gives the same pictures, so the gallery can be made again after any visual change.
/// </summary>
internal static class GalleryRunner
{
    private const float Step = 1f / 60f;
    /// <summary>
    /// Simulated seconds, so the limit is about 24,000 steps whatever the machine's speed.
    /// </summary>
    private const double MaxSeconds = 400;

    public static int Run(string[] args)
    {
        string folder = args.Length > 1 ? args[1] : "docs/gallery";
        // The seed is recognised only after a folder, as in "docs/gallery --seed 9". A missing or
        // unreadable number falls back to 5.
        int seed = args.Length > 3 && args[2] == "--seed" && int.TryParse(args[3], out int s) ? s : 5;
        if (!DisplayProbe.TryOpenDisplay(out string problem))
        {
            Console.Error.WriteLine($"gallery: no display ({problem}); run it under xvfb-run -a -s \"-screen 0 1280x1024x24\".");
            return 1;
        }
        Directory.CreateDirectory(folder);
        // A new name each time, so no earlier save is found and the game begins as a first start.
        string data = Path.Combine(Path.GetTempPath(), "funeral-gallery-" + Guid.NewGuid().ToString("N"));
        DesktopHost.OpenWindow(new DesktopHostOptions { Title = "Funeral Home gallery", Width = 540, Height = 960, TargetFps = 0 });
        try
        {
            using var scene = new Scene(new SceneOptions { Name = "Gallery", Seed = seed, LogSinks = [], Paths = DataPaths.InFolder(data) });
            var world = FuneralHomeScene.Build(scene);
            var input = new ScriptedInput();
            scene.Input = input;
            scene.CreateObject("Autopilot").AddComponent<Autopilot>().Drive(input);
            using var renderer = new RaylibRenderer { ShowFrameRate = false };
            scene.Renderer = renderer;
            scene.Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
            scene.Screen.EnableCapture(true);
            var moments = Moments(scene, world);
            var due = new double[moments.Count];
            // Each entry goes through three states: -1 while its condition is awaited, then the
            // clock time at which it is due, then positive infinity once taken.
            Array.Fill(due, -1);
            int taken = 0;
            for (int frame = 0; frame < MaxSeconds / Step && taken < moments.Count; frame++)
            {
                // Read before the step, so the conditions see the state the previous frame left.
                double now = scene.Clock.TimeAsDouble;
                for (int i = 0; i < moments.Count; i++)
                {
                    if (double.IsPositiveInfinity(due[i]))
                    {
                        continue;
                    }
                    // Once a due time is set the condition is not asked again, so it need hold for
                    // just one polled frame. Ready at 10.0 s with a delay of 1.2 gives 11.2 s.
                    if (due[i] < 0 && moments[i].Ready())
                    {
                        due[i] = now + moments[i].Delay;
                    }
                    // Checked in the same pass, so a moment with no delay is requested on the
                    // frame it becomes ready.
                    if (due[i] >= 0 && now >= due[i])
                    {
                        // One picture per frame; the next waits a frame.
                        scene.Screen.RequestCapture(Path.Combine(folder, moments[i].File));
                        Console.WriteLine($"{moments[i].File} at {now:0.0} s");
                        due[i] = double.PositiveInfinity;
                        taken++;
                        // Entries further down the list are not polled until the next frame; when
                        // several are due together, the earlier one goes first.
                        break;
                    }
                }
                scene.Step(Step);
            }
            scene.Quit();
            if (taken < moments.Count)
            {
                Console.Error.WriteLine($"gallery: the run ended with {moments.Count - taken} pictures still to take.");
                return 1;
            }
        }
        finally
        {
            // The scene and renderer are declared inside the try, so they are already disposed
            // when the window closes and the data folder is deleted.
            DesktopHost.CloseWindow();
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
        return 0;
    }

    /// <summary>
    /// Ready is polled at most once a frame and may keep state in captured variables. Delay is in
    /// simulated seconds from the first time it returns true.
    /// </summary>
    private sealed record Moment(string File, Func<bool> Ready, double Delay);

    /// <summary>
    /// Call it after the world is built and before the first step, so that no unlock goes
    /// uncounted.
    /// </summary>
    private static List<Moment> Moments(Scene scene, FuneralHomeWorld world)
    {
        var hands = new Lazy<WorkerHands>(() => WorkerHands.Find(scene));
        // Looked up the first time the worker has a corpse in hand; the result is then kept, even
        // if it is null.
        var drop = new Lazy<DropZoneMark?>(() => scene.FindComponent<DropZoneMark>());
        int unlocks = 0;
        foreach (var grave in world.Graves)
        {
            // Every grave must have an unlocker here. The shared count lets the last picture wait
            // for the second unlock.
            grave.unlocker!.OnUnlocked += _ => unlocks++;
        }
        // Stays at -1 until crying is first seen, then holds the number of burials at that moment.
        // The pay picture waits for a higher number: with 2 burials when the crying starts, it
        // becomes ready at 3. It therefore depends on the funeral condition having been polled
        // first.
        int burialsAtFuneral = -1;
        bool crying = false;
        return
        [
            new("1-tutorial.png", () => scene.Clock.Time > 2.6f, 0),
            new("2-queue-and-hand-over.png", () => ReceptionDesk.Instance is { } d && d.isTakingGuest && ProgressCircleUI.Instance is { IsRunning: true }
                && hands.Value.EmptyHanded, 0.5),
            new("3-drop-and-coffin.png", () => hands.Value.HasCorpse && drop.Value is { } m && hands.Value.IsInside(m.Transform.Position, m.zoneSize * 1.6f), 0),
            new("4-carrying.png", () => hands.Value.HasCoffin, 1.2),
            new("5-shovelling.png", () => world.Graves.Any(g => g.IsBurying) && ProgressCircleUI.Instance is { IsRunning: true }, 1.3),
            new("6-funeral.png", () =>
            {
                if (!crying && CryButton.Instance is { IsCrying: true })
                {
                    crying = true;
                    burialsAtFuneral = world.Burials;
                }
                return crying;
            }, 1.2),
            new("7-pay-landing.png", () => burialsAtFuneral >= 0 && world.Burials > burialsAtFuneral, 1.25),
            new("8-unlock.png", () => unlocks >= 2, 0.3),
        ];
    }
}
