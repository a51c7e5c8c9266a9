using System.Diagnostics;
using System.Reflection;
using Engine;
using Engine.Hosting;

namespace Quorvel.Host;

/// <summary>
/// The whole program around a game's scenes: the command line and its help, the user data folder, a window or a
/// headless run, record and replay, the quit signals, the save after a fault, the log file and the summary line.
/// A game's <c>Main</c> is one call: <c>return GameShell.Run("MyGame", [new MyGameEntry()], args);</c>.
/// </summary>
public sealed class GameShell
{
    private readonly ISceneEntry[] scenes;

    /// <summary>A shell for the game called <paramref name="name"/> that opens <paramref name="scenes"/>, the first by default.</summary>
    /// <param name="name">
    /// The program's name: it starts every message, names the user data folder, the log file and the recordings'
    /// program field. Letters, digits, '.', '-' and '_' only, since it becomes a folder name.
    /// </param>
    /// <param name="scenes">The scenes <c>--scene NAME</c> chooses from; the first is the default. Names must be unique.</param>
    /// <exception cref="ArgumentNullException"><paramref name="name"/> or <paramref name="scenes"/> is null.</exception>
    public GameShell(string name, IReadOnlyList<ISceneEntry> scenes)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(scenes);
        if (name.Length == 0 || !name.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_') || name.Trim('.').Length == 0)
        {
            throw new ArgumentException($"A game's name becomes its data folder's name: use letters, digits, '.', '-' and '_' only (got '{name}').", nameof(name));
        }
        if (scenes.Count == 0)
        {
            throw new ArgumentException("A game needs at least one scene; the first is the one it opens by default.", nameof(scenes));
        }
        if (scenes.Any(s => s is null))
        {
            throw new ArgumentException("A scene entry is null.", nameof(scenes));
        }
        if (scenes.GroupBy(s => s.Name, StringComparer.Ordinal).FirstOrDefault(g => g.Count() > 1) is { } twice)
        {
            throw new ArgumentException($"Two scenes are named '{twice.Key}'; --scene could not tell them apart.", nameof(scenes));
        }
        Name = name;
        this.scenes = [.. scenes];
        Version = name + " " + (scenes[0].GetType().Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown");
    }

    /// <summary>The program's name, as given.</summary>
    public string Name { get; }

    /// <summary>The scenes the program opens, the default first.</summary>
    public IReadOnlyList<ISceneEntry> Scenes => scenes;

    /// <summary>The scene opened without <c>--scene</c>.</summary>
    public ISceneEntry DefaultScene => scenes[0];

    /// <summary>The window's first width in pixels; the player may resize it (default 540: with the height's 960, portrait and phone-shaped).</summary>
    public int WindowWidth { get; init; } = 540;

    /// <summary>The window's first height in pixels (default 960).</summary>
    public int WindowHeight { get; init; } = 960;

    /// <summary>
    /// What recordings name as the program that made them, and what a replay compares to warn about another build:
    /// the name and the informational version of the default scene's assembly, unless set.
    /// </summary>
    public string Version { get; init; }

    /// <summary>The window's icon as a PNG file's bytes (256 × 256 is plenty); without one the window shows the shell's own.</summary>
    public byte[]? Icon { get; init; }

    /// <summary>
    /// The bytes of the resource <paramref name="name"/> embedded in <paramref name="assembly"/>, such as a game's
    /// <see cref="Icon"/>; throws naming the resources it has when there is none by that name.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="assembly"/> is null.</exception>
    /// <exception cref="ArgumentException"><paramref name="assembly"/> has no resource named <paramref name="name"/>.</exception>
    public static byte[] Resource(Assembly assembly, string name)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        using var stream = assembly.GetManifestResourceStream(name)
            ?? throw new ArgumentException($"{assembly.GetName().Name} has no resource '{name}' (it has: {string.Join(", ", assembly.GetManifestResourceNames())}).", nameof(name));
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return bytes.ToArray();
    }

    /// <summary>The icon the window shows: the game's, else the shell's own.</summary>
    internal byte[] WindowIcon => Icon ?? Resource(typeof(GameShell).Assembly, "Quorvel.Host.icon.png");

    /// <summary>The log file's name in the data folder (the previous one is kept beside it with ".1" added).</summary>
    public string LogFileName => Name + ".log";

    /// <summary>The one-line usage printed with a refused argument.</summary>
    public string Usage => CommandLine.Usage(Name);

    /// <summary>What <c>--help</c> prints: the usage line, every switch, the scenes and how to quit.</summary>
    public string Help => CommandLine.Help(Name, scenes.Select(s => s.Name));

    /// <summary>The scene called <paramref name="name"/>, or null when the game has none by that name.</summary>
    public ISceneEntry? FindScene(string name) => Array.Find(scenes, s => s.Name == name);

    /// <summary>Runs the program for a game's <c>Main</c>: parses <paramref name="args"/>, runs, and returns the exit code.</summary>
    public static int Run(string name, IReadOnlyList<ISceneEntry> scenes, IReadOnlyList<string> args) =>
        new GameShell(name, scenes).Run(args);

