using System.Diagnostics;

namespace FuneralHome.Tests.Reliability;

/// <summary>The built game program run as a child process, headless, with its log lines collected as they come.</summary>
internal sealed class GameProcess : IDisposable
{
    public const string SaveEchoPrefix = "[debug] {\"income\":";

    private readonly Process process;
    private readonly List<string> saves = [];
    private readonly List<string> errorLines = [];
    private readonly List<string> outputLines = [];

    private GameProcess(Process process) => this.process = process;

    /// <summary>Save texts the game echoed at debug level (it runs with --verbose), each after its write completed, in order.</summary>
    public IReadOnlyList<string> Saves
    {
        get
        {
            lock (saves)
            {
                return [.. saves];
            }
        }
    }

    /// <summary>Lines written to standard error: every log line (standard output carries the summary alone).</summary>
    public IReadOnlyList<string> ErrorLines
    {
        get
        {
            lock (errorLines)
            {
                return [.. errorLines];
            }
        }
    }

    public IReadOnlyList<string> OutputLines
    {
        get
        {
            lock (outputLines)
            {
                return [.. outputLines];
            }
        }
    }

    public int ExitCode => process.ExitCode;

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    public static GameProcess Start(string dataDir, int seed, params string[] extra) =>
        StartWith(["--headless", "--autoplay", "--verbose", "--data-dir", dataDir, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), .. extra]);

    /// <summary>The program with exactly <paramref name="args"/>; <paramref name="environment"/> adds to or replaces variables.</summary>
    public static GameProcess StartWith(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "FuneralHome.Desktop.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }
        var process = new Process { StartInfo = start };
        var game = new GameProcess(process);
        process.OutputDataReceived += (_, e) => game.OnOutput(e.Data);
        process.ErrorDataReceived += (_, e) => game.OnError(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return game;
    }

    /// <summary>SIGKILL: no quit notification, no save, no flushing; whatever the disk holds is what the next start gets.</summary>
    public void Kill()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: false);
        }
        process.WaitForExit();
    }

    /// <summary>Sends a signal by name ("TERM", "INT", "HUP"), as a terminal, a session manager or a service manager would.</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start("kill", ["-s", name, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    public bool WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            return false;
        }
        // Drains the redirected streams.
        process.WaitForExit();
        return true;
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }
        string? self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    private void OnOutput(string? line)
    {
        if (line is null)
        {
            return;
        }
        lock (outputLines)
        {
            outputLines.Add(line);
        }
    }

    private void OnError(string? line)
    {
        if (line is null)
        {
            return;
        }
        lock (errorLines)
        {
            errorLines.Add(line);
        }
        if (line.StartsWith(SaveEchoPrefix, StringComparison.Ordinal))
        {
            lock (saves)
            {
                saves.Add(line["[debug] ".Length..]);
            }
        }
    }
}
