using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>A soft dark disc on the ground under something: where it stands (the bottom of its bounds) and how wide it is.</summary>
/// <param name="Foot">The centre of the disc, in world space: the bottom of the caster's bounds.</param>
/// <param name="Size">The disc's diameter, in metres.</param>
public readonly record struct BlobShadow(Vector3 Foot, float Size);

/// <summary>
/// Every blob shadow of a frame as one mesh of ground quads, so a backend lays them all with one draw: each quad is
/// the unit plane scaled to its disc (wider and fainter the higher its object stands, gone at 4 m) just above the
/// ground, with its darkness in the vertex colour. Quads outside the camera's view are left out. Rebuilt every
/// frame into buffers that only grow, so a steady frame allocates nothing.
/// </summary>
public sealed class BlobShadows
{
    /// <summary>Lifted off the ground so the discs do not fight it for depth.</summary>
    public const float Lift = 0.012f;

    /// <summary>Height above the ground at which a shadow has faded away.</summary>
    public const float FadeHeight = 4f;

    private static readonly Color Tint = new(0.05f, 0.08f, 0.05f);

    private Vector3[] positions = [];
    private Vector2[] uv = [];
    private uint[] colors = [];

    /// <summary>Quads laid this frame.</summary>
    public int Count { get; private set; }

    /// <summary>Four corners per quad, in world space.</summary>
    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, Count * 4);

    /// <summary>Texture coordinates of the four corners of each quad.</summary>
    public ReadOnlySpan<Vector2> Uv => uv.AsSpan(0, Count * 4);

    /// <summary>Red, green, blue and alpha bytes per vertex.</summary>
    public ReadOnlySpan<byte> Colors => MemoryMarshal.AsBytes(colors.AsSpan(0, Count * 4));

    /// <summary>Most quads the buffers hold before they grow.</summary>
    public int Capacity => positions.Length / 4;

    internal void Clear() => Count = 0;

    internal void Add(ReadOnlySpan<BlobShadow> shadows, in Frustum frustum, float ground, float strength)
    {
        var plane = PrimitiveMeshes.Plane;
        var corners = plane.Vertices;
        var cornerUv = plane.Uv;
        foreach (var shadow in shadows)
        {
            var foot = shadow.Foot;
            float height = MathF.Max(0f, foot.Y - ground);
            float fade = MathX.Clamp01(1f - (height / FadeHeight));
            float size = shadow.Size * (1f + (height * 0.25f));
            var center = new Vector3(foot.X, ground, foot.Z);
            if (fade <= 0f || !frustum.Intersects(new Bounds(center, new Vector3(size / 2f, 0.02f, size / 2f))))
            {
                continue;
            }
            Reserve(Count + 1);
            var tint = Tint with { A = strength * fade };
            uint rgba = tint.R8 | ((uint)tint.G8 << 8) | ((uint)tint.B8 << 16) | ((uint)tint.A8 << 24);
            var world = Matrix4x4.CreateScale(size, 1f, size) * Matrix4x4.CreateTranslation(foot.X, ground + Lift, foot.Z);
            int first = Count * 4;
            for (int i = 0; i < 4; i++)
            {
                positions[first + i] = Vector3.Transform(corners[i], world);
                uv[first + i] = cornerUv[i];
                colors[first + i] = rgba;
            }
            Count++;
        }
    }

    /// <summary>Triangles of quad <paramref name="quad"/> as the unit plane winds them, offset to its corners.</summary>
    public static void QuadTriangles(int quad, Span<int> six)
    {
        var triangles = PrimitiveMeshes.Plane.Triangles;
        for (int i = 0; i < 6; i++)
        {
            six[i] = (quad * 4) + triangles[i];
        }
    }

    private void Reserve(int quads)
    {
        if (quads * 4 <= positions.Length)
        {
            return;
        }
        int size = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(quads, 64)) * 4;
        Array.Resize(ref positions, size);
        Array.Resize(ref uv, size);
        Array.Resize(ref colors, size);
    }
}
