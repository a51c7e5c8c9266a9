namespace Engine.Physics;

internal readonly record struct ColliderPair(Collider A, Collider B);

/// <summary>
/// Broad phase: colliders kept sorted by the low x edge of their boxes. Boxes move little between steps, so the
/// insertion sort is close to linear, and the sweep only compares neighbours whose x spans overlap.
/// </summary>
internal sealed class SweepAndPrune
{
    private readonly List<Collider> order = [];

    public void Add(Collider c) => order.Add(c);

    public void Remove(Collider c) => order.Remove(c);

    /// <summary>Every pair whose broad boxes overlap, found from <see cref="Collider.BroadMin"/> and <see cref="Collider.BroadMax"/>.</summary>
    public void FindPairs(List<ColliderPair> pairs)
    {
        pairs.Clear();
        SortByMinX();
        int count = order.Count;
        for (int i = 0; i < count; i++)
        {
            var a = order[i];
            if (!a.HasShape)
            {
                continue;
            }
            for (int j = i + 1; j < count; j++)
            {
                var b = order[j];
                if (b.BroadMin.X > a.BroadMax.X)
                {
                    break;
                }
                if (b.HasShape && b.BroadMin.Y <= a.BroadMax.Y && b.BroadMax.Y >= a.BroadMin.Y
                    && b.BroadMin.Z <= a.BroadMax.Z && b.BroadMax.Z >= a.BroadMin.Z)
                {
                    pairs.Add(new ColliderPair(a, b));
                }
            }
        }
    }

    private void SortByMinX()
    {
        for (int i = 1; i < order.Count; i++)
        {
            var item = order[i];
            float key = item.HasShape ? item.BroadMin.X : float.PositiveInfinity;
            int j = i - 1;
            while (j >= 0 && (order[j].HasShape ? order[j].BroadMin.X : float.PositiveInfinity) > key)
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = item;
        }
    }
}
