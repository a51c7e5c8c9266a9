using Engine;
using Engine.Rendering;

namespace Quorvel;

/// <summary>
/// Draws the <see cref="Bezier"/> on its own object with the polyline renderer there, in local space. It builds the
/// line when it starts, on <see cref="Rebuild"/>, and every frame while <see cref="autoUpdate"/> is set.
/// </summary>
public class BezierLineRenderer : Component
{
    /// <summary>Straight pieces per curve segment (default 20).</summary>
    [Designer]
    public int segmentCount = 20;

    /// <summary>Rebuild every frame (for curves that move while playing).</summary>
    [Designer]
    public bool autoUpdate;

    private Bezier? _bezier;
    private PolylineRenderer? _lineRenderer;

    /// <summary>Line segments per curve segment (at least 1).</summary>
    public int SegmentCount => Math.Max(segmentCount, 1);

    private Bezier bezier => _bezier ??= GetComponent<Bezier>()
        ?? throw new InvalidOperationException($"BezierLineRenderer on '{Name}' needs a Bezier on the same object.");

    private PolylineRenderer lineRenderer => _lineRenderer ??= GetComponent<PolylineRenderer>()
        ?? throw new InvalidOperationException($"BezierLineRenderer on '{Name}' needs a PolylineRenderer on the same object.");

    /// <summary>
    /// Refills the polyline: <see cref="SegmentCount"/> + 1 points per existing segment, each segment writing its own
    /// start and end, so neighbours repeat their shared point.
    /// </summary>
    public void Rebuild()
    {
        var curve = bezier;
        var line = lineRenderer;
        var points = curve.controlPoints;
        int n = points.Count;
        int s = SegmentCount;
        int segments = curve.SegmentCount;
        line.PositionCount = (s + 1) * segments;
        line.Loop = curve.loop;
        line.UseWorldSpace = false;
        for (int i = 0; i < segments; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            for (int j = 0; j <= s; j++)
            {
                line.SetPosition((i * (s + 1)) + j,
                    Bezier.BezierPathCalculation(a.position, a.outTangentHandle, b.inTangentHandle, b.position, (float)j / s));
            }
        }
    }

    /// <summary>Draws the curve.</summary>
    protected override void OnStart()
    {
        if (GetComponent<Bezier>() is null || GetComponent<PolylineRenderer>() is null)
        {
            Scene.Log.Error($"BezierLineRenderer on '{Name}' needs a Bezier and a PolylineRenderer on the same object; it stays off.");
            Enabled = false;
            return;
        }
        Rebuild();
    }

    /// <summary>Redraws the curve every frame while automatic updates are on.</summary>
    protected override void OnFrameUpdate()
    {
        if (autoUpdate)
        {
            Rebuild();
        }
    }
}
