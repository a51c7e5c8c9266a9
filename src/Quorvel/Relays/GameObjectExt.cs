using Engine;

/// <summary>Scene object helpers for game code.</summary>
public static class GameObjectExt
{
    /// <summary>Sets the physics layer of <paramref name="gameObject"/>, and with <paramref name="setChildren"/> of its whole subtree, depth first.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="gameObject"/> is null.</exception>
    public static void SetLayer(this SceneObject gameObject, int layer, bool setChildren)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        gameObject.Layer = layer;
        if (!setChildren)
        {
            return;
        }
        foreach (var child in gameObject.Transform.Children)
        {
            child.SceneObject.SetLayer(layer, true);
        }
    }
}
