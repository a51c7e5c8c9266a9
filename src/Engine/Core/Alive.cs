namespace Engine;

/// <summary>Null-or-destroyed tests, since destroyed objects stay reachable through old references.</summary>
public static class Alive
{
    public static bool IsAlive(this SceneObject? o) => o is not null && !o.IsDestroyed;

    public static bool IsAlive(this Component? c) => c is not null && !c.IsDestroyed && !c.SceneObject.IsDestroyed;

    public static bool IsAlive(this Transform? t) => t is not null && !t.SceneObject.IsDestroyed;
}
