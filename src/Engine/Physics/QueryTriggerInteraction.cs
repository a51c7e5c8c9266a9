namespace Engine.Physics;

/// <summary>Whether a ray cast, sphere cast or overlap query reports trigger volumes.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="PhysicsWorld.QueriesHitTriggers"/> (false unless changed).</summary>
    UseGlobal,
    /// <summary>Triggers are never reported.</summary>
    Ignore,
    /// <summary>Triggers are reported like solid colliders.</summary>
    Collide,
}
