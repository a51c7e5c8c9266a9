using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Hears every press and release of the X pointer's primary button as it happens, with the position where it
/// happened, through the X server's event-recording extension on connections and a thread of its own. The window
/// library polls the mouse once per frame, so it loses a press and release that both fall inside one frame and
/// reports a fast flick's press where the pointer already moved to; <see cref="RaylibInput"/> uses these edges
/// instead wherever the extension is there, and the window library's own otherwise.
/// </summary>
/// <remarks>Recording only listens: the window still receives every event as before.</remarks>
internal sealed unsafe partial class X11PointerRecorder : IDisposable
{
    private const int ButtonPress = 4;
    private const int ButtonRelease = 5;
    private const int PrimaryButton = 1;
    private const nuint AllClients = 3;
    private const int Capacity = 64;

    private readonly nint control;
    private readonly nint data;
    private readonly nuint context;
    private readonly Thread thread;
    private readonly Lock gate = new();
    private readonly (bool Down, int X, int Y)[] edges = new (bool, int, int)[Capacity];
    private GCHandle self;
    private int count;
    private volatile bool failed;
    // The window's client area in root pixels and whether it has the focus, published by the main thread each frame.
    private int areaX;
    private int areaY;
    private int areaWidth;
    private int areaHeight;
    private bool listening;

    private X11PointerRecorder(nint control, nint data, nuint context)
    {
        this.control = control;
        this.data = data;
        this.context = context;
        self = GCHandle.Alloc(this);
        thread = new Thread(Listen) { IsBackground = true, Name = "Pointer events" };
        thread.Start();
    }

    /// <summary>The recording could not start or stopped; the caller should read the window library's edges instead.</summary>
    public bool Failed => failed;

    /// <summary>A running listener, or null where there is no X display or no recording extension.</summary>
    public static X11PointerRecorder? TryStart()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }
        nint control = 0;
        nint data = 0;
        try
        {
            control = XOpenDisplay(0);
            data = XOpenDisplay(0);
            if (control == 0 || data == 0 || XRecordQueryVersion(control, out _, out _) == 0)
            {
                Close(control, data);
                return null;
            }
            nint range = XRecordAllocRange();
            if (range == 0)
            {
                Close(control, data);
                return null;
            }
            // XRecordRange: device_events.first and .last (presses to releases) are the bytes at offsets 18 and 19.
            ((byte*)range)[18] = ButtonPress;
            ((byte*)range)[19] = ButtonRelease;
            nuint clients = AllClients;
            nuint context = XRecordCreateContext(control, 0, &clients, 1, &range, 1);
            _ = XFree(range);
            if (context == 0)
            {
                Close(control, data);
                return null;
            }
            _ = XSync(control, 0);
            return new X11PointerRecorder(control, data, context);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Close(control, data);
            return null;
        }
    }

    /// <summary>Where the window is and whether presses count; presses outside it or without focus are not kept.</summary>
    public void SetArea(int x, int y, int width, int height, bool focused)
    {
        lock (gate)
        {
            areaX = x;
            areaY = y;
            areaWidth = width;
            areaHeight = height;
            listening = focused;
        }
    }

    /// <summary>Moves the edges heard since the last call into <paramref name="into"/> (oldest first); returns how many.</summary>
    public int Drain(Span<(bool Down, int X, int Y)> into)
    {
        lock (gate)
        {
            int n = Math.Min(count, into.Length);
            edges.AsSpan(0, n).CopyTo(into);
            count = 0;
            return n;
        }
    }

    /// <summary>Root-pixel position relative to the window's client area, y up from its bottom edge.</summary>
    public static Vector2 ToScreen(int rootX, int rootY, Vector2 areaOrigin, int screenHeight) =>
        new(rootX - areaOrigin.X, screenHeight - (rootY - areaOrigin.Y));

    public void Dispose()
    {
        // Disabling on the control connection makes the blocking enable on the data connection return.
        _ = XRecordDisableContext(control, context);
        _ = XSync(control, 0);
        thread.Join(TimeSpan.FromSeconds(1));
        _ = XRecordFreeContext(control, context);
        if (!thread.IsAlive)
        {
            Close(control, data);
        }
        self.Free();
    }

    private void Listen()
    {
        delegate* unmanaged[Cdecl]<nint, nint, void> callback = &OnRecorded;
        if (XRecordEnableContext(data, context, callback, GCHandle.ToIntPtr(self)) == 0)
        {
            failed = true;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRecorded(nint closure, nint interceptData)
    {
        try
        {
            // XRecordInterceptData: id_base, server_time, client_seq (8 bytes each), category (int), client_swapped
            // (int), then the pointer to the protocol event and its length.
            var record = (byte*)interceptData;
            int category = *(int*)(record + 24);
            byte* evt = *(byte**)(record + 32);
            if (category == 0 && evt is not null && GCHandle.FromIntPtr(closure).Target is X11PointerRecorder recorder)
            {
                int type = evt[0] & 0x7f;
                if ((type == ButtonPress || type == ButtonRelease) && evt[1] == PrimaryButton)
                {
                    // Core pointer event: root x and y are 16-bit values at offsets 20 and 22.
                    recorder.Record(type == ButtonPress, *(short*)(evt + 20), *(short*)(evt + 22));
                }
            }
        }
        finally
        {
            XRecordFreeData(interceptData);
        }
    }

    private void Record(bool down, int x, int y)
    {
        lock (gate)
        {
            bool inside = x >= areaX && y >= areaY && x < areaX + areaWidth && y < areaY + areaHeight;
            // A release always counts, so a press that began in the window ends even if the pointer left it.
            if ((down && (!listening || !inside)) || count == Capacity)
            {
                return;
            }
            edges[count++] = (down, x, y);
        }
    }

    private static void Close(nint control, nint data)
    {
        if (control != 0)
        {
            _ = XCloseDisplay(control);
        }
        if (data != 0)
        {
            _ = XCloseDisplay(data);
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);

    [LibraryImport("libXtst.so.6")]
    private static partial int XRecordQueryVersion(nint display, out int major, out int minor);

    [LibraryImport("libXtst.so.6")]
    private static partial nint XRecordAllocRange();

    [LibraryImport("libXtst.so.6")]
    private static partial nuint XRecordCreateContext(nint display, int datumFlags, nuint* clients, int clientCount, nint* ranges, int rangeCount);

    [LibraryImport("libXtst.so.6")]
    private static partial int XRecordEnableContext(nint display, nuint context, delegate* unmanaged[Cdecl]<nint, nint, void> callback, nint closure);

    [LibraryImport("libXtst.so.6")]
    private static partial int XRecordDisableContext(nint display, nuint context);

    [LibraryImport("libXtst.so.6")]
    private static partial int XRecordFreeContext(nint display, nuint context);

    [LibraryImport("libXtst.so.6")]
    private static partial void XRecordFreeData(nint data);
}
