using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// What happens when the window's display goes away under the game: the X server dies, the connection drops, or the
/// window is destroyed from outside (a crashed compositor, a killed server). The X library's default answer is to end
/// the process on the spot, with no save. Once <see cref="Watch"/> is called, such an error runs the program's own
/// last step instead (save, keep the recording, log), and only then ends the process with exit code 1.
/// </summary>
public static unsafe partial class DisplayLoss
{
    private static Action<string>? lastStep;
    private static int happened;
    private static int windowThread;

    /// <summary>The exit code after a lost display, as for a window that could not be opened.</summary>
    public const int ExitCode = 1;

    /// <summary>
    /// Routes the X library's fatal errors to <paramref name="onLost"/>, which gets a one-line description and must do
    /// what the program does on quit without touching the window (it is gone). Call after the window opens; later
    /// calls replace the step. Does nothing where there is no X library.
    /// </summary>
    public static void Watch(Action<string> onLost)
    {
        Volatile.Write(ref lastStep, onLost);
        Volatile.Write(ref windowThread, Environment.CurrentManagedThreadId);
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            XSetIOErrorHandler(&OnConnectionLost);
            XSetErrorHandler(&OnProtocolError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X library: the window runs on something else, whose failures end the run as faults do.
        }
    }

    /// <summary>Stops routing errors to the program (the run ended the orderly way); the X library's defaults come back.</summary>
    public static void Stop()
    {
        Volatile.Write(ref lastStep, null);
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            XSetIOErrorHandler(null);
            XSetErrorHandler(null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Never watched.
        }
    }

    [UnmanagedCallersOnly]
    private static int OnConnectionLost(nint display)
    {
        End("the connection to the display was lost");
        return 0;
    }

    [UnmanagedCallersOnly]
    private static int OnProtocolError(nint display, XErrorEvent* error)
    {
        // Errors the window library expects are caught by its own handler while it waits for them; one that reaches
        // here means the window or its drawing surface is gone.
        End($"the display refused a request (X error {error->ErrorCode}, request {error->RequestCode}.{error->MinorCode})");
        return 0;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void End(string what)
    {
        if (Environment.CurrentManagedThreadId != Volatile.Read(ref windowThread) || Volatile.Read(ref happened) != 0)
        {
            // Another connection (the pointer's own thread) lost the display, or the last step is already running: the
            // window's thread meets the same loss at its next call and ends the run there, so this thread only waits,
            // since an X error handler may not return to the library.
#pragma warning disable RS0030
            Thread.Sleep(Timeout.Infinite);
#pragma warning restore RS0030
        }
        if (Interlocked.Exchange(ref happened, 1) == 0 && Volatile.Read(ref lastStep) is { } step)
        {
            try
            {
                step(what);
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"The last step after losing the display failed: {e}");
            }
        }
        // The X library may not be called again on this connection: the process ends here.
        Environment.Exit(ExitCode);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int Type;
        public nint Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XSetIOErrorHandler(delegate* unmanaged<nint, int> handler);

    [LibraryImport("libX11.so.6")]
    private static partial nint XSetErrorHandler(delegate* unmanaged<nint, XErrorEvent*, int> handler);
}
