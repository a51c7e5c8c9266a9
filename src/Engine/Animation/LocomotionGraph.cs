namespace Engine.Animation;

/// <summary>A ready two-state graph for a character that only stands and runs.</summary>
public static class LocomotionGraph
{
    /// <summary>Idle below <paramref name="threshold"/> of a float speed parameter, run above it.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="c"/> is null.</exception>
    public static void Build(AnimationController c, string speedParameter, float threshold = 0.1f)
    {
        ArgumentNullException.ThrowIfNull(c);
        var idle = c.AddState("Idle", 2.4f, loop: true, Poses.Idle);
        var run = c.AddState("Run", 0.62f, loop: true, Poses.Run);
        c.AddTransition(idle, run).WhenGreater(speedParameter, threshold).Blend(0.12f);
        c.AddTransition(run, idle).WhenLess(speedParameter, threshold).Blend(0.2f);
    }
}
