using System.Runtime.InteropServices;
using Engine;

namespace Quorvel.Host;

/// <summary>
/// SIGTERM, SIGINT (Ctrl+C) and SIGHUP end the game the orderly way: the running scene is asked to quit, so its host
/// stops after the frame in progress and the quit save is written on the main thread. The process then exits with the
/// conventional 128 + signal number, so a script or shell still sees that the run was stopped, not finished. A second
/// signal while the first is being served ends the process at once, as it would have without this.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;
    private Scene? scene;
    private int received;

    private QuitSignals()
    {
        registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, Handle),
        ];
    }

    /// <summary>The exit code owed to a signal that stopped the run; null when none came.</summary>
    public int? ExitCode => Volatile.Read(ref received) is var signal and not 0 ? 128 + signal : null;

    public static QuitSignals Listen() => new();

    /// <summary>The scene to stop; a signal that came before it existed stops it at once.</summary>
    public void Attach(Scene target)
    {
        Volatile.Write(ref scene, target);
        if (Volatile.Read(ref received) != 0)
        {
            target.RequestQuit();
        }
    }

    public void Dispose()
    {
        foreach (var registration in registrations)
        {
            registration.Dispose();
        }
    }

    private void Handle(PosixSignalContext context)
    {
        if (Interlocked.CompareExchange(ref received, Number(context.Signal), 0) != 0)
        {
            // Asked twice: the default action ends the process now.
            return;
        }
        context.Cancel = true;
        // Runs on a thread of its own: only the thread-safe quit request is touched, the host does the rest.
        Volatile.Read(ref scene)?.RequestQuit();
    }

    /// <summary>What stopped a run, from the exit code it owes (143 is "SIGTERM").</summary>
    public static string Describe(int exitCode) => exitCode switch
    {
        129 => "SIGHUP",
        130 => "SIGINT",
        143 => "SIGTERM",
        _ => $"signal {exitCode - 128}",
    };

    private static int Number(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        _ => 15,
    };
}
