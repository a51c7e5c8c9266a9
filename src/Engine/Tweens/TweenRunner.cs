namespace Engine.Tweens;

/// <summary>Runs the scene's tweens once per frame, after routines.</summary>
public sealed class TweenRunner
{
    private readonly Scene scene;

    internal TweenRunner(Scene scene) => this.scene = scene;

    internal Scene Scene => scene;

    internal void Update()
    {
    }
}
