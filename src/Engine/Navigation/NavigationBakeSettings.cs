using Engine.Physics;

namespace Engine.Navigation;

/// <summary>How a navigation mesh is baked from walkable ground and the scene's static obstacles.</summary>
public sealed class NavigationBakeSettings
{
    /// <summary>Side of one grid cell in metres; smaller is finer and costlier (default 0.25).</summary>
    public float CellSize { get; init; } = 0.25f;

    /// <summary>Obstacles are inflated by this much, so the mesh holds the centres of agents this wide (default 0.4).</summary>
    public float AgentRadius { get; init; } = 0.4f;

    /// <summary>Obstacles entirely above this height over the ground do not block (default 1.8).</summary>
    public float AgentHeight { get; init; } = 1.8f;

    /// <summary>Obstacles whose top is at most this high over the ground are walked over (kerbs, the ground itself) (default 0.3).</summary>
    public float StepHeight { get; init; } = 0.3f;

    /// <summary>Layers whose static solid colliders are obstacles (default <see cref="LayerMask.AllLayers"/>).</summary>
    public int ObstacleLayers { get; init; } = LayerMask.AllLayers;

    /// <summary>
    /// How far (horizontally) off the walkable area a point may lie and still count as on the mesh; it is snapped onto it.
    /// Bodies pressed against an obstacle stand inside its inflation, so this defaults to the agent radius plus a cell.
    /// </summary>
    public float? SnapDistance { get; init; }

    /// <summary>How far above or below the walkable surface a point may be and still count as on it (default 2).</summary>
    public float VerticalTolerance { get; init; } = 2f;

    /// <summary>
    /// Ground rectangles agents walk round although nothing solid stands there (an open hole, a flower bed): cells whose
    /// centres lie inside one are left off the mesh. Size them for the agents' centres; no agent radius is added.
    /// </summary>
    public IReadOnlyList<WalkableArea> KeepOut { get; init; } = [];

    internal float EffectiveSnapDistance => SnapDistance ?? (AgentRadius + CellSize);
}
