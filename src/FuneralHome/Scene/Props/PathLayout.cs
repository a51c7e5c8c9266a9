using System.Numerics;

/// <summary>
/// Where the stone of a set of paths lies and where their curbs run, on the ground plane (X, Z). Stone is straight
/// pieces plus round joints (at each bend and wherever a path's end meets another path); curbs run along both sides
/// of each piece and stop wherever they would cross any other stone, so crossings and joints stay open.
/// </summary>
internal sealed class PathLayout
{
    /// <summary>How far a curb's centre line sits out from the stone's edge, as a fraction of the half width.</summary>
    public const float CurbOut = 0.02f;

    /// <summary>How far a curb runs on past the end of its piece, so bends close.</summary>
    public const float CurbOverrun = 0.05f;

    private const float Shortest = 1e-4f;

    public PathLayout(IReadOnlyList<IReadOnlyList<Vector3>> paths, float width)
    {
        ArgumentNullException.ThrowIfNull(paths);
        HalfWidth = width / 2f;
        foreach (var path in paths)
        {
            for (int i = 0; i + 1 < path.Count; i++)
            {
                var a = Flat(path[i]);
                var b = Flat(path[i + 1]);
                if (Vector2.Distance(a, b) >= Shortest)
                {
                    Pieces.Add(new PathPiece(a, b));
                }
            }
        }
        foreach (var path in paths)
        {
            for (int i = 0; i < path.Count; i++)
            {
                var p = Flat(path[i]);
                bool bend = i > 0 && i + 1 < path.Count;
                if ((bend || OnOtherStone(p)) && !Joints.Exists(j => Vector2.Distance(j, p) < Shortest))
                {
                    Joints.Add(p);
                }
            }
        }
        for (int n = 0; n < Pieces.Count; n++)
        {
            var piece = Pieces[n];
            foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var offset = piece.Side * (s * HalfWidth * (1f + CurbOut));
                var from = piece.A - (piece.Along * CurbOverrun) + offset;
                AddCurbRuns(n, from, piece.Along, piece.Length + (2f * CurbOverrun));
            }
        }
    }

    public float HalfWidth { get; }

    public List<PathPiece> Pieces { get; } = [];

    /// <summary>Centres of the round joints (radius <see cref="HalfWidth"/>).</summary>
    public List<Vector2> Joints { get; } = [];

    /// <summary>Curb centre lines: start, direction and length.</summary>
    public List<(Vector2 From, Vector2 Along, float Length)> Curbs { get; } = [];

    /// <summary>Whether <paramref name="p"/> lies on stone (inside a piece or a joint, edges excluded).</summary>
    public bool OnStone(Vector2 p) => InsidePiece(p, -1) || Joints.Exists(j => Vector2.DistanceSquared(j, p) < HalfWidth * HalfWidth);

    private bool OnOtherStone(Vector2 p)
    {
        // A path's own end lies on its own last piece; only count stone it merely touches.
        int touching = 0;
        foreach (var piece in Pieces)
        {
            if (piece.Touches(p, HalfWidth, 1e-3f))
            {
                touching++;
            }
        }
        return touching > 1;
    }

    private bool InsidePiece(Vector2 p, int except)
    {
        for (int n = 0; n < Pieces.Count; n++)
        {
            if (n != except && Pieces[n].Contains(p, HalfWidth))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Splits the curb line into the runs that cross no stone but its own piece's.</summary>
    private void AddCurbRuns(int own, Vector2 from, Vector2 along, float length)
    {
        var cuts = new List<(float Start, float End)>();
        for (int n = 0; n < Pieces.Count; n++)
        {
            if (n != own && Pieces[n].Crossing(from, along, length, HalfWidth) is { } cut)
            {
                cuts.Add(cut);
            }
        }
        foreach (var j in Joints)
        {
            if (DiscCrossing(j, HalfWidth, from, along, length) is { } cut)
            {
                cuts.Add(cut);
            }
        }
        cuts.Sort((x, y) => x.Start.CompareTo(y.Start));
        float at = 0f;
        foreach (var (start, end) in cuts)
        {
            if (start > at + Shortest)
            {
                Curbs.Add((from + (along * at), along, start - at));
            }
            at = MathF.Max(at, end);
        }
        if (length > at + Shortest)
        {
            Curbs.Add((from + (along * at), along, length - at));
        }
    }

    private static (float, float)? DiscCrossing(Vector2 centre, float radius, Vector2 from, Vector2 along, float length)
    {
        var f = from - centre;
        float b = Vector2.Dot(f, along);
        float c = f.LengthSquared() - (radius * radius);
        float disc = (b * b) - c;
        if (disc <= 0f)
        {
            return null;
        }
        float root = MathF.Sqrt(disc);
        float start = MathF.Max(0f, -b - root);
        float end = MathF.Min(length, -b + root);
        return end > start ? (start, end) : null;
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}

/// <summary>One straight stretch of path from <see cref="A"/> to <see cref="B"/>.</summary>
internal readonly record struct PathPiece(Vector2 A, Vector2 B)
{
    public float Length => Vector2.Distance(A, B);

    public Vector2 Along => Vector2.Normalize(B - A);

    /// <summary>The across direction (to the right of travel).</summary>
    public Vector2 Side => new(Along.Y, -Along.X);

    /// <summary>Strictly inside the stretch of half width <paramref name="half"/>.</summary>
    public bool Contains(Vector2 p, float half)
    {
        var d = p - A;
        float t = Vector2.Dot(d, Along);
        float s = Vector2.Dot(d, Side);
        return t > 0f && t < Length && MathF.Abs(s) < half;
    }

    /// <summary>On the stretch or its edge, within <paramref name="tolerance"/>.</summary>
    public bool Touches(Vector2 p, float half, float tolerance)
    {
        var d = p - A;
        float t = Vector2.Dot(d, Along);
        return t >= -tolerance && t <= Length + tolerance && MathF.Abs(Vector2.Dot(d, Side)) <= half + tolerance;
    }

    /// <summary>The part of a line (start, unit direction, length) that runs strictly inside the stretch, if any.</summary>
    public (float, float)? Crossing(Vector2 from, Vector2 along, float length, float half)
    {
        float start = 0f;
        float end = length;
        var d = from - A;
        if (!Slab(Vector2.Dot(d, Along), Vector2.Dot(along, Along), 0f, Length, ref start, ref end)
            || !Slab(Vector2.Dot(d, Side), Vector2.Dot(along, Side), -half, half, ref start, ref end))
        {
            return null;
        }
        return end > start ? (start, end) : null;
    }

    private static bool Slab(float origin, float direction, float min, float max, ref float start, ref float end)
    {
        if (MathF.Abs(direction) < 1e-6f)
        {
            return origin > min && origin < max;
        }
        float t1 = (min - origin) / direction;
        float t2 = (max - origin) / direction;
        start = MathF.Max(start, MathF.Min(t1, t2));
        end = MathF.Min(end, MathF.Max(t1, t2));
        return end > start;
    }
}
