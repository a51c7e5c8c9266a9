namespace Engine;

/// <summary>Null-or-destroyed tests, since destroyed objects stay reachable through old references.</summary>
public static class Alive
{
    /// <summary>True for an object that exists and is not destroyed; false for null.</summary>
    public static bool IsAlive(this SceneObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>True for a component that exists and neither it nor its object is destroyed; false for null.</summary>
    public static bool IsAlive(this Component? c) => c is not null && !c.IsDestroyed && !c.SceneObject.IsDestroyed;

    /// <summary>True for a transform that exists and whose object is not destroyed; false for null.</summary>
    public static bool IsAlive(this Transform? t) => t is not null && !t.SceneObject.IsDestroyed;
}
