/*
 * Runs the game from the command line, either without a window for a fixed number of frames or in
 * a desktop window until its host returns. Both modes parse the same options, prepare the data
 * folders, create a scene and let Open build the game in it; only then does a host step the scene.
 * The exit code is 0 after a run or a help request, 1 when no display can be opened and 2 for bad
 * arguments.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Raylib;

namespace QuorvelGame.Desktop;

internal static class Program
{
    private const string AppName = "QuorvelGame";

    private static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out string error);
        if (options is null)
        {
            Console.Error.WriteLine($"{AppName}: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        return options.Headless ? RunHeadless(options, Console.Out) : RunWindowed(options);
    }

    /// <summary>Steps the game at a fixed 1/60 s frame with no window, then prints one JSON summary line.</summary>
    internal static int RunHeadless(CommandLine options, TextWriter output)
    {
        // Started before the scene exists, so the reported wall time includes building the game as
        // well as running it.
        var wall = Stopwatch.StartNew();
        // Standard output carries the summary line alone; the log goes to standard error.
        using var scene = new Scene(new SceneOptions
        {
            Name = AppName,
            Paths = PathsFor(options),
            Seed = options.Seed ?? 0,
            LogSinks = [new ConsoleLogSink { AllToStandardError = true }],
        });
        var world = Open(scene, options);
        var host = new HeadlessHost(scene);
        // A frame count wins over a duration; with neither given the run lasts 60 game seconds.
        // The seed likewise defaults to 0 here, so that runs without a seed share one, whereas the
        // windowed mode takes the tick count.
        host.RunFrames(options.Frames ?? host.FramesFor(options.Seconds ?? 60));
        scene.Quit();
        // The doubled braces print as single JSON braces, and the invariant culture keeps the
        // decimal point a point. The first figure is game time, so 90 frames of 1/60 s print as
        // 1.5 however long they really took.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"seconds\":{host.FramesRun * host.FrameSeconds:0.###},\"levelsWon\":{world.Records.LevelsWon},\"levelsLost\":{world.Records.LevelsLost},\"frames\":{host.FramesRun},\"wallSeconds\":{wall.Elapsed.TotalSeconds:0.###}}}"));
        return 0;
    }

    private static int RunWindowed(CommandLine options)
    {
        // Asked before any window or scene is made, so a machine without a display gets a readable
        // message and exit code 1.
        if (!DisplayProbe.TryOpenDisplay(out string problem))
        {
            Console.Error.WriteLine($"{AppName}: cannot open a window: {problem}. Run it on a desktop, under xvfb-run, or with --headless.");
            return 1;
        }
        var hostOptions = new DesktopHostOptions
        {
            Title = GameScene.Title,
            Width = 540,
            Height = 960,
            MaxFrames = options.Frames,
            MaxSeconds = options.Seconds,
            ScreenshotPath = options.ScreenshotPath,
        };
        DesktopHost.OpenWindow(hostOptions);
        try
        {
            // The scene is declared inside the try block so that it is disposed before the finally
            // block closes the window, also when the run throws.
            using var scene = new Scene(new SceneOptions
            {
                Name = AppName,
                Paths = PathsFor(options),
                Seed = options.Seed ?? Environment.TickCount,
                LogSinks = [new ConsoleLogSink()],
                AudioBackend = DesktopHost.CreateAudioBackend(),
            });
            Open(scene, options);
            DesktopHost.Run(scene, hostOptions);
        }
        finally
        {
            DesktopHost.CloseWindow();
        }
        return 0;
    }

    /// <summary>Builds the game; with autoplay the autopilot drives the input a player would.</summary>
    private static GameWorld Open(Scene scene, CommandLine options)
    {
        var world = GameScene.Build(scene);
        // The scripted input replaces the scene's input before the host runs the first frame, and
        // the autopilot gets that same object, so what it presses is what the game reads.
        if (options.Autoplay)
        {
            var input = new ScriptedInput();
            scene.Input = input;
            scene.CreateObject("Autopilot").AddComponent<Autopilot>().Drive(input, world);
        }
        return world;
    }

    /// <summary>
    /// Where the preferences live, with their folders made. A folder that cannot be made costs the player's progress,
    /// not the game: it is said once here, and the preferences keep retrying their writes.
    /// </summary>
    private static DataPaths PathsFor(CommandLine options)
    {
        var paths = options.DataDir is { } dir ? DataPaths.InFolder(dir) : DataPaths.ForUser(AppName);
        // The preferences file may sit outside the data folder, so its parent is made as well.
        // Creating a folder that already exists does nothing.
        foreach (var folder in (string?[])[paths.DataFolder, Path.GetDirectoryName(paths.PreferencesFile)])
        {
            try
            {
                if (!string.IsNullOrEmpty(folder))
                {
                    Directory.CreateDirectory(folder);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"{AppName}: warning: '{folder}' cannot be made ({e.Message}); progress will not be kept.");
            }
        }
        return paths;
    }
}
