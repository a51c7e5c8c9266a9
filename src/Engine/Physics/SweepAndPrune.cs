using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Physics;

internal readonly record struct ColliderPair(Collider A, Collider B);

/// <summary>
/// Broad phase by sweep and prune along x. Most colliders are static (no body) and stay put, so they are kept in their
/// own list, sorted only when one of them changes, and their pairs with each other are found once and kept until then.
/// Each call sweeps only the few moving colliders against each other, and looks each one up in a grid of the statics.
/// Cost per step so grows with the moving colliders and what they touch, not with the size of the grounds.
/// </summary>
internal sealed class SweepAndPrune
{
    private readonly List<Collider> all = [];
    private readonly List<Collider> statics = [];
    private readonly List<Collider> moving = [];
    private readonly List<ColliderPair> staticPairs = [];
    private readonly StaticGrid grid = new();
    private readonly KeptPairs overlapPairs = new();
    private readonly KeptPairs solverPairs = new();
    private int filings;
    private bool staticsChanged = true;
    private bool staticPairsStale = true;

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
    /// Every pair whose broad boxes (<see cref="Collider.BroadMin"/>, <see cref="Collider.BroadMax"/>) overlap and that could
    /// matter: pairs of two statics only with <paramref name="withStaticPairs"/>, and then only those with a trigger. Statics
    /// keep their boxes between filings, so their pairs are worked out once per filing.
    /// </summary>
    /// <remarks>
    /// With <paramref name="pushingOnly"/> only pairs with a collider marked <see cref="Collider.Pushes"/> are listed
    /// (what the solver keeps), in the order the full search lists them.
    /// </remarks>
    public void FindPairs(List<ColliderPair> pairs, bool withStaticPairs, bool pushingOnly = false)
    {
        pairs.Clear();
        if (staticsChanged)
        {
            FileColliders();
        }
        SortByMinX(moving);
        // Most steps move few colliders and many move none: when the sweep would see exactly what it saw last time
        // (same filing, same order, same boxes), it would list the same pairs.
        var kept = pushingOnly ? solverPairs : overlapPairs;
        if (kept.Matches(moving, filings, withStaticPairs))
        {
            pairs.AddRange(kept.Pairs);
            return;
        }
        Sweep(pairs, withStaticPairs, pushingOnly);
        kept.Keep(moving, filings, withStaticPairs, pairs);
    }

    private void Sweep(List<ColliderPair> pairs, bool withStaticPairs, bool pushingOnly)
    {
        ReadOnlySpan<Collider> sweep = CollectionsMarshal.AsSpan(moving);
        for (int i = 0; i < sweep.Length; i++)
        {
            var a = sweep[i];
            if (!a.HasShape)
            {
                continue;
            }
            bool wanted = !pushingOnly || a.Pushes;
            float reach = a.BroadMax.X;
            for (int j = i + 1; j < sweep.Length; j++)
            {
                var b = sweep[j];
                if (b.BroadMin.X > reach)
                {
                    break;
                }
                if (b.HasShape && (wanted || b.Pushes) && OverlapYZ(a, b))
                {
                    pairs.Add(new ColliderPair(a, b));
                }
            }
            if (wanted)
            {
                AddStaticsTouching(a, pairs);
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
        filings++;
        staticsChanged = false;
        staticPairsStale = true;
        statics.Clear();
        moving.Clear();
        SortAllByShapeMinX();
        foreach (var c in all)
        {
            c.FiledAsStatic = c.Body is null;
            if (c.FiledAsStatic && c.HasShape)
            {
                statics.Add(c);
            }
            else if (!c.FiledAsStatic)
            {
                moving.Add(c);
            }
        }
        grid.Build(statics);
    }

    private void AddStaticsTouching(Collider a, List<ColliderPair> pairs)
    {
        if (!grid.Query(a, out int x0, out int x1, out int z0, out int z1, out int stamp))
        {
            return;
        }
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var cell = grid.Cell(x, z);
                for (int k = 0; k < cell.Length; k++)
                {
                    var b = cell[k];
                    if (b.BroadStamp == stamp)
                    {
                        continue;
                    }
                    b.BroadStamp = stamp;
                    if (b.BroadMin.X <= a.BroadMax.X && b.BroadMax.X >= a.BroadMin.X && OverlapYZ(a, b))
                    {
                        pairs.Add(b.BroadMin.X < a.BroadMin.X ? new ColliderPair(b, a) : new ColliderPair(a, b));
                    }
                }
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
                // Two static solids never touch anything, so only pairs with a trigger are kept.
                if ((a.IsTrigger || b.IsTrigger) && b.BroadMin.X <= a.BroadMax.X && b.BroadMax.X >= a.BroadMin.X && OverlapYZ(a, b))
                {
                    staticPairs.Add(new ColliderPair(a, b));
                }
            }
        }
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

    private static void SortByMinX(List<Collider> colliders)
    {
        var list = CollectionsMarshal.AsSpan(colliders);
        for (int i = 1; i < list.Length; i++)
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

    /// <summary>The pairs one kind of search listed, and what it saw of the moving colliders when it listed them.</summary>
    private sealed class KeptPairs
    {
        private Collider[] order = [];
        private Vector3[] mins = [];
        private Vector3[] maxes = [];
        private byte[] flags = [];
        private int count = -1;
        private int filing;
        private bool withStaticPairs;

        public List<ColliderPair> Pairs { get; } = [];

        public bool Matches(List<Collider> moving, int currentFiling, bool statics)
        {
            if (count != moving.Count || filing != currentFiling || withStaticPairs != statics)
            {
                return false;
            }
            var now = CollectionsMarshal.AsSpan(moving);
            for (int i = 0; i < now.Length; i++)
            {
                var c = now[i];
                if (order[i] != c || flags[i] != Flags(c) || mins[i] != c.BroadMin || maxes[i] != c.BroadMax)
                {
                    return false;
                }
            }
            return true;
        }

        public void Keep(List<Collider> moving, int currentFiling, bool statics, List<ColliderPair> pairs)
        {
            int n = moving.Count;
            if (order.Length < n)
            {
                int size = Math.Max(n, order.Length * 2);
                order = new Collider[size];
                mins = new Vector3[size];
                maxes = new Vector3[size];
                flags = new byte[size];
            }
            // Keep no references to colliders that have left.
            Array.Clear(order, n, order.Length - n);
            for (int i = 0; i < n; i++)
            {
                var c = moving[i];
                order[i] = c;
                flags[i] = Flags(c);
                mins[i] = c.BroadMin;
                maxes[i] = c.BroadMax;
            }
            count = n;
            filing = currentFiling;
            withStaticPairs = statics;
            Pairs.Clear();
            Pairs.AddRange(pairs);
        }

        private static byte Flags(Collider c) => (byte)((c.HasShape ? 1 : 0) | (c.Pushes ? 2 : 0));
    }
}
