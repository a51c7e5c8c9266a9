using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The volume a perspective camera sees, as six inward-facing planes, for skipping what cannot show. Tests are
/// conservative: a box that straddles a plane counts as visible.
/// </summary>
public readonly struct Frustum
{
    private readonly Vector4 left;
    private readonly Vector4 right;
    private readonly Vector4 bottom;
    private readonly Vector4 top;
    private readonly Vector4 near;
    private readonly Vector4 far;

    private Frustum(Vector4 left, Vector4 right, Vector4 bottom, Vector4 top, Vector4 near, Vector4 far)
    {
        this.left = left;
        this.right = right;
        this.bottom = bottom;
        this.top = top;
        this.near = near;
        this.far = far;
    }

    /// <summary>The volume a perspective camera sees, for culling.</summary>
    /// <param name="position">The camera's world position.</param>
    /// <param name="rotation">The camera's world rotation; it looks along its +Z.</param>
    /// <param name="fieldOfView">Vertical field of view in degrees.</param>
    /// <param name="aspect">Width over height of the picture.</param>
    public static Frustum FromCamera(Vector3 position, Quaternion rotation, float fieldOfView, float aspect, float nearClip, float farClip)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var side = Vector3.Transform(Vector3.UnitX, rotation);
        float tanY = MathF.Tan(fieldOfView * MathX.Deg2Rad / 2f);
        float tanX = tanY * aspect;
        // A point p is inside when |side·(p-eye)| <= tanX·forward·(p-eye), likewise for up; each side gives a plane.
        return new Frustum(
            Plane(forward * tanX + side, position),
            Plane(forward * tanX - side, position),
            Plane(forward * tanY + up, position),
            Plane(forward * tanY - up, position),
            Plane(forward, position + (forward * nearClip)),
            Plane(-forward, position + (forward * farClip)));
    }

    /// <summary>False only when the box lies wholly outside one of the planes.</summary>
    public bool Intersects(in Bounds box) =>
        Inside(left, box) && Inside(right, box) && Inside(bottom, box) && Inside(top, box) && Inside(near, box) && Inside(far, box);

    private static Vector4 Plane(Vector3 inward, Vector3 through) => new(inward, -Vector3.Dot(inward, through));

    private static bool Inside(Vector4 plane, in Bounds box)
    {
        var n = new Vector3(plane.X, plane.Y, plane.Z);
        float reach = Vector3.Dot(Vector3.Abs(n), box.Extents);
        return Vector3.Dot(n, box.Center) + plane.W >= -reach;
    }
}
