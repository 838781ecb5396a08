using System.Numerics;

namespace CrumpleZone.Garage.Models;

/// <summary>
/// One cross-section of a lofted shell (right half; the left half mirrors it), in metres.
/// The outline runs from the bottom centre out along the floor, up the inner wall of a wheel well and across
/// its ceiling, up the flank to the waist, up the glass to the roof edge and across the roof to the top centre.
/// </summary>
internal struct Section
{
    public float Yb;
    /// <summary>Wheel-well ceiling (equals <see cref="Yb"/> away from the wheels).</summary>
    public float Ya;
    /// <summary>Half width of the wheel well's inner wall.</summary>
    public float Xi;
    /// <summary>Widest half width of the flank.</summary>
    public float W;
    public float Wb;
    public float YBelt;
    /// <summary>Inner end of a flat wing top over a wheel that stands higher than the hood (equals Wb when there is none).</summary>
    public float FenderX;
    public float Wt;
    public float YTop;
    public float YCentre;
    /// <summary>Depth of an open bed or cockpit let into the top, 0 for none.</summary>
    public float Dip;
    public float Rail;
    public float BottomR;
    public float BeltR;
    public float RoofEdgeR;
    public float SillTuck;
}

/// <summary>Supplies the cross-sections of a shell along its length.</summary>
internal interface ISectionSource
{
    float ZFront { get; }
    float ZBack { get; }
    /// <summary>Length of the rounded nose and tail (m).</summary>
    float NoseRound { get; }
    float TailRound { get; }
    float CapSquareness { get; }
    /// <summary>Positions that must get a station of their own (panel and window edges).</summary>
    IReadOnlyList<float> KeyZ { get; }
    /// <summary>Extra ring lines (colour edges); within one segment they must keep their order along the outline.</summary>
    IReadOnlyList<SplitRule> Splits { get; }
    /// <summary>Stretches (front z, back z) where the shape changes abruptly and needs finer sampling.</summary>
    IReadOnlyList<(float Front, float Back)> FineZones { get; }
    Section At(float z);
}

/// <summary>Where a split line sits along its segment.</summary>
internal enum SplitBy
{
    /// <summary>Where the outline crosses a height.</summary>
    Height,
    /// <summary>Where the outline crosses a half width.</summary>
    HalfWidth,
    /// <summary>A distance along the outline from the end of the previous piece.</summary>
    Distance,
}

/// <summary>A ring line placed along a segment so that a colour edge lands exactly on vertices.</summary>
internal sealed record SplitRule(int Segment, SplitBy By, Func<Section, float> Value);

/// <summary>
/// A welded shell built from cross-sections: stations along Z, each a ring of the same number of points,
/// closed at both ends by rings that shrink to a tip. Station 0 is the nose tip, the last one the tail tip.
/// Ring index 0 is the bottom centre, <see cref="Nh"/> the top centre; the right half (+X) comes first.
/// </summary>
internal sealed class Loft
{
    /// <summary>Ring segments: floor, wheel well, flank, glass, roof.</summary>
    public const int Floor = 0, Well = 1, Flank = 2, Glass = 3, Roof = 4;

    private const float DenseStep = 0.006f;
    private const float FineStep = 0.001f;

    public readonly int[] SegmentCount = new int[5];
    /// <summary>Ring index where each segment starts; [5] is the top centre.</summary>
    public readonly int[] SegmentStart = new int[6];
    public int Nh { get; private set; }
    public int RingSize => 2 * Nh;

    /// <summary>Right-half ring points (x, y) per station; tips have one point.</summary>
    public readonly List<Vector2[]> Half = new();
    public readonly List<float> Z = new();
    /// <summary>The section each station was made from (caps repeat their end section).</summary>
    public readonly List<Section> Sections = new();
    /// <summary>Ring index of each split rule's line.</summary>
    public int[] SplitRing { get; private set; } = Array.Empty<int>();
    private readonly List<int> _pieceMain = new();
    private readonly List<int> _pieceSplit = new();
    private int[] _pieceCount = Array.Empty<int>();
    private int[] _pieceStart = Array.Empty<int>();
    public int MainFirst { get; private set; }
    public int MainLast { get; private set; }
    public int StationCount => Z.Count;
    public int Tail => Z.Count - 1;
    public float Spacing { get; }

