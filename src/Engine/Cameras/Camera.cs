using System.Numerics;

namespace Engine.Cameras;

/// <summary>
/// A perspective camera looking along its object's forward (+Z). Screen coordinates are pixels from the lower-left
/// corner of <see cref="Scene.Screen"/>, y up.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees (default 50).</summary>
    [Designer]
    public float fieldOfView = 50f;

    /// <summary>Distance of the near clipping plane, in metres (default 0.1).</summary>
    [Designer]
    public float nearClip = 0.1f;

    /// <summary>Distance of the far clipping plane, in metres (default 500).</summary>
    [Designer]
    public float farClip = 500f;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = Math.Clamp(value, 1f, 179f);
    }

    /// <summary>Extra depth images wanted by effects; the renderer draws colour only and keeps the request.</summary>
    public DepthTextureMode DepthTextureMode { get; set; }

    /// <summary>Width over height of the scene's screen.</summary>
    public float Aspect => Scene.Screen.Width / (float)Scene.Screen.Height;

    /// <summary>World point to screen pixels; z is the distance in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float tanHalf = MathF.Tan(fieldOfView * MathX.Deg2Rad / 2f);
        float depth = view.Z;
        float safeDepth = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float ndcX = view.X / safeDepth / (tanHalf * Aspect);
        float ndcY = view.Y / safeDepth / tanHalf;
        return new Vector3(
            ((ndcX * 0.5f) + 0.5f) * Scene.Screen.Width,
            ((ndcY * 0.5f) + 0.5f) * Scene.Screen.Height,
            depth);
    }

    /// <summary>The ray from the camera through a screen pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float tanHalf = MathF.Tan(fieldOfView * MathX.Deg2Rad / 2f);
        float ndcX = (screen.X / Scene.Screen.Width * 2f) - 1f;
        float ndcY = (screen.Y / Scene.Screen.Height * 2f) - 1f;
        var local = new Vector3(ndcX * tanHalf * Aspect, ndcY * tanHalf, 1f);
        return new Ray(Transform.Position, Vector3.Transform(local, Transform.Rotation));
    }

    private static readonly Color GizmoColor = new(0.85f, 0.85f, 0.95f);

    /// <summary>Draws the first few metres of the view as a pyramid from the lens.</summary>
    protected override void OnGizmos(Debugging.Gizmos gizmos)
    {
        float reach = MathF.Min(farClip, 2f);
        float halfHeight = MathF.Tan(fieldOfView * MathX.Deg2Rad / 2f) * reach;
        float halfWidth = halfHeight * Aspect;
        var lens = Transform.Position;
        var rotation = Transform.Rotation;
        Span<Vector3> corners =
        [
            lens + Vector3.Transform(new Vector3(-halfWidth, -halfHeight, reach), rotation),
            lens + Vector3.Transform(new Vector3(halfWidth, -halfHeight, reach), rotation),
            lens + Vector3.Transform(new Vector3(halfWidth, halfHeight, reach), rotation),
            lens + Vector3.Transform(new Vector3(-halfWidth, halfHeight, reach), rotation),
        ];
        for (int i = 0; i < corners.Length; i++)
        {
            gizmos.DrawLine(lens, corners[i], GizmoColor);
        }
        gizmos.DrawPolyline(corners, GizmoColor, closed: true);
        gizmos.DrawArrow(lens, lens + (Transform.Up * (halfHeight * 0.6f)), GizmoColor);
    }

    /// <summary>Joins the scene's cameras while live; the first enabled camera is the main one.</summary>
    protected override void OnEnabled() => Scene.Cameras.Register(this);

    /// <summary>Leaves the scene's cameras.</summary>
    protected override void OnDisabled() => Scene.Cameras.Unregister(this);
}
