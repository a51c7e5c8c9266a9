namespace Engine.Physics;

/// <summary>The physics world of a scene: bodies, colliders, trigger volumes and queries.</summary>
public sealed class PhysicsWorld
{
    private readonly Scene scene;

    internal PhysicsWorld(Scene scene) => this.scene = scene;

    internal Scene Scene => scene;

    /// <summary>One fixed step: integrate bodies, resolve solid contacts, then notify trigger and contact changes.</summary>
    internal void Step(float fixedDeltaTime)
    {
    }
}