    private Loft(float spacing) => Spacing = spacing;

    public bool IsTip(int s) => s == 0 || s == Tail;

    /// <summary>Point j (0..RingSize-1) of station s in shell coordinates.</summary>
    public Vector3 Point(int s, int j)
    {
        var h = Half[s];
        if (h.Length == 1) return new Vector3(h[0].X, h[0].Y, Z[s]);
        if (j <= Nh) return new Vector3(h[j].X, h[j].Y, Z[s]);
        var m = h[2 * Nh - j];
        return new Vector3(-m.X, m.Y, Z[s]);
    }

    /// <summary>The main-zone station at (or nearest to) z.</summary>
    public int StationAt(float z)
    {
        var best = MainFirst;
        var bestD = float.MaxValue;
        for (var s = MainFirst; s <= MainLast; s++)
        {
            var d = MathF.Abs(Z[s] - z);
            if (d < bestD) { bestD = d; best = s; }
        }
        return best;
    }

    /// <summary>Mirror of a right-side ring index on the left side.</summary>
    public int Mirror(int j) => j == 0 ? 0 : RingSize - j;

    public static Loft Build(ISectionSource src, float spacing)
    {
        var loft = new Loft(spacing);
        var z0 = src.ZFront - src.NoseRound;
        var z1 = src.ZBack + src.TailRound;

        // Dense samples of the main zone, front to back, with every key position included exactly.
        var zs = new List<float>();
        for (var z = z0; z > z1; z -= DenseStep) zs.Add(z);
        foreach (var (fz, bz) in src.FineZones)
        {
            for (var z = MathF.Min(fz, z0); z > MathF.Max(bz, z1); z -= FineStep) zs.Add(z);
        }
        zs.Add(z1);
        foreach (var k in src.KeyZ)
        {
            if (k < z0 - 1e-4f && k > z1 + 1e-4f) zs.Add(k);
        }
        zs.Sort((a, b) => b.CompareTo(a));
        var dedup = new List<float>(zs.Count);
        foreach (var z in zs)
        {
            if (dedup.Count == 0 || dedup[^1] - z > 0.0008f) dedup.Add(z);
            else if (IsKey(src, z)) dedup[^1] = z;
        }
        zs = dedup;

        // Every outline is cut into the same pieces: the five segments, each split further by the split rules.
        var pieceCount = 5 + src.Splits.Count;
        var dense = new List<(List<Vector2> Pts, int[] Bounds)>(zs.Count);
        var maxLen = new float[pieceCount];
        foreach (var z in zs)
        {
            var (pts, b) = Pieces(src.At(z), src.Splits, loft._pieceMain, loft._pieceSplit);
            dense.Add((pts, b));
            for (var k = 0; k < pieceCount; k++) maxLen[k] = MathF.Max(maxLen[k], Polyline.Length(pts, b[k], b[k + 1]));
        }
        loft._pieceCount = new int[pieceCount];
        loft._pieceStart = new int[pieceCount + 1];
        var nh = 0;
        for (var k = 0; k < pieceCount; k++)
        {
            var need = Math.Max(1, (int)MathF.Ceiling(maxLen[k] / spacing - 0.02f));
            // Flank, glass and roof keep a few rows even when short, so panels and windows have room.
            var alone = loft._pieceMain.Count(m => m == loft._pieceMain[k]) == 1;
            if (alone && loft._pieceMain[k] >= Flank) need = Math.Max(need, 3);
            loft._pieceCount[k] = need;
            loft._pieceStart[k] = nh;
            nh += loft._pieceCount[k];
        }
        loft._pieceStart[pieceCount] = nh;
        loft.Nh = nh;
        loft.SplitRing = new int[src.Splits.Count];
        for (var k = 0; k < pieceCount; k++)
        {
            if (loft._pieceSplit[k] >= 0) loft.SplitRing[loft._pieceSplit[k]] = loft._pieceStart[k];
            if (k == 0 || loft._pieceMain[k] != loft._pieceMain[k - 1]) loft.SegmentStart[loft._pieceMain[k]] = loft._pieceStart[k];
        }
        loft.SegmentStart[5] = nh;
        for (var seg = 0; seg < 5; seg++) loft.SegmentCount[seg] = loft.SegmentStart[seg + 1] - loft.SegmentStart[seg];

        var rings = new Vector2[zs.Count][];
        for (var i = 0; i < zs.Count; i++) rings[i] = loft.Resample(dense[i].Pts, dense[i].Bounds);

        // Main stations: walk back, placing a station whenever some ring point would move farther than the spacing.
        var keyIdx = new HashSet<int>();
        for (var i = 0; i < zs.Count; i++) if (IsKey(src, zs[i])) keyIdx.Add(i);
        var chosen = new List<int> { 0 };
        var cur = 0;
        while (cur < zs.Count - 1)
        {
            var next = cur + 1;
            for (var i = cur + 1; i < zs.Count; i++)
            {
                if (MaxMove(rings[cur], zs[cur], rings[i], zs[i]) > spacing) break;
                next = i;
                if (keyIdx.Contains(i)) break;
            }
            chosen.Add(next);
            cur = next;
        }

        // Front cap (tip first), main zone, rear cap (tip last).
        var first = src.At(zs[0]);
        var last = src.At(zs[^1]);
        var front = Cap(rings[0], zs[0], +1, src.NoseRound, src.CapSquareness, spacing);
        for (var i = front.Count - 1; i >= 0; i--) loft.Add(front[i].Ring, front[i].Z, first);
        loft.MainFirst = loft.Z.Count;
        foreach (var i in chosen) loft.Add(rings[i], zs[i], src.At(zs[i]));
        loft.MainLast = loft.Z.Count - 1;
        var rear = Cap(rings[^1], zs[^1], -1, src.TailRound, src.CapSquareness, spacing);
        foreach (var c in rear) loft.Add(c.Ring, c.Z, last);
        return loft;
    }