    /// <summary>Runs the program with <paramref name="args"/> on the console; returns the process's exit code (see <see cref="ShellExitCodes"/>).</summary>
    public int Run(IReadOnlyList<string> args)
    {
        WindowsConsole.AttachToParentTerminal();
        return Run(args, Console.Out, Console.Error);
    }

    /// <summary>
    /// Runs the program with <paramref name="args"/>, writing the summary and the help to <paramref name="output"/>
    /// and messages and log lines to <paramref name="errors"/> (a window's log lines still go to the console), so a
    /// test or a tool can run it in its own process. Returns the exit code (see <see cref="ShellExitCodes"/>).
    /// </summary>
    /// <param name="args">The command line, as <c>Main</c> got it.</param>
    /// <param name="output">Where the summary line and the help go.</param>
    /// <param name="errors">Where refusals, warnings and a headless run's log lines go.</param>
    /// <param name="beforeFirstFrame">Runs once the scene is built, before its first frame: a tool or test may change a rule there.</param>
    /// <exception cref="ArgumentNullException"><paramref name="args"/>, <paramref name="output"/> or <paramref name="errors"/> is null.</exception>
    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors, Action<Scene>? beforeFirstFrame = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        var options = CommandLine.Parse(args, out string error);
        if (options is null)
        {
            errors.WriteLine($"{Name}: {error}");
            errors.WriteLine(Usage);
            return ShellExitCodes.Usage;
        }
        if (options.ShowHelp)
        {
            output.WriteLine(Help);
            return ShellExitCodes.Success;
        }
        if (options.ReplayPath is not null)
        {
            return ReplayCommand.Run(this, options, output, errors, beforeFirstFrame);
        }
        if (SceneToOpen(options) is not { } entry)
        {
            errors.WriteLine($"{Name}: unknown scene '{options.SceneName}' (known: {string.Join(", ", scenes.Select(s => s.Name))})");
            errors.WriteLine(Usage);
            return ShellExitCodes.Usage;
        }
        return options.Headless
            ? HeadlessRun.Run(this, entry, options, output, errors, beforeFirstFrame)
            : WindowedRun.Run(this, entry, options, output, errors, beforeFirstFrame);
    }

    /// <summary>The scene the options name, the default without a name; null for a name the game does not have.</summary>
    internal ISceneEntry? SceneToOpen(CommandLine options) => options.SceneName is { } named ? FindScene(named) : DefaultScene;

    internal DataPaths PathsFor(CommandLine options) =>
        options.DataDir is { } dir ? DataPaths.InFolder(dir) : DataPaths.ForUser(Name);

    internal string LogPathFor(DataPaths paths) => Path.Combine(paths.DataFolder, LogFileName);

    /// <summary>The file in the data folder a running copy holds locked (see <see cref="DataFolderLock"/>).</summary>
    public string LockFileName => Name + ".lock";

    /// <summary>
    /// Takes the data folder for this run; when another copy holds it, says so in one line and gives null, and the run
    /// ends with <see cref="ShellExitCodes.FolderInUse"/>.
    /// </summary>
    internal DataFolderLock? TakeDataFolder(DataPaths paths, TextWriter errors, out string inUse)
    {
        inUse = "";
        if (DataFolderLock.TryTake(paths.DataFolder, LockFileName, out var taken))
        {
            return taken;
        }
        inUse = $"another copy of {Name} is running on the data folder '{paths.DataFolder}'; quit it first, or start this one with another --data-dir";
        errors.WriteLine($"{Name}: {inUse}.");
        return null;
    }

    /// <summary>
    /// Makes the data folder. One that cannot be made (read-only, or a file in the way) costs progress, not the game:
    /// it is said once here, and the save owner keeps retrying its writes.
    /// </summary>
    internal void PrepareDataFolder(DataPaths paths, TextWriter errors)
    {
        try
        {
            Directory.CreateDirectory(paths.DataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"{Name}: warning: the data folder '{paths.DataFolder}' cannot be made ({e.Message}); progress will not be saved.");
        }
    }

    /// <summary>The log file in the data folder; one that cannot be opened is said once, and the run logs to the console only.</summary>
    internal FileLogSink? TryOpenLogFile(DataPaths paths, TextWriter errors)
    {
        string path = LogPathFor(paths);
        try
        {
            return new FileLogSink(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"{Name}: warning: the log file '{path}' cannot be opened ({e.Message}); logging to the console only.");
            return null;
        }
    }

    internal static LogLevel LogLevelFor(CommandLine options) => options.Verbose ? LogLevel.Debug : LogLevel.Information;

    /// <summary>Seconds since the operating system started this process (start-up time includes the runtime's own).</summary>
    // The operating system gives the start as a wall-clock time; the figure is only reported, never simulated.
#pragma warning disable RS0030
    internal static double SecondsSinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
#pragma warning restore RS0030
}
