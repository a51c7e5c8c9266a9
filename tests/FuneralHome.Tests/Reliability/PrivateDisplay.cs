using System.Diagnostics;
using System.Globalization;

namespace FuneralHome.Tests.Reliability;

/// <summary>An X server of the test's own (Xvfb), so a test can open a window, drive it and kill the server under it.</summary>
internal sealed class PrivateDisplay : IDisposable
{
    private readonly Process server;

    private PrivateDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    /// <summary>What DISPLAY is set to for a program on it.</summary>
    public string Name { get; }

    public bool HasExited => server.HasExited;

    /// <summary>A new server, or null (with the reason) where Xvfb is not installed or does not start.</summary>
    public static PrivateDisplay? TryStart(out string problem)
    {
        problem = "";
        for (int attempt = 0; attempt < 20; attempt++)
        {
            int number = Random.Shared.Next(200, 900);
            string socket = $"/tmp/.X11-unix/X{number}";
            if (File.Exists(socket) || File.Exists($"/tmp/.X{number}-lock"))
            {
                continue;
            }
            Process server;
            try
            {
                server = Process.Start(new ProcessStartInfo("Xvfb", [$":{number}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp"])
                {
                    RedirectStandardError = true,
                    RedirectStandardOutput = true,
                })!;
            }
            catch (System.ComponentModel.Win32Exception e)
            {
                problem = $"Xvfb cannot be started ({e.Message})";
                return null;
            }
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            var waited = Stopwatch.StartNew();
            while (!File.Exists(socket) && !server.HasExited && waited.Elapsed < TimeSpan.FromSeconds(10))
            {
                Thread.Sleep(20);
            }
            if (File.Exists(socket) && !server.HasExited)
            {
                return new PrivateDisplay(server, ":" + number.ToString(CultureInfo.InvariantCulture));
            }
            Stop(server);
        }
        problem = "no Xvfb display could be started";
        return null;
    }

    /// <summary>Runs an X client (xdotool) on this display; its standard output.</summary>
    public string Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program, args) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = Name;
        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return output;
    }

    /// <summary>Kills the server as a crash would: every client's connection drops at once.</summary>
    public void Kill() => Stop(server);

    public void Dispose()
    {
        Stop(server);
        server.Dispose();
    }

    private static void Stop(Process process)
    {
        if (!process.HasExited)
        {
            process.Kill();
        }
        process.WaitForExit();
    }
}
