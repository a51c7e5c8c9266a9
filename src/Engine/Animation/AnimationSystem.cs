namespace Engine.Animation;

/// <summary>Advances the scene's animation controllers once per frame and fires their clip events.</summary>
public sealed class AnimationSystem
{
    private readonly Scene scene;

    internal AnimationSystem(Scene scene) => this.scene = scene;

    internal Scene Scene => scene;

    internal void Update()
    {
    }
}
