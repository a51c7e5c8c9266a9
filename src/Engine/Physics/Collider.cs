namespace Engine.Physics;

/// <summary>A shape on a scene object that blocks bodies (solid) or reports overlaps (trigger).</summary>
public abstract class Collider : Component
{
}
