using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Hands memory the graphics driver gave back to the system. A resize or a multisampling change makes the driver
/// free its old framebuffers and allocate new ones of the new size; the C allocator keeps the freed pages for reuse, so
/// without this every size and setting the window ever had stays resident. Once changes have settled (a drag of the
/// window's edge changes its size every frame) the allocator is asked once to return what it no longer uses.
/// </summary>
internal sealed partial class ReleasedMemory
{
    private const double SettleSeconds = 0.5;

    private long changedAt;
    private bool pending;
    private bool unavailable = !OperatingSystem.IsLinux();

    /// <summary>Call once a frame; <paramref name="changed"/> when the window's size or the sample count changed in it.</summary>
    public void FrameEnded(bool changed)
    {
        long now = Stopwatch.GetTimestamp();
        if (changed)
        {
            changedAt = now;
            pending = true;
            return;
        }
        if (!pending || unavailable || Stopwatch.GetElapsedTime(changedAt, now).TotalSeconds < SettleSeconds)
        {
            return;
        }
        pending = false;
        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not the GNU C library: its allocator decides alone.
            unavailable = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
