namespace Engine;

/// <summary>The drawing surface a scene is shown on: size in pixels, frame pacing wishes and screenshot requests.</summary>
public sealed class Screen
{
    private readonly Queue<string> captureRequests = new();
    private readonly Queue<(string Path, int Width, int Height)> sizedCaptureRequests = new();

    /// <summary>Width of the drawing surface in pixels (540 until a host sets it).</summary>
    public int Width { get; private set; } = 540;

    /// <summary>Height of the drawing surface in pixels (960 until a host sets it).</summary>
    public int Height { get; private set; } = 960;

    /// <summary>Frame rate the host should aim for; -1 lets the host choose (default -1).</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Whether the host waits for the display's refresh; off lets <see cref="TargetFrameRate"/> go above it (default true).</summary>
    public bool VerticalSync { get; set; } = true;

    /// <summary>True when a real window draws the scene; headless hosts leave it false.</summary>
    public bool CanCapture { get; internal set; }

    /// <summary>Raised with the new width and height after <see cref="SetSize"/> changed the size.</summary>
    public event Action<int, int>? Resized;

    /// <summary>For hosts: sets the surface size in pixels (a size of 0 or less is ignored) and raises <see cref="Resized"/> if it changed.</summary>
    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || (width == Width && height == Height))
        {
            return;
        }
        Width = width;
        Height = height;
        Resized?.Invoke(width, height);
    }

    /// <summary>Asks the host to write the next presented frame as a PNG. Returns false when nothing can draw.</summary>
    public bool RequestCapture(string pngPath)
    {
        if (!CanCapture)
        {
            return false;
        }
        captureRequests.Enqueue(pngPath);
        return true;
    }

    /// <summary>
    /// Asks the host to write the next presented frame's game picture (no debug overlay, no FPS readout) as a PNG
    /// scaled to <paramref name="width"/> × <paramref name="height"/> pixels (0 for either keeps the window's size).
    /// Returns false when nothing can draw.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="pngPath"/> is null.</exception>
    public bool RequestCapture(string pngPath, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(pngPath);
        if (!CanCapture)
        {
            return false;
        }
        sizedCaptureRequests.Enqueue((pngPath, Math.Max(0, width), Math.Max(0, height)));
        return true;
    }

    /// <summary>For hosts: the next pending game-picture capture of <see cref="RequestCapture(string, int, int)"/>.</summary>
    public bool TryTakeSizedCaptureRequest(out string path, out int width, out int height)
    {
        if (sizedCaptureRequests.TryDequeue(out var request))
        {
            (path, width, height) = request;
            return true;
        }
        (path, width, height) = ("", 0, 0);
        return false;
    }

    internal void SetCaptureSupported(bool supported) => CanCapture = supported;

    /// <summary>For hosts: true while a capture waits, so a frame that would otherwise keep its last picture draws.</summary>
    public bool HasCaptureRequest => captureRequests.Count > 0 || sizedCaptureRequests.Count > 0;

    /// <summary>For hosts: the next pending capture path.</summary>
    public bool TryTakeCaptureRequest(out string path) => captureRequests.TryDequeue(out path!);

    /// <summary>For hosts: says whether this host can write screenshots (<see cref="CanCapture"/>).</summary>
    public void EnableCapture(bool supported) => SetCaptureSupported(supported);
}
