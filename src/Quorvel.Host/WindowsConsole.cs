using System.Runtime.InteropServices;

namespace Quorvel.Host;

/// <summary>
/// A game packaged for players on Windows is a window program: no console opens beside it. Started from a terminal,
/// it still prints there (<c>--help</c>, a headless run's summary, refusals): it attaches to the terminal's console
/// before anything is written, unless its output already goes somewhere (a pipe, a file).
/// </summary>
internal static partial class WindowsConsole
{
    private const int ParentProcess = -1;
    private const int StandardOutput = -11;

    public static void AttachToParentTerminal()
    {
        if (!OperatingSystem.IsWindows() || GetStdHandle(StandardOutput) != IntPtr.Zero)
        {
            return;
        }
        if (AttachConsole(ParentProcess))
        {
            // The console's handles are new: the writers are made again on them.
            Console.SetOut(new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true });
            Console.SetError(new StreamWriter(Console.OpenStandardError()) { AutoFlush = true });
        }
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int handle);
}
