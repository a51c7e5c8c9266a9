using System.Numerics;
using Engine;
using Engine.Cameras;

/// <summary>
/// The point the follow camera keeps in view: the worker, held back from the yard's fence far enough that the
/// screen's bottom and side edges never reach past it, so the view is spent on the yard rather than on the lawn
/// outside. Computed from the camera's offset, field of view and the screen's shape, so portrait and landscape
/// windows both stop at the fence. Sits on its own object, which the follow camera follows and looks at.
/// </summary>
public sealed class YardFraming : Component
{
    /// <summary>Who the camera shows.</summary>
    [Designer]
    public Transform? worker;

    /// <summary>The camera that follows this point; its offset and field of view set how far the view reaches.</summary>
    [Designer]
    public VirtualCamera? view;

    /// <summary>The fenced yard on the ground (x, z).</summary>
    [Designer]
    public Vector2 yardMin;

    /// <summary>The fenced yard's far corner on the ground (x, z).</summary>
    [Designer]
    public Vector2 yardMax;

    /// <summary>How much ground past the fence may show, so the fence itself stays on screen.</summary>
    [Designer]
    public float margin = 1f;

    protected override void OnCreate() => Frame();

    protected override void OnLateFrameUpdate() => Frame();

    /// <summary>Where the camera's point goes for the worker at <paramref name="at"/> on a screen of <paramref name="aspect"/> (width over height).</summary>
    public Vector3 Framed(Vector3 at, float aspect)
    {
        if (view is null)
        {
            return at;
        }
        var offset = view.followOffset;
        float height = offset.Y;
        float back = -offset.Z;
        if (height <= 0f || back <= 0f)
        {
            return at;
        }
        float pitch = MathF.Atan2(height, back);
        float halfFov = view.fieldOfView * MathX.Deg2Rad / 2f;
        // The bottom edge's ray meets the ground this far in front of the followed point (negative: behind it).
        float bottomReach = height / MathF.Tan(MathF.Min(pitch + halfFov, MathF.PI / 2f - 1e-3f)) - back;
        float z = MathF.Max(at.Z, yardMin.Y - margin - bottomReach);
        // Across, at the followed point's own distance.
        float halfWidth = MathF.Sqrt(height * height + back * back) * MathF.Tan(halfFov) * aspect;
        float lowX = yardMin.X - margin + halfWidth;
        float highX = yardMax.X + margin - halfWidth;
        float x = lowX <= highX ? Math.Clamp(at.X, lowX, highX) : (yardMin.X + yardMax.X) / 2f;
        return new Vector3(x, at.Y, z);
    }

    private void Frame()
    {
        if (!worker.IsAlive())
        {
            return;
        }
        var screen = Scene.Screen;
        float aspect = screen.Height > 0 ? screen.Width / (float)screen.Height : 9f / 16f;
        Transform.Position = Framed(worker!.Position, aspect);
    }
}
