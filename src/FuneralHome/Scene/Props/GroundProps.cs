/*
 * Builds the static outdoor ground from a GroundLayout: lawn, stone paths, fence and plants, plus
 * a separate lighting setup that Build does not call. Build makes a root node and hands each
 * group's positions to its own builder. The builders share one pattern: gather shapes in one
 * MeshCombiner per material, then turn each combiner into a single renderer, with nothing created
 * for an empty one. Flat layers are kept apart by height, with lawn at 0, stone at 0.006 and soft
 * shadows at 0.014, so changing one height means checking the others.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>A rectangle on the ground (centre and size in X and Z) where the lawn is left open, e.g. over a grave's hole.</summary>
public readonly record struct LawnHole(Vector2 Centre, Vector2 Size);

/// <summary>Where the ground's pieces go. Points are world positions on the ground; Y is ignored.</summary>
public sealed record GroundLayout
{
    /// <summary>
    /// In the Vector2 properties here, X is world X and Y is world Z.
    /// </summary>
    public Vector2 LawnCentre { get; init; }

    /// <summary>
    /// Full extents, not half: the default 60 by 60 around a centre of 0 reaches from -30 to 30 on
    /// both axes.
    /// </summary>
    public Vector2 LawnSize { get; init; } = new(60f, 60f);

    /// <summary>Openings in the lawn, so holes dug below it show.</summary>
    public IReadOnlyList<LawnHole> Holes { get; init; } = [];

    /// <summary>Each path runs through its points in order.</summary>
    public IReadOnlyList<IReadOnlyList<Vector3>> Paths { get; init; } = [];

    /// <summary>
    /// Also sets the stone texture's scale, since BuildPaths lays one repeat per path width.
    /// </summary>
    public float PathWidth { get; init; } = 1.6f;

    /// <summary>Opposite corners of the fenced rectangle; equal corners mean no fence.</summary>
    public Vector2 FenceMin { get; init; }

    /// <summary>
    /// The two corners may come in either order, because BuildFence sorts them per axis.
    /// </summary>
    public Vector2 FenceMax { get; init; }

    /// <summary>A point on the fence line where the exit opening is centred.</summary>
    public Vector3 ExitGap { get; init; }

    /// <summary>
    /// Measured along the fence side nearest ExitGap and cut off at that side's ends, so a gap
    /// close to a corner comes out narrower.
    /// </summary>
    public float ExitGapWidth { get; init; } = 3f;

    /// <summary>
    /// Order matters: a tree's index picks its kind and its size, so inserting one in the middle
    /// changes those after it. Bush sizes depend on their index in the same way.
    /// </summary>
    public IReadOnlyList<Vector3> Trees { get; init; } = [];

    public IReadOnlyList<Vector3> Bushes { get; init; } = [];

    public IReadOnlyList<Vector3> Lamps { get; init; } = [];
}

/// <summary>The ground's objects: every part is baked per material, so the whole ground costs about a dozen draw calls.</summary>
public sealed record GroundHandles(Transform Root, MeshRenderer Lawn, Transform Paths, Transform Fence, Transform Decorations);

/// <summary>The lawn, stone paths, fences, trees, bushes, lamp posts and the sun.</summary>
public static class GroundProps
{
    /// <summary>
    /// Lifts the stone just above the lawn at height 0 so the two don't fight for the same depth,
    /// yet keeps it under the shadow quads.
    /// </summary>
    private const float PathHeight = 0.006f;
    /// <summary>
    /// World distance covered by one repeat of the grass texture.
    /// </summary>
    private const float LawnTile = 4f;
    private const float StripeWidth = 3f;

    /// <summary>
    /// The Paths, Fence and Decorations nodes are created even when their lists are empty or the
    /// fence is off, so the returned handles can be used without null checks.
    /// </summary>
    public static GroundHandles Build(Scene scene, Transform? parent, GroundLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var root = PropKit.Node(scene, parent, "Ground", Vector3.Zero);
        var lawn = BuildLawn(scene, root, layout.LawnCentre, layout.LawnSize, layout.Holes);
        var paths = PropKit.Node(scene, root, "Paths", Vector3.Zero);
        BuildPaths(scene, paths, layout.Paths, layout.PathWidth);
        var fence = PropKit.Node(scene, root, "Fence", Vector3.Zero);
        if (layout.FenceMax != layout.FenceMin)
        {
            BuildFence(scene, fence, layout.FenceMin, layout.FenceMax, layout.ExitGap, layout.ExitGapWidth);
        }
        var decorations = PropKit.Node(scene, root, "Decorations", Vector3.Zero);
        BuildDecorations(scene, decorations, layout.Trees, layout.Bushes, layout.Lamps);
        return new GroundHandles(root, lawn, paths, fence, decorations);
    }

    /// <summary>The sun and the sky: bright, warm light from the upper left so faces seen from the camera stay lit.</summary>
    public static (RenderSettings Settings, DirectionalLight Sun) BuildLighting(Scene scene, Transform? parent)
    {
        var settings = PropKit.Node(scene, parent, "RenderSettings", Vector3.Zero).SceneObject.AddComponent<RenderSettings>(s =>
        {
            s.skyColor = Color.FromHex("#9ED8F0");
            s.ambientSky = new Color(0.62f, 0.66f, 0.72f);
            s.ambientGround = new Color(0.46f, 0.44f, 0.38f);
            s.shadowStrength = 0.32f;
            s.fogStart = 45f;
            s.fogEnd = 110f;
        });
        // A directional light takes its direction from the node's rotation, so the zero position
        // has no effect on the shading.
        var sun = PropKit.Node(scene, parent, "Sun", Vector3.Zero, MathX.Euler(55f, -35f, 0f)).SceneObject.AddComponent<DirectionalLight>(l =>
        {
            l.color = new Color(1f, 0.96f, 0.88f);
            l.intensity = 0.95f;
        });
        return (settings, sun);
    }

    /// <summary>A grass plane with rectangular openings, cut exactly along the openings' edges.</summary>
    public static MeshRenderer BuildLawn(Scene scene, Transform parent, Vector2 centre, Vector2 size, IReadOnlyList<LawnHole> holes)
    {
        ArgumentNullException.ThrowIfNull(holes);
        var min = centre - (size / 2f);
        var max = centre + (size / 2f);
        // The cut lines on each axis. The sets keep them sorted and drop exact duplicates, so
        // neighbouring entries always bound a cell with some width.
        var xs = new SortedSet<float> { min.X, max.X };
        var zs = new SortedSet<float> { min.Y, max.Y };
        foreach (var h in holes)
        {
            // Clamping keeps a hole that hangs over the border from adding cut lines beyond it,
            // which would enlarge the lawn.
            var hMin = Vector2.Clamp(h.Centre - (h.Size / 2f), min, max);
            var hMax = Vector2.Clamp(h.Centre + (h.Size / 2f), min, max);
            xs.Add(hMin.X);
            xs.Add(hMax.X);
            zs.Add(hMin.Y);
            zs.Add(hMax.Y);
        }
        // Mown stripes: alternate bands along Z in two shades.
        for (float x = MathF.Floor(min.X / StripeWidth) * StripeWidth; x < max.X; x += StripeWidth)
        {
            // The loop starts at the stripe multiple at or below the lawn's edge, and a cut there
            // must not widen the lawn. With an edge at -31 it starts at -33, skips it, and adds
            // -30 first.
            if (x > min.X)
            {
                xs.Add(x);
            }
        }
        var xa = xs.ToArray();
        var za = zs.ToArray();
        var c = new MeshCombiner();
        var stripes = new MeshCombiner();
        for (int i = 0; i + 1 < xa.Length; i++)
        {
            for (int j = 0; j + 1 < za.Length; j++)
            {
                // Testing the centre alone is enough: hole edges are themselves cut lines, so a
                // cell lies wholly inside or wholly outside a hole.
                var cell = new Vector2((xa[i] + xa[i + 1]) / 2f, (za[j] + za[j + 1]) / 2f);
                if (InsideAny(cell, holes))
                {
                    continue;
                }
                var a = new Vector3(xa[i], 0f, za[j]);
                var b = new Vector3(xa[i], 0f, za[j + 1]);
                var d = new Vector3(xa[i + 1], 0f, za[j]);
                var e = new Vector3(xa[i + 1], 0f, za[j + 1]);
                // The shade comes from world position, not from the loop index, so cells split by
                // a hole's edge keep their band's shade. Floor keeps the alternation going across
                // zero: a centre at -1.5 gives -1, which is odd and dark, while 1.5 gives 0, which
                // is light.
                bool dark = ((int)MathF.Floor(cell.X / StripeWidth) & 1) == 1;
                (dark ? stripes : c).AddQuad(a, b, e, d, Vector3.UnitY, LawnUv(a), LawnUv(b), LawnUv(e), LawnUv(d));
            }
        }
        var palette = PropPalette.For(scene);
        // Needs at least one light cell, since BuildRenderer returns null for an empty combiner
        // and the stripes are parented to this renderer.
        var lawn = c.BuildRenderer(scene, parent, "Lawn", palette.Lawn)!;
        stripes.BuildRenderer(scene, lawn.Transform, "LawnStripes", palette.LawnStripe);
        return lawn;
    }

    /// <summary>
    /// Flat stone paths through each list of points, with a low curb along both sides. All stone lies in one plane
    /// with its texture laid by world position, so where pieces overlap (bends, crossings, joints) both show the same
    /// texel and nothing flickers; curbs stop where they would cross other stone.
    /// </summary>
    public static void BuildPaths(Scene scene, Transform parent, IReadOnlyList<IReadOnlyList<Vector3>> paths, float width)
    {
        // PathLayout does the geometry in the X, Z plane: it drops near-zero pieces, finds the
        // joints and splits the curbs. The code below only turns its results into meshes.
        var layout = new PathLayout(paths, width);
        var palette = PropPalette.For(scene);
        var stone = new MeshCombiner();
        var curb = new MeshCombiner();
        float half = layout.HalfWidth;
        Vector3 On(Vector2 p) => new(p.X, PathHeight, p.Y);
        Vector2 Uv(Vector3 p) => new Vector2(p.X, p.Z) / width;
        foreach (var piece in layout.Pieces)
        {
            var a = On(piece.A);
            var b = On(piece.B);
            // On adds the path height to whatever it converts, but this is an offset, not a point.
            // Without resetting Y, one edge of the stone would sit at 0 and the other at 0.012.
            var side = On(piece.Side * half) with { Y = 0f };
            stone.AddQuad(a - side, b - side, b + side, a + side, Vector3.UnitY, Uv(a - side), Uv(b - side), Uv(b + side), Uv(a + side));
        }
        foreach (var joint in layout.Joints)
        {
            // The tile size passed here must stay the divisor used in Uv, or the joint's texture
            // would no longer line up with the pieces under it.
            AddDisc(stone, On(joint), half, width);
        }
        foreach (var (from, along, length) in layout.Curbs)
        {
            var mid = from + (along * (length / 2f));
            // The combiner scales before it rotates, so the run's length goes on the box's local Z
            // and Facing then turns that axis along the curb.
            curb.Add(PrimitiveMeshes.Box, new Vector3(mid.X, 0.025f, mid.Y), new Vector3(0.12f, 0.05f, length),
                PropKit.Facing(new Vector3(along.X, 0f, along.Y)));
        }
        stone.BuildRenderer(scene, parent, "PathStones", palette.Path);
        curb.BuildRenderer(scene, parent, "PathCurbs", palette.Curb);
    }

    /// <summary>A post-and-rail fence around a rectangle, open over <paramref name="gapWidth"/> at the side nearest <paramref name="gap"/>.</summary>
    public static void BuildFence(Scene scene, Transform parent, Vector2 min, Vector2 max, Vector3 gap, float gapWidth)
    {
        var lo = Vector2.Min(min, max);
        var hi = Vector2.Max(min, max);
        // Corners go round the rectangle, so side s runs from corner s to corner s + 1, and the
        // modulo closes side 3 back to corner 0.
        var corners = new[] { new Vector3(lo.X, 0f, lo.Y), new Vector3(hi.X, 0f, lo.Y), new Vector3(hi.X, 0f, hi.Y), new Vector3(lo.X, 0f, hi.Y) };
        int gapSide = -1;
        float best = float.MaxValue;
        for (int s = 0; s < 4; s++)
        {
            float d = DistanceToSegment(Flat(gap, 0f), corners[s], corners[(s + 1) % 4]);
            // The strict comparison settles ties: a gap point exactly on a corner opens the side
            // with the lower index.
            if (d < best)
            {
                best = d;
                gapSide = s;
            }
        }
        var c = new MeshCombiner();
        for (int s = 0; s < 4; s++)
        {
            var a = corners[s];
            var b = corners[(s + 1) % 4];
            float length = Vector3.Distance(a, b);
            // Skips a collapsed side before the division below, which would otherwise give a
            // direction that is not a usable unit vector.
            if (length < 1e-3f)
            {
                continue;
            }
            var along = (b - a) / length;
            if (s == gapSide)
            {
                // Projects the gap point onto the side to get its distance from corner a. On a 10
                // m side with the point at 4 and a width of 3, the runs are 0 to 2.5 and 5.5 to
                // 10. With the point at 1, the first run shrinks to nothing and AddFenceRun drops
                // it.
                float at = Vector3.Dot(Flat(gap, 0f) - a, along);
                float g0 = Math.Clamp(at - (gapWidth / 2f), 0f, length);
                float g1 = Math.Clamp(at + (gapWidth / 2f), 0f, length);
                AddFenceRun(c, a, along, 0f, g0);
                AddFenceRun(c, a, along, g1, length);
            }
            else
            {
                AddFenceRun(c, a, along, 0f, length);
            }
        }
        c.BuildRenderer(scene, parent, "FenceWood", PropPalette.For(scene).Fence);
    }

    /// <summary>Round trees and pines (alternating), bushes and lamp posts, baked per material with soft shadows under them.</summary>
    public static void BuildDecorations(Scene scene, Transform parent, IReadOnlyList<Vector3> trees, IReadOnlyList<Vector3> bushes, IReadOnlyList<Vector3> lamps)
    {
        ArgumentNullException.ThrowIfNull(trees);
        ArgumentNullException.ThrowIfNull(bushes);
        ArgumentNullException.ThrowIfNull(lamps);
        var palette = PropPalette.For(scene);
        var trunks = new MeshCombiner();
        var leaves = new MeshCombiner();
        var dark = new MeshCombiner();
        var light = new MeshCombiner();
        var shadows = new MeshCombiner();
        var metal = new MeshCombiner();
        var glow = new MeshCombiner();
        for (int i = 0; i < trees.Count; i++)
        {
            var at = Flat(trees[i], 0f);
            // The hash term runs from 0 to 0.99, so sizes lie between 0.9 and about 1.15. It
            // depends on the index alone, so a rebuild gives the same trees; tree 0 hashes to 0
            // and gets exactly 0.9.
            float size = 0.9f + (0.25f * (Hash(i) % 100 / 100f));
            // Indices 2, 5, 8 and so on become pines, which is one tree in three.
            if (i % 3 == 2)
            {
                // A pine: stacked cones on a short trunk.
                trunks.Add(palette.Post, at + new Vector3(0f, 0.45f * size, 0f), new Vector3(0.3f, 0.9f, 0.3f) * size);
                dark.Add(palette.Cone, at + new Vector3(0f, 0.7f * size, 0f), new Vector3(2.2f, 1.6f, 2.2f) * size);
                leaves.Add(palette.Cone, at + new Vector3(0f, 1.5f * size, 0f), new Vector3(1.7f, 1.4f, 1.7f) * size);
                light.Add(palette.Cone, at + new Vector3(0f, 2.25f * size, 0f), new Vector3(1.1f, 1.2f, 1.1f) * size);
            }
            else
            {
                trunks.Add(palette.Post, at + new Vector3(0f, 0.7f * size, 0f), new Vector3(0.3f, 1.4f, 0.3f) * size);
                leaves.Add(palette.Crown, at + new Vector3(0f, 1.9f * size, 0f), new Vector3(1.9f, 1.7f, 1.9f) * size);
                dark.Add(palette.Crown, at + new Vector3(-0.55f, 1.6f * size, 0.25f), new Vector3(1.1f) * size);
                light.Add(palette.Crown, at + new Vector3(0.25f, 2.55f * size, -0.2f), new Vector3(1.15f) * size);
            }
            AddShadow(shadows, at, 2.6f * size);
        }
        for (int i = 0; i < bushes.Count; i++)
        {
            var at = Flat(bushes[i], 0f);
            // The shift by 50 keeps bush i from sharing its hash with tree i. Sizes run from 0.8
            // to about 1.1.
            float size = 0.8f + (0.3f * (Hash(i + 50) % 100 / 100f));
            leaves.Add(palette.SmoothMound, at, new Vector3(1.5f, 1.3f, 1.3f) * size);
            dark.Add(palette.SmoothMound, at + new Vector3(0.45f, 0f, 0.2f) * size, new Vector3(1f, 1f, 1f) * size);
            light.Add(palette.SmoothMound, at + new Vector3(-0.35f, 0.12f, -0.15f) * size, new Vector3(0.8f, 0.9f, 0.8f) * size);
            AddShadow(shadows, at, 1.9f * size);
        }
        foreach (var lamp in lamps)
        {
            var at = Flat(lamp, 0f);
            // Lamps use fixed measurements with no size variation, so the stacked parts must be
            // moved together when the height changes.
            metal.Add(palette.Post, at + new Vector3(0f, 0.12f, 0f), new Vector3(0.34f, 0.24f, 0.34f));
            metal.Add(palette.Post, at + new Vector3(0f, 1.3f, 0f), new Vector3(0.12f, 2.4f, 0.12f));
            metal.Add(palette.Cone, at + new Vector3(0f, 2.85f, 0f), new Vector3(0.6f, 0.3f, 0.6f));
            metal.Add(palette.Post, at + new Vector3(0f, 2.5f, 0f), new Vector3(0.42f, 0.06f, 0.42f));
            glow.Add(palette.Bead, at + new Vector3(0f, 2.68f, 0f), new Vector3(0.36f));
            AddShadow(shadows, at, 0.8f);
        }
        trunks.BuildRenderer(scene, parent, "Trunks", palette.Trunk);
        leaves.BuildRenderer(scene, parent, "Leaves", palette.Leaves);
        dark.BuildRenderer(scene, parent, "LeavesDark", palette.LeavesDark);
        light.BuildRenderer(scene, parent, "LeavesLight", palette.LeavesLight);
        metal.BuildRenderer(scene, parent, "LampPosts", palette.Metal);
        glow.BuildRenderer(scene, parent, "LampLights", palette.LampGlow);
        shadows.BuildRenderer(scene, parent, "Shadows", palette.Shadow);
    }

    /// <summary>Posts about every 2 m and two rails between <paramref name="from"/> and <paramref name="to"/> metres along a side.</summary>
    private static void AddFenceRun(MeshCombiner c, Vector3 start, Vector3 along, float from, float to)
    {
        // Drops runs too short to hold a post at each end, including the empty ones left when the
        // gap reaches a corner.
        float length = to - from;
        if (length < 0.2f)
        {
            return;
        }
        var rotation = PropKit.Facing(along);
        // Spacing is stretched to fit so that posts land on both ends: 4.5 m rounds to 2 spans,
        // giving 3 posts 2.25 m apart. The minimum of 1 keeps a run under a metre from dividing by
        // zero.
        int spans = Math.Max(1, (int)MathF.Round(length / 2f));
        for (int i = 0; i <= spans; i++)
        {
            var p = start + (along * (from + (length * i / spans)));
            c.Add(PrimitiveMeshes.Box, p + new Vector3(0f, 0.5f, 0f), new Vector3(0.16f, 1f, 0.16f), rotation);
            // The cap is the same box tipped onto a corner. Quaternion products apply the
            // right-hand factor first, so it tilts, then turns, then faces along the run;
            // reordering them changes its shape against the post.
            c.Add(PrimitiveMeshes.Box, p + new Vector3(0f, 1.02f, 0f), new Vector3(0.11f, 0.11f, 0.11f), rotation * MathX.Euler(0f, 45f, 0f) * MathX.Euler(45f, 0f, 0f));
        }
        var mid = start + (along * ((from + to) / 2f));
        // The texture scale grows with the run's length, so long rails repeat the wood instead of
        // stretching it.
        c.Add(PrimitiveMeshes.Box, mid + new Vector3(0f, 0.78f, 0f), new Vector3(0.07f, 0.14f, length), rotation, new Vector2(length / 2f, 1f));
        c.Add(PrimitiveMeshes.Box, mid + new Vector3(0f, 0.4f, 0f), new Vector3(0.07f, 0.14f, length), rotation, new Vector2(length / 2f, 1f));
    }

    /// <summary>
    /// Takes the full side length, not a radius. Texture coordinates span 0 to 1, so the shadow
    /// picture fits the quad once at any size.
    /// </summary>
    private static void AddShadow(MeshCombiner c, Vector3 at, float size)
    {
        float h = size / 2f;
        var y = new Vector3(0f, 0.014f, 0f);
        c.AddQuad(at + y + new Vector3(-h, 0f, -h), at + y + new Vector3(-h, 0f, h), at + y + new Vector3(h, 0f, h), at + y + new Vector3(h, 0f, -h),
            Vector3.UnitY, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f));
    }

    /// <summary>
    /// Builds a fan of 16 wedges. Each is a quad whose first two corners are both the centre, so
    /// one of its two triangles has no area and the other forms the wedge.
    /// </summary>
    private static void AddDisc(MeshCombiner c, Vector3 centre, float radius, float tile)
    {
        const int segments = 16;
        for (int j = 0; j < segments; j++)
        {
            float a0 = j / (float)segments * MathF.Tau;
            float a1 = (j + 1) / (float)segments * MathF.Tau;
            var p0 = centre + (new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0)) * radius);
            var p1 = centre + (new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1)) * radius);
            var uc = new Vector2(centre.X, centre.Z) / tile;
            c.AddQuad(centre, centre, p1, p0, Vector3.UnitY, uc, uc, new Vector2(p1.X, p1.Z) / tile, new Vector2(p0.X, p0.Z) / tile);
        }
    }

    /// <summary>
    /// Edges count as outside, so a hole with zero width or depth removes nothing.
    /// </summary>
    private static bool InsideAny(Vector2 p, IReadOnlyList<LawnHole> holes)
    {
        foreach (var h in holes)
        {
            var d = Vector2.Abs(p - h.Centre);
            if (d.X < h.Size.X / 2f && d.Y < h.Size.Y / 2f)
            {
                return true;
            }
        }
        return false;
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        // Clamping t keeps the nearest point between the ends, so a point beyond a corner is
        // measured to that corner. A segment of almost no length uses its start, avoiding a
        // division by zero.
        float t = ab.LengthSquared() < 1e-8f ? 0f : MathX.Clamp01(Vector3.Dot(p - a, ab) / ab.LengthSquared());
        return Vector3.Distance(p, a + (ab * t));
    }

    /// <summary>
    /// World position drives the texture, so the grass runs on unbroken between cells however holes
    /// and stripes cut them.
    /// </summary>
    private static Vector2 LawnUv(Vector3 p) => new(p.X / LawnTile, p.Z / LawnTile);

    private static Vector3 Flat(Vector3 p, float y) => new(p.X, y, p.Z);

    /// <summary>
    /// A repeatable scatter, not a random source. The multiplication relies on unsigned wraparound,
    /// and the shift folds high bits into the low ones before callers take the remainder by 100.
    /// </summary>
    private static uint Hash(int i)
    {
        uint h = (uint)i * 2654435761u;
        return h ^ (h >> 15);
    }
}