    /// <summary>Outline of a section cut into pieces; returns the dense points and the dense index where each piece starts.</summary>
    private static (List<Vector2> Pts, int[] Bounds) Pieces(in Section sec, IReadOnlyList<SplitRule> splits, List<int> pieceMain, List<int> pieceSplit)
    {
        var (pts, b) = Outline(sec);
        var bounds = new List<int>(6 + splits.Count);
        var fill = pieceMain.Count == 0;
        for (var seg = 0; seg < 5; seg++)
        {
            bounds.Add(b[seg]);
            if (fill) { pieceMain.Add(seg); pieceSplit.Add(-1); }
            var remaining = 0;
            foreach (var rule in splits) if (rule.Segment == seg) remaining++;
            for (var k = 0; k < splits.Count; k++)
            {
                var rule = splits[k];
                if (rule.Segment != seg) continue;
                var (at, inserted) = InsertSplit(pts, bounds[^1], b[seg + 1], rule.By, rule.Value(sec), remaining--);
                if (inserted)
                {
                    for (var m = seg + 1; m < b.Length; m++) b[m]++;
                }
                bounds.Add(at);
                if (fill) { pieceMain.Add(seg); pieceSplit.Add(k); }
            }
        }
        bounds.Add(b[5]);
        return (pts, bounds.ToArray());
    }

    /// <summary>Smallest piece a split may leave, so that no two ring points ever coincide.</summary>
    private const float MinPiece = 0.003f;

