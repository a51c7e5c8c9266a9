using Engine;
using Engine.Hosting;
using Engine.Input;

namespace FuneralHome.Tests.Reliability;

/// <summary>The whole funeral home in a headless scene over a fresh data folder, driven by scripted input.</summary>
internal sealed class PlayedWorld : IDisposable
{
    /// <param name="saveText">The save file the game starts from; none is a first run.</param>
    public PlayedWorld(int seed, string? saveText = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "funeral-played-" + Guid.NewGuid().ToString("N"));
        if (saveText is not null)
        {
            Directory.CreateDirectory(Folder);
            File.WriteAllText(Path.Combine(Folder, DataSaver.SAVED_FILE_NAME), saveText);
        }
        Scene = new Scene(new SceneOptions { Paths = DataPaths.InFolder(Folder), Seed = seed, Input = Input, LogSinks = [Log] });
        World = FuneralHomeScene.Build(Scene);
        Host = new HeadlessHost(Scene);
    }

    public string Folder { get; }

    public ScriptedInput Input { get; } = new();

    /// <summary>Keeps warnings and errors only, so hours of save echoes do not pile up in the test.</summary>
    public WarningsAndErrors Log { get; } = new();

    public Scene Scene { get; }

    public FuneralHomeWorld World { get; }

    public HeadlessHost Host { get; }

    public Autopilot AddAutopilot()
    {
        // The pilot writes to the same Input object the scene was created with, so its actions
        // arrive as player input.
        var pilot = Scene.CreateObject("Autopilot").AddComponent<Autopilot>();
        pilot.Drive(Input);
        return pilot;
    }

    public void Dispose()
    {
        Scene.Quit();
        Scene.Dispose();
        if (Directory.Exists(Folder))
        {
            Directory.Delete(Folder, recursive: true);
        }
    }

    public sealed class WarningsAndErrors : ILogSink
    {
        private readonly List<string> lines = [];

        public IReadOnlyList<string> Lines => lines;

        /// <summary>
        /// Matches the "error:" prefix that Write puts in front, so the two must change together.
        /// </summary>
        public IEnumerable<string> Errors => lines.Where(l => l.StartsWith("error:", StringComparison.Ordinal));

        public void Write(LogLevel level, string message)
        {
            if (level != LogLevel.Information)
            {
                lines.Add($"{(level == LogLevel.Error ? "error" : "warning")}: {message}");
            }
        }
    }
}
