/*
 * Renders a frame into multisampled renderbuffers and copies the resolved colour to the window,
 * through GL entry points looked up at run time. TryCreate finds the pointers and passes them to
 * the constructor. A frame then runs Begin, the drawing and Resolve, in that order, and Begin
 * rebuilds the buffers when size or sample count differs. A non-zero framebuffer field means the
 * three GL objects exist; Begin, Resolve and Release all steer by it, and at zero drawing goes
 * straight to the window. The GL context must be current on the calling thread.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Raylib.World;

/// <summary>
/// An off-screen multisampled colour and depth target the frame is drawn into, then resolved onto the window. Doing
/// it here rather than through the window's own multisampling lets the sample count change while the game runs
/// (a setting, or a measured default) without reopening the window.
/// </summary>
internal sealed unsafe class MultisampleTarget : IDisposable
{
    /// <summary>
    /// Binding to this target sets the read and draw bindings together, while the next two set one
    /// each, which Resolve needs to copy between two framebuffers.
    /// </summary>
    private const uint Framebuffer = 0x8D40;
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint Renderbuffer = 0x8D41;
    private const uint Rgba8 = 0x8058;
    private const uint Depth24 = 0x81A6;
    private const uint ColorAttachment0 = 0x8CE0;
    private const uint DepthAttachment = 0x8D00;
    private const uint FramebufferComplete = 0x8CD5;
    private const uint ColorBufferBit = 0x4000;
    private const uint Nearest = 0x2600;

    /// <summary>
    /// Each signature must match its GL function exactly, since a call through an unmanaged pointer
    /// has no marshalling or argument check.
    /// </summary>
    private readonly delegate* unmanaged<int, uint*, void> genFramebuffers;
    private readonly delegate* unmanaged<int, uint*, void> deleteFramebuffers;
    private readonly delegate* unmanaged<uint, uint, void> bindFramebuffer;
    private readonly delegate* unmanaged<int, uint*, void> genRenderbuffers;
    private readonly delegate* unmanaged<int, uint*, void> deleteRenderbuffers;
    private readonly delegate* unmanaged<uint, uint, void> bindRenderbuffer;
    private readonly delegate* unmanaged<uint, int, uint, int, int, void> renderbufferStorageMultisample;
    private readonly delegate* unmanaged<uint, uint, uint, uint, void> framebufferRenderbuffer;
    private readonly delegate* unmanaged<uint, uint> checkFramebufferStatus;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blitFramebuffer;
    private uint framebuffer;
    private uint color;
    private uint depth;
    private int width;
    private int height;
    private int samples;

    /// <summary>
    /// Takes the addresses in the order of Names: index 0 is glGenFramebuffers and index 9
    /// glBlitFramebuffer. Reordering one list without the other would call the wrong function.
    /// </summary>
    private MultisampleTarget(nint[] f)
    {
        genFramebuffers = (delegate* unmanaged<int, uint*, void>)f[0];
        deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)f[1];
        bindFramebuffer = (delegate* unmanaged<uint, uint, void>)f[2];
        genRenderbuffers = (delegate* unmanaged<int, uint*, void>)f[3];
        deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)f[4];
        bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)f[5];
        renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)f[6];
        framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)f[7];
        checkFramebufferStatus = (delegate* unmanaged<uint, uint>)f[8];
        blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)f[9];
    }

    private static readonly string[] Names =
    [
        "glGenFramebuffers", "glDeleteFramebuffers", "glBindFramebuffer", "glGenRenderbuffers", "glDeleteRenderbuffers",
        "glBindRenderbuffer", "glRenderbufferStorageMultisample", "glFramebufferRenderbuffer", "glCheckFramebufferStatus",
        "glBlitFramebuffer",
    ];

    /// <summary>The target, or null where the GL entry points it needs cannot be found (then the window draws without it).</summary>
    public static MultisampleTarget? TryCreate()
    {
        var found = new nint[Names.Length];
        try
        {
            for (int i = 0; i < Names.Length; i++)
            {
                found[i] = GetProcAddress(Names[i]);
                // One missing entry point gives up the whole target, so an instance has no null
                // pointers to check for later.
                if (found[i] == 0)
                {
                    return null;
                }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        return new MultisampleTarget(found);
    }

    /// <summary>Samples per pixel the target currently has; 0 when the frame goes straight to the window.</summary>
    public int Samples => framebuffer == 0 ? 0 : samples;

    /// <summary>Sends the coming drawing into a target of <paramref name="wanted"/> samples (0: straight to the window).</summary>
    public void Begin(int wanted, int w, int h)
    {
        if (wanted <= 0)
        {
            Release();
            return;
        }
        // Storage has a fixed size and sample count, so a change in either means a rebuild; an
        // unchanged frame reuses the buffers.
        if (framebuffer == 0 || wanted != samples || w != width || h != height)
        {
            Build(wanted, w, h);
        }
        // Still zero if Build found the framebuffer incomplete; the frame then goes to the window,
        // and the next Begin tries again.
        if (framebuffer != 0)
        {
            // Raylib queues vertices, so whatever is pending is drawn now, before the binding
            // changes, and lands in the framebuffer it was meant for.
            Rlgl.DrawRenderBatchActive();
            bindFramebuffer(Framebuffer, framebuffer);
        }
    }

    /// <summary>Resolves what was drawn onto the window and draws there from now on.</summary>
    public void Resolve()
    {
        if (framebuffer == 0)
        {
            return;
        }
        // Draws what is still queued into the target; left until after the blit, it would miss the
        // copy.
        Rlgl.DrawRenderBatchActive();
        bindFramebuffer(ReadFramebuffer, framebuffer);
        bindFramebuffer(DrawFramebuffer, 0);
        // Source and destination rectangles are the same size, as GL demands of a multisampled
        // blit. Only colour is copied, so the window's depth buffer does not receive the scene's
        // depth.
        blitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
        bindFramebuffer(Framebuffer, 0);
    }

    private void Build(int wanted, int w, int h)
    {
        Release();
        samples = wanted;
        width = w;
        height = h;
        uint id;
        genFramebuffers(1, &id);
        framebuffer = id;
        genRenderbuffers(1, &id);
        color = id;
        genRenderbuffers(1, &id);
        depth = id;
        bindRenderbuffer(Renderbuffer, color);
        renderbufferStorageMultisample(Renderbuffer, wanted, Rgba8, w, h);
        bindRenderbuffer(Renderbuffer, depth);
        renderbufferStorageMultisample(Renderbuffer, wanted, Depth24, w, h);
        bindRenderbuffer(Renderbuffer, 0);
        bindFramebuffer(Framebuffer, framebuffer);
        framebufferRenderbuffer(Framebuffer, ColorAttachment0, Renderbuffer, color);
        framebufferRenderbuffer(Framebuffer, DepthAttachment, Renderbuffer, depth);
        // A driver may refuse this mix of formats, size and samples; completeness can be asked
        // only once both attachments are in place.
        bool complete = checkFramebufferStatus(Framebuffer) == FramebufferComplete;
        bindFramebuffer(Framebuffer, 0);
        if (!complete)
        {
            Release();
        }
    }

    private void Release()
    {
        if (framebuffer == 0)
        {
            return;
        }
        uint id = framebuffer;
        deleteFramebuffers(1, &id);
        id = color;
        deleteRenderbuffers(1, &id);
        id = depth;
        deleteRenderbuffers(1, &id);
        // Zeroing the names makes a second Release, or Dispose after it, do nothing.
        framebuffer = color = depth = 0;
    }

    public void Dispose() => Release();

    private static nint GetProcAddress(string name)
    {
        // GetBytes adds no terminator, and the native side reads a C string, so the zero byte is
        // appended by hand.
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes)
        {
            return glXGetProcAddressARB(p);
        }
    }

    [DllImport("libGL.so.1")]
    private static extern nint glXGetProcAddressARB(byte* name);
}
