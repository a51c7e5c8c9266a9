using System.Numerics;
using Engine;
using Engine.Debugging;
using Quorvel.Utils;

namespace Quorvel;

/// <summary>
/// Places copies on a regular grid inside a box in the placer's local space: on the box's surface only, or
/// throughout with <see cref="fillInterior"/>. The count along an axis is size / spacing rounded to the nearest
/// integer, halves to the even neighbour.
/// </summary>
public class BoxObjectPlacer : ObjectPlacer
{
    private const float GizmoRadius = 0.2f;

    private Gizmos? drawingInto;
    private Action<(int X, int Y, int Z), Vector3>? drawGridPoint;

    /// <summary>The box's centre in local space (default <c>Vector3.Zero</c>).</summary>
    [Designer]
    public Vector3 center = Vector3.Zero;

    /// <summary>The box's size in local space (default <c>Vector3.One</c>).</summary>
    [Designer]
    public Vector3 size = Vector3.One;

    /// <summary>Distance between neighbouring copies; every component must be positive (default <c>Vector3.One</c>).</summary>
    [Designer]
    public Vector3 spacing = Vector3.One;

    /// <summary>Whether copies fill the box instead of lining its edges.</summary>
    [Designer]
    public bool fillInterior;

    /// <summary>Show the grid positions as debug spheres.</summary>
    [Designer]
    public bool gizmo;

    /// <summary>Places copies of the template on the box.</summary>
    /// <exception cref="InvalidOperationException">No object template is set.</exception>
    public override void UpdatePlacing()
    {
        var template = objectTemplate
            ?? throw new InvalidOperationException($"BoxObjectPlacer on '{Name}' has no object template to copy; set objectTemplate first.");
        Transform.DestroyChildren();
        IterateSpawnPoint((_, position) =>
        {
            var copy = Scene.Copy(template, Transform);
            copy.Transform.LocalPosition = position;
        });
    }

    /// <summary>Destroys the placed copies.</summary>
    public override void Clear() => Transform.DestroyChildren();

    /// <summary>Exactly the number of copies <see cref="UpdatePlacing"/> makes.</summary>
    public override int GetObjectCount()
    {
        var (nx, ny, nz) = GridCounts();
        if (nx <= 0 || ny <= 0 || nz <= 0)
        {
            return 0;
        }
        int all = nx * ny * nz;
        if (fillInterior)
        {
            return all;
        }
        return all - (Math.Max(nx - 2, 0) * Math.Max(ny - 2, 0) * Math.Max(nz - 2, 0));
    }

    /// <summary>Calls <paramref name="callback"/> with the grid index and local position of every place that receives a copy.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="callback"/> is null.</exception>
    public void IterateSpawnPoint(Action<(int X, int Y, int Z), Vector3> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var (nx, ny, nz) = GridCounts();
        var origin = center - (spacing * new Vector3(nx - 1, ny - 1, nz - 1) * 0.5f);
        for (int i = 0; i < nx; i++)
        {
            for (int j = 0; j < ny; j++)
            {
                for (int k = 0; k < nz; k++)
                {
                    bool onSurface = i == 0 || j == 0 || k == 0 || i >= nx - 1 || j >= ny - 1 || k >= nz - 1;
                    if (!onSurface && !fillInterior)
                    {
                        continue;
                    }
                    callback((i, j, k), origin + (spacing * new Vector3(i, j, k)));
                }
            }
        }
    }

    /// <summary>With <see cref="gizmo"/> set, a sphere of radius 0.2 at every grid position that receives a copy.</summary>
    protected override void OnGizmos(Gizmos gizmos)
    {
        if (!gizmo)
        {
            return;
        }
        if (!(spacing.X > 0f && spacing.Y > 0f && spacing.Z > 0f))
        {
            // Said where the grid would be, instead of a fault logged every frame.
            gizmos.DrawLabel(Transform.Position, "spacing must be above 0", Color.Red);
            return;
        }
        drawingInto = gizmos;
        // One delegate for the placer's life, so a shown frame does not make one.
        drawGridPoint ??= (_, position) => drawingInto!.DrawSphere(Transform.TransformPoint(position), GizmoRadius);
        IterateSpawnPoint(drawGridPoint);
        drawingInto = null;
    }

    private (int X, int Y, int Z) GridCounts()
    {
        if (!(spacing.X > 0f && spacing.Y > 0f && spacing.Z > 0f))
        {
            throw new InvalidOperationException(
                $"BoxObjectPlacer on '{Name}' has spacing {spacing}; every component must be above 0.");
        }
        return (Count(size.X, spacing.X), Count(size.Y, spacing.Y), Count(size.Z, spacing.Z));
    }

    private static int Count(float extent, float step)
    {
        float n = MathF.Round(extent / step, MidpointRounding.ToEven);
        // A huge box would otherwise ask for billions of copies.
        return n >= int.MaxValue ? throw new InvalidOperationException($"A box of {extent} at spacing {step} has too many places.") : (int)n;
    }
}
