using Engine;
using Engine.Rendering;

namespace Quorvel;

/// <summary>Draws a <see cref="PolyPath"/> with a polyline renderer, in the renderer's local space.</summary>
public class PolyPathLineRenderer : Component
{
    /// <summary>Rebuild every frame (for paths edited while playing); otherwise call <see cref="Rebuild"/> (default false).</summary>
    [Designer]
    public bool autoUpdate = false;

    /// <summary>The path drawn.</summary>
    [Designer]
    public PolyPath? _polyPath;

    /// <summary>The line it is drawn with.</summary>
    [Designer]
    public PolylineRenderer? _lineRenderer;


    private PolyPath? polyPath => _polyPath ??= GetComponent<PolyPath>();

    private PolylineRenderer? lineRenderer => _lineRenderer ??= GetComponent<PolylineRenderer>();

    /// <summary>Copies the path's points into the line now.</summary>
    public void Rebuild()
    {
        var path = polyPath;
        var line = lineRenderer;
        if (path is null || line is null)
        {
            return;
        }
        line.UseWorldSpace = false;
        line.PositionCount = path.points.Count;
        for (int i = 0; i < path.points.Count; i++)
        {
            line.SetPosition(i, path.points[i].position);
        }
    }

    // There is no edit mode to fill the line ahead of play, so it is filled once when play starts.
    /// <summary>Draws the path.</summary>
    protected override void OnStart() => Rebuild();

    /// <summary>Redraws the path every frame while automatic updates are on.</summary>
    protected override void OnFrameUpdate()
    {
        if (autoUpdate)
        {
            Rebuild();
        }
    }
}