    /// <summary>
    /// Inserts the split point into dense[from..to] and answers its index. The point goes where the outline first
    /// crosses the value, or to the end of the range nearest the value when it does not reach it there; either way
    /// it keeps a little room to both neighbours (<paramref name="remaining"/> splits, this one included, still
    /// have to fit before the end), so that the pieces never collapse and the lines move smoothly along the body.
    /// </summary>
    private static (int Index, bool Inserted) InsertSplit(List<Vector2> pts, int from, int to, SplitBy by, float v, int remaining)
    {
        var total = Polyline.Length(pts, from, to);
        float d;
        if (by == SplitBy.Distance)
        {
            d = v;
        }
        else
        {
            float A(Vector2 p) => by == SplitBy.Height ? p.Y : p.X;
            d = MathF.Abs(A(pts[from]) - v) <= MathF.Abs(A(pts[to]) - v) ? 0 : total;
            var travelled = 0f;
            for (var i = from; i < to; i++)
            {
                var a = A(pts[i]) - v;
                var c = A(pts[i + 1]) - v;
                var step = Vector2.Distance(pts[i], pts[i + 1]);
                if (a * c <= 0 && a != c)
                {
                    d = travelled + step * (a / (a - c));
                    break;
                }
                travelled += step;
            }
        }
        d = Math.Clamp(d, MinPiece, MathF.Max(MinPiece, total - remaining * MinPiece));
        return InsertAt(pts, from, to, d);
    }

    /// <summary>Inserts the point at a distance along dense[from..to] from its start.</summary>
    private static (int Index, bool Inserted) InsertAt(List<Vector2> pts, int from, int to, float distance)
    {
        var travelled = 0f;
        for (var i = from; i < to; i++)
        {
            var step = Vector2.Distance(pts[i], pts[i + 1]);
            if (travelled + step > distance + 1e-5f)
            {
                var t = (distance - travelled) / step;
                pts.Insert(i + 1, Vector2.Lerp(pts[i], pts[i + 1], t));
                return (i + 1, true);
            }
            travelled += step;
        }
        return (to, false);
    }

    private static bool IsKey(ISectionSource src, float z)
    {
        foreach (var k in src.KeyZ) if (MathF.Abs(k - z) < 1e-5f) return true;
        return false;
    }

    private void Add(Vector2[] ring, float z, Section section)
    {
        Half.Add(ring);
        Z.Add(z);
        Sections.Add(section);
    }

    private static float MaxMove(Vector2[] a, float za, Vector2[] b, float zb)
    {
        var dz2 = (za - zb) * (za - zb);
        var m = 0f;
        for (var j = 0; j < a.Length; j++) m = MathF.Max(m, Vector2.DistanceSquared(a[j], b[j]));
        return MathF.Sqrt(m + dz2);
    }

