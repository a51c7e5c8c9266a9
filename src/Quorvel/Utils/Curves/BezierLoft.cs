using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Quorvel;

/// <summary>
/// Sweeps a 2D profile (in the x-y plane of the curve's frames) along the <see cref="Bezier"/> on its own object and
/// shows the result through the mesh renderer there. The mesh is built when the loft starts, on <see cref="Build"/>,
/// and every frame while <see cref="autoUpdate"/> is set; one mesh object is kept and overwritten.
/// </summary>
public class BezierLoft : Component
{
    /// <summary>The cross-section.</summary>
    [Designer]
    public Vector2[] profile = [new Vector2(0f, 0f), new Vector2(1f, 1f)];

    /// <summary>When set, the profile is taken from its points' x and y at every build.</summary>
    [Designer]
    public PolyPath? profilePath;

    /// <summary>Offset of the doubled outline made by <see cref="duplicationClose"/> (default 0.1).</summary>
    [Designer]
    public float thickness = 0.1f;

    /// <summary>Turn an open profile line into a closed outline <see cref="thickness"/> thick.</summary>
    [Designer]
    public bool duplicationClose;

    /// <summary>Join the profile's last point back to its first when building faces.</summary>
    [Designer]
    public bool close;

    /// <summary>Rings (cross-sections) per curve segment (default 20).</summary>
    [Designer]
    public int subCount = 20;

    /// <summary>Whether the mesh is rebuilt every frame, following a curve that moves (default false).</summary>
    [Designer]
    public bool autoUpdate;

    /// <summary>The generated mesh; each loft makes its own, so copies do not share it.</summary>
    public Mesh? mesh;

    private Bezier? _bezier;

    // The engine's mesh renderer both holds the mesh and draws it.
    private MeshRenderer? _meshRenderer;

    private Vector2[] shape = [];
    private Vector3[] vertices = [];
    private Vector2[] uvs = [];
    private int[] triangles = [];

    private Bezier bezier => _bezier ??= GetComponent<Bezier>()
        ?? throw new InvalidOperationException($"BezierLoft on '{Name}' needs a Bezier on the same object.");

    private MeshRenderer meshRenderer => _meshRenderer ??= GetComponent<MeshRenderer>()
        ?? throw new InvalidOperationException($"BezierLoft on '{Name}' needs a MeshRenderer on the same object.");

    /// <summary>The mesh renderer shows <see cref="GenerateMesh"/>.</summary>
    public void Build() => meshRenderer.mesh = GenerateMesh();

    /// <summary>True when the profile has at least two points.</summary>
    public bool ValidateProfile() => profile is { Length: > 1 };

    /// <summary>Builds (or rebuilds) the loft mesh; with a profile of fewer than two points the previous mesh stays.</summary>
    public Mesh? GenerateMesh()
    {
        if (profilePath is not null)
        {
            var pathPoints = profilePath.points;
            if (profile.Length != pathPoints.Count)
            {
                profile = new Vector2[pathPoints.Count];
            }
            for (int i = 0; i < pathPoints.Count; i++)
            {
                profile[i] = new Vector2(pathPoints[i].position.X, pathPoints[i].position.Y);
            }
        }
        if (!ValidateProfile())
        {
            return mesh;
        }
        BuildShape();

        var curve = bezier;
        int n = curve.controlPoints.Count;
        int segments = curve.SegmentCount;
        int s = Math.Max(subCount, 1);
        int shapeCount = shape.Length;
        int ringSize = shapeCount + 1;
        int quadsPerRing = close ? shapeCount : shapeCount - 1;
        int rings = segments == 0 ? 0 : (segments * s) + 1;
        Resize(ref vertices, rings * ringSize);
        Resize(ref uvs, rings * ringSize);
        Resize(ref triangles, Math.Max(rings - 1, 0) * quadsPerRing * 6);

        // v runs from 0 to 1 along the open part of the curve.
        float vSpan = s * Math.Max(n - 1, 1);
        int vertex = 0;
        int triangle = 0;
        var frame = Matrix4x4.Identity;
        for (int index = 0; index < segments; index++)
        {
            // The last existing segment also gets the ring at its end, so a loop closes on its first ring.
            int ringsHere = index == segments - 1 ? s + 1 : s;
            for (int i = 0; i < ringsHere; i++)
            {
                curve.LocalEvaluate(index, (float)i / s, ref frame);
                int ringStart = vertex;
                for (int k = 0; k <= shapeCount; k++)
                {
                    var p = shape[k % shapeCount];
                    vertices[vertex] = Vector3.Transform(new Vector3(p.X, p.Y, 0f), frame);
                    uvs[vertex] = new Vector2((float)k / shapeCount, (i + (index * s)) / vSpan);
                    vertex++;
                }
                if (ringStart == 0)
                {
                    continue;
                }
                int c = ringStart;
                for (int q = 0; q < quadsPerRing; q++)
                {
                    triangles[triangle++] = c;
                    triangles[triangle++] = c - ringSize;
                    triangles[triangle++] = c - ringSize + 1;
                    triangles[triangle++] = c;
                    triangles[triangle++] = c - ringSize + 1;
                    triangles[triangle++] = c + 1;
                    c++;
                }
            }
        }

        mesh ??= new Mesh($"{Name} loft");
        mesh.MarkDynamic();
        mesh.Clear();
        mesh.Vertices = vertices;
        mesh.Triangles = triangles;
        mesh.Uv = uvs;
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Builds the mesh.</summary>
    protected override void OnStart()
    {
        if (GetComponent<Bezier>() is null || GetComponent<MeshRenderer>() is null)
        {
            Scene.Log.Error($"BezierLoft on '{Name}' needs a Bezier and a MeshRenderer on the same object; it stays off.");
            Enabled = false;
            return;
        }
        Build();
    }

    /// <summary>Rebuilds the mesh every frame while <see cref="autoUpdate"/> is set.</summary>
    protected override void OnFrameUpdate()
    {
        if (autoUpdate)
        {
            Build();
        }
    }

    /// <summary>
    /// The outline that is swept: the profile itself, or with <see cref="duplicationClose"/> the profile followed by a
    /// copy offset by <see cref="thickness"/> along each point's left-hand normal, in reverse order.
    /// </summary>
    private void BuildShape()
    {
        int count = profile.Length;
        if (!duplicationClose)
        {
            Resize(ref shape, count);
            profile.CopyTo(shape, 0);
            return;
        }
        Resize(ref shape, count * 2);
        for (int j = 0; j < count; j++)
        {
            var sum = Vector2.Zero;
            if (j + 1 < count)
            {
                sum += LeftNormal(profile[j + 1] - profile[j]);
            }
            if (j > 0)
            {
                sum += LeftNormal(profile[j] - profile[j - 1]);
            }
            var normal = sum.LengthSquared() > 0f ? Vector2.Normalize(sum) : Vector2.Zero;
            shape[j] = profile[j];
            shape[(2 * count) - 1 - j] = profile[j] + (normal * thickness);
        }
    }

    private static Vector2 LeftNormal(Vector2 edge) => new(-edge.Y, edge.X);

    private static void Resize<T>(ref T[] array, int length)
    {
        if (array.Length != length)
        {
            array = new T[length];
        }
    }
}
