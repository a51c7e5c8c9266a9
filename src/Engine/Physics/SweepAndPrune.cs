namespace Engine.Physics;

internal readonly record struct ColliderPair(Collider A, Collider B);

/// <summary>
/// Broad phase by sweep and prune along x. Most colliders are static (no body) and stay put, so they are kept in their
/// own list, sorted only when one of them changes, and their pairs with each other are found once and kept until then.
/// Each call sweeps only the few moving colliders: against each other, and against the statics whose x span they reach.
/// </summary>
internal sealed class SweepAndPrune
{
    private readonly List<Collider> all = [];
    private readonly List<Collider> statics = [];
    private readonly List<Collider> moving = [];
    private readonly List<ColliderPair> staticPairs = [];
    private bool staticsChanged = true;
    private bool staticPairsStale = true;
    private float widestStatic;

    public void Add(Collider c)
    {
        all.Add(c);
        staticsChanged = true;
    }

    public void Remove(Collider c)
    {
        all.Remove(c);
        staticsChanged = true;
    }

    /// <summary>A static collider moved, resized, changed kind, or a collider gained or lost its body.</summary>
    public void StaticsChanged() => staticsChanged = true;

    /// <summary>
    /// Every pair whose broad boxes (<see cref="Collider.BroadMin"/>, <see cref="Collider.BroadMax"/>) overlap, leaving out
    /// pairs of two statics unless <paramref name="withStaticPairs"/>. Static pairs are worked out from the statics' boxes of
    /// the first call that asks for them and kept while no static changes, so callers must give statics the same boxes then.
    /// </summary>
    public void FindPairs(List<ColliderPair> pairs, bool withStaticPairs)
    {
        pairs.Clear();
        if (staticsChanged)
        {
            FileColliders();
        }
        SortByMinX(moving);
        for (int i = 0; i < moving.Count; i++)
        {
            var a = moving[i];
            if (!a.HasShape)
            {
                continue;
            }
            for (int j = i + 1; j < moving.Count; j++)
            {
                var b = moving[j];
                if (b.BroadMin.X > a.BroadMax.X)
                {
                    break;
                }
                if (b.HasShape && OverlapYZ(a, b))
                {
                    pairs.Add(new ColliderPair(a, b));
                }
            }
            // Statics are sorted by their shape's low x; any whose broad box reaches a's starts at most the widest static (plus margin) before it.
            for (int j = FirstStaticFrom(a.BroadMin.X - widestStatic - (2f * PhysicsWorld.ContactOffset)); j < statics.Count; j++)
            {
                var b = statics[j];
                if (b.Shape.Min.X - PhysicsWorld.ContactOffset > a.BroadMax.X)
                {
                    break;
                }
                if (b.BroadMin.X <= a.BroadMax.X && b.BroadMax.X >= a.BroadMin.X && OverlapYZ(a, b))
                {
                    pairs.Add(b.BroadMin.X < a.BroadMin.X ? new ColliderPair(b, a) : new ColliderPair(a, b));
                }
            }
        }
        if (withStaticPairs)
        {
            if (staticPairsStale)
            {
                FindStaticPairs();
            }
            pairs.AddRange(staticPairs);
        }
    }

    private static bool OverlapYZ(Collider a, Collider b) =>
        b.BroadMin.Y <= a.BroadMax.Y && b.BroadMax.Y >= a.BroadMin.Y && b.BroadMin.Z <= a.BroadMax.Z && b.BroadMax.Z >= a.BroadMin.Z;

    /// <summary>Splits the colliders into statics with a shape (sorted by low x) and moving ones (whose shapes change every step).</summary>
    private void FileColliders()
    {
        staticsChanged = false;
        staticPairsStale = true;
        statics.Clear();
        moving.Clear();
        widestStatic = 0f;
        SortAllByShapeMinX();
        foreach (var c in all)
        {
            c.FiledAsStatic = c.Body is null;
            if (c.FiledAsStatic && c.HasShape)
            {
                statics.Add(c);
                widestStatic = MathF.Max(widestStatic, c.Shape.Max.X - c.Shape.Min.X);
            }
            else if (!c.FiledAsStatic)
            {
                moving.Add(c);
            }
        }
    }

    private void FindStaticPairs()
    {
        staticPairsStale = false;
        staticPairs.Clear();
        for (int i = 0; i < statics.Count; i++)
        {
            var a = statics[i];
            for (int j = i + 1; j < statics.Count; j++)
            {
                var b = statics[j];
                if (b.Shape.Min.X - PhysicsWorld.ContactOffset > a.BroadMax.X)
                {
                    break;
                }
                if (b.BroadMin.X <= a.BroadMax.X && b.BroadMax.X >= a.BroadMin.X && OverlapYZ(a, b))
                {
                    staticPairs.Add(new ColliderPair(a, b));
                }
            }
        }
    }

    /// <summary>Index of the first static whose shape starts at or after <paramref name="x"/>.</summary>
    private int FirstStaticFrom(float x)
    {
        int lo = 0, hi = statics.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (statics[mid].Shape.Min.X < x)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        return lo;
    }

    /// <summary>Insertion sort of every collider by its shape's low x, shapeless ones last; kept between filings, so it starts nearly done.</summary>
    private void SortAllByShapeMinX()
    {
        for (int i = 1; i < all.Count; i++)
        {
            var item = all[i];
            float key = ShapeKey(item);
            int j = i - 1;
            while (j >= 0 && ShapeKey(all[j]) > key)
            {
                all[j + 1] = all[j];
                j--;
            }
            all[j + 1] = item;
        }
    }

    private static float ShapeKey(Collider c) => c.HasShape ? c.Shape.Min.X : float.PositiveInfinity;

    private static void SortByMinX(List<Collider> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            float key = item.BroadMin.X;
            int j = i - 1;
            while (j >= 0 && list[j].BroadMin.X > key)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}