    /// <summary>Rings of a rounded end, outermost first; the last entry is the tip (one point).</summary>
    private static List<(Vector2[] Ring, float Z)> Cap(Vector2[] ring, float z, int dir, float round, float p, float spacing)
    {
        var minY = float.MaxValue;
        var maxY = float.MinValue;
        foreach (var q in ring) { minY = MathF.Min(minY, q.Y); maxY = MathF.Max(maxY, q.Y); }
        var c = new Vector2(0, (minY + maxY) / 2);
        var rMax = 0f;
        foreach (var q in ring) rMax = MathF.Max(rMax, Vector2.Distance(q, c));

        // The end's side view is the superellipse f^p + g^p = 1 (f: ring size, g: how far along the end). Sample it
        // evenly in angle and evenly in f, so both its steep start and its flat finish are fine enough.
        const int n = 500;
        var curve = new List<(float F, float G)>(2 * n + 2);
        for (var i = 0; i <= n; i++)
        {
            var phi = i * (MathF.PI / 2) / n;
            curve.Add((i == n ? 0 : MathF.Pow(MathF.Cos(phi), 2f / p), MathF.Pow(MathF.Sin(phi), 2f / p)));
            var fi = 1 - (float)i / n;
            curve.Add((fi, MathF.Pow(MathF.Max(0, 1 - MathF.Pow(fi, p)), 1f / p)));
        }
        curve.Sort((x, y) => y.F.CompareTo(x.F));
        var samples = curve.Count - 1;
        var f = new float[samples + 1];
        var g = new float[samples + 1];
        for (var i = 0; i <= samples; i++)
        {
            f[i] = curve[i].F;
            g[i] = i == 0 ? 0 : MathF.Max(curve[i].G, g[i - 1]);
        }
        f[samples] = 0;
        g[samples] = 1;
        // Rings so small that neighbouring points would merge are left out; the last ring fans to the tip.
        var minGap = float.MaxValue;
        for (var j = 0; j + 1 < ring.Length; j++) minGap = MathF.Min(minGap, Vector2.Distance(ring[j], ring[j + 1]));
        var fMin = 2e-4f / MathF.Max(minGap, 1e-5f);
        var result = new List<(Vector2[], float)>();
        var cur = 0;
        while (cur < samples)
        {
            var next = -1;
            for (var i = cur + 1; i <= samples; i++)
            {
                var move = MathF.Sqrt(MathF.Pow((f[cur] - f[i]) * rMax, 2) + MathF.Pow((g[i] - g[cur]) * round, 2));
                if (move > spacing && next >= 0) break;
                if (i == samples || f[i] >= fMin) next = i;
            }
            cur = next < 0 ? samples : next;
            if (cur == samples)
            {
                result.Add((new[] { c }, z + dir * round));
                break;
            }
            var r = new Vector2[ring.Length];
            for (var j = 0; j < ring.Length; j++) r[j] = c + (ring[j] - c) * f[cur];
            result.Add((r, z + dir * round * g[cur]));
        }
        return result;
    }

    private Vector2[] Resample(List<Vector2> pts, int[] b)
    {
        var ring = new Vector2[Nh + 1];
        for (var k = 0; k < _pieceCount.Length; k++)
        {
            Polyline.Resample(pts, b[k], b[k + 1], _pieceCount[k], ring.AsSpan(_pieceStart[k], _pieceCount[k] + 1));
        }
        ring[0].X = 0;
        ring[Nh].X = 0;
        return ring;
    }

    /// <summary>The dense outline of one section and the dense index where each segment starts (6 entries).</summary>
    internal static (List<Vector2> Pts, int[] Bounds) Outline(in Section s)
    {
        Span<Corner> c = stackalloc Corner[14];
        var n = 0;
        var ya = MathF.Max(s.Ya, s.Yb);
        c[n++] = new Corner(new Vector2(0, s.Yb), 0);
        var iFloor = n;
        c[n++] = new Corner(new Vector2(s.Xi, s.Yb), 0.015f);
        c[n++] = new Corner(new Vector2(s.Xi, ya), 0.015f);
        var iWell = n;
        c[n++] = new Corner(new Vector2(s.W - s.SillTuck, ya), s.BottomR);
        c[n++] = new Corner(new Vector2(s.W, ya + (s.YBelt - ya) * 0.45f), 0.6f);
        var iBelt = n;
        c[n++] = new Corner(new Vector2(s.Wb, s.YBelt), s.BeltR);
        if (s.FenderX > 0 && s.FenderX < s.Wb - 1e-4f) c[n++] = new Corner(new Vector2(s.FenderX, s.YBelt), 0.05f);
        var iRoof = n;
        c[n++] = new Corner(new Vector2(s.Wt, s.YTop), s.RoofEdgeR);
        if (s.Dip > 1e-4f)
        {
            var inner = MathF.Max(0.05f, s.Wt - s.Rail);
            var floor = s.YTop - s.Dip;
            var crown = (s.YCentre - s.YTop) * MathF.Max(0, 1 - s.Dip / 0.05f);
            c[n++] = new Corner(new Vector2(inner, s.YTop), 0.01f);
            c[n++] = new Corner(new Vector2(inner, floor), 0.02f);
            c[n++] = new Corner(new Vector2(0, floor + crown), 0);
        }
        else
        {
            var crown = s.YCentre - s.YTop;
            c[n++] = new Corner(new Vector2(s.Wt * 0.66f, s.YTop + crown * (1 - 0.66f * 0.66f)), 0.2f);
            c[n++] = new Corner(new Vector2(s.Wt * 0.33f, s.YTop + crown * (1 - 0.33f * 0.33f)), 0.2f);
            c[n++] = new Corner(new Vector2(0, s.YCentre), 0);
        }
        var (pts, idx) = Polyline.Round(c[..n], 0.02f);
        var bounds = new[] { 0, idx[iFloor], idx[iWell], idx[iBelt], idx[iRoof], pts.Count - 1 };
        return (pts, bounds);
    }
}

