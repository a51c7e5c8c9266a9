namespace Engine.Physics;

/// <summary>Bit masks over the 32 physics layers, as the queries take them.</summary>
public static class LayerMask
{
    /// <summary>Every layer: the default of every query.</summary>
    public const int AllLayers = ~0;

    /// <summary>No layer.</summary>
    public const int None = 0;

    /// <summary>The mask of one layer (0–31).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The layer is outside 0–31.</exception>
    public static int Of(int layer) => 1 << CheckLayer(layer);

    /// <summary>The mask of every layer given.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A layer is outside 0–31.</exception>
    public static int Of(params ReadOnlySpan<int> layers)
    {
        int mask = 0;
        foreach (int layer in layers)
        {
            mask |= 1 << CheckLayer(layer);
        }
        return mask;
    }

    /// <summary>True when <paramref name="mask"/> includes <paramref name="layer"/>.</summary>
    public static bool Contains(int mask, int layer) => (mask & (1 << CheckLayer(layer))) != 0;

    /// <summary><paramref name="mask"/> without <paramref name="layer"/>.</summary>
    public static int Without(int mask, int layer) => mask & ~(1 << CheckLayer(layer));

    private static int CheckLayer(int layer) =>
        layer is < 0 or > 31 ? throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.") : layer;
}