/// <summary>A rectangle of ring quads cut out of a shell: stations [S0, S1) by ring quads [J0, J1).</summary>
internal readonly record struct GridRegion(int S0, int S1, int J0, int J1)
{
    public bool Contains(int s, int j) => s >= S0 && s < S1 && j >= J0 && j < J1;
    public bool IsEmpty => S1 <= S0 || J1 <= J0;
}

/// <summary>Turns a loft into meshes: the shell minus its cut-outs, and each cut-out as its own patch.</summary>
internal static class LoftMesher
{
    /// <summary>The shell with the regions left open. Only vertices that a triangle uses are kept.</summary>
    public static ShapeBuilder Shell(Loft loft, IReadOnlyList<GridRegion> holes, Func<Vector3, int, int, Color> color) =>
        Shell(loft, holes, color, out _);

    /// <summary>As above; <paramref name="map"/> gives the vertex of each used (station, ring index).</summary>
    public static ShapeBuilder Shell(Loft loft, IReadOnlyList<GridRegion> holes, Func<Vector3, int, int, Color> color, out Dictionary<(int, int), int> map)
    {
        var b = new ShapeBuilder();
        var n = loft.RingSize;
        var used = new Dictionary<(int, int), int>();
        map = used;
        int V(int s, int j)
        {
            if (loft.IsTip(s)) j = 0;
            if (used.TryGetValue((s, j), out var i)) return i;
            var p = loft.Point(s, j);
            i = b.Add(p, color(p, s, j), Uv(loft, s, j));
            used[(s, j)] = i;
            return i;
        }
        bool Open(int s, int j)
        {
            foreach (var h in holes) if (h.Contains(s, j)) return true;
            return false;
        }
        for (var s = 0; s < loft.Tail; s++)
        {
            for (var j = 0; j < n; j++)
            {
                if (Open(s, j)) continue;
                var j1 = (j + 1) % n;
                if (s == 0) b.Tri(V(0, 0), V(1, j1), V(1, j));
                else if (s + 1 == loft.Tail) b.Tri(V(s, j), V(s, j1), V(s + 1, 0));
                else b.Quad(V(s, j), V(s, j1), V(s + 1, j1), V(s + 1, j));
            }
        }
        // Stations run nose to tail (decreasing z) and rings climb the right side first, so the winding above faces
        // inward: turn it round.
        b.FlipRange();
        return b;
    }

    /// <summary>Grid points of a region, (S1 - S0 + 1) rows by (J1 - J0 + 1) columns.</summary>
    public static Vector3[,] PatchGrid(Loft loft, GridRegion r)
    {
        var g = new Vector3[r.S1 - r.S0 + 1, r.J1 - r.J0 + 1];
        for (var s = r.S0; s <= r.S1; s++)
            for (var j = r.J0; j <= r.J1; j++) g[s - r.S0, j - r.J0] = loft.Point(s, j % loft.RingSize);
        return g;
    }

    public static Vector2 Uv(Loft loft, int s, int j)
    {
        // Metres along the car and round the section, for tiling scratch masks.
        var p = loft.Point(s, j);
        var arc = MathF.Abs(p.X) + p.Y;
        return new Vector2(p.Z, j <= loft.Nh ? arc : -arc);
    }
}
