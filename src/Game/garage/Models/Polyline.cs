using System.Numerics;

namespace CrumpleZone.Garage.Models;

/// <summary>A corner of a rounded polyline: a point and the rounding applied where the line turns there.</summary>
internal readonly record struct Corner(Vector2 P, float Radius);

/// <summary>Polyline helpers: rounded corners and arc-length resampling.</summary>
internal static class Polyline
{
    /// <summary>
    /// Densely samples a polyline through the corners, rounding each inner corner with a quadratic curve that
    /// starts and ends <c>Radius</c> away from it (at most 45 % of each neighbouring leg). Returns the dense points
    /// and, for each corner, the dense index of the middle of its rounding (the corner itself for the end points).
    /// </summary>
    public static (List<Vector2> Points, int[] CornerIndex) Round(ReadOnlySpan<Corner> corners, float step, int arcSamples = 8)
    {
        var pts = new List<Vector2>(corners.Length * 12);
        var idx = new int[corners.Length];
        var n = corners.Length;
        var entry = new Vector2[n];
        var exit = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            entry[i] = exit[i] = corners[i].P;
            if (i == 0 || i == n - 1 || corners[i].Radius <= 0) continue;
            var p = corners[i].P;
            var toPrev = corners[i - 1].P - p;
            var toNext = corners[i + 1].P - p;
            var lp = toPrev.Length();
            var ln = toNext.Length();
            if (lp < 1e-5f || ln < 1e-5f) continue;
            var r = MathF.Min(corners[i].Radius, MathF.Min(lp, ln) * 0.45f);
            entry[i] = p + toPrev / lp * r;
            exit[i] = p + toNext / ln * r;
        }
        for (var i = 0; i < n; i++)
        {
            if (i > 0)
            {
                // Straight leg from the previous corner's exit to this corner's entry (excluding both ends).
                var a = exit[i - 1];
                var b = entry[i];
                var len = Vector2.Distance(a, b);
                var steps = Math.Max(1, (int)MathF.Ceiling(len / step));
                for (var k = 1; k < steps; k++) pts.Add(Vector2.Lerp(a, b, (float)k / steps));
            }
            if (entry[i] == exit[i])
            {
                idx[i] = pts.Count;
                pts.Add(corners[i].P);
                continue;
            }
            var c = corners[i].P;
            for (var k = 0; k <= arcSamples; k++)
            {
                var t = (float)k / arcSamples;
                var u = 1 - t;
                if (k * 2 == arcSamples) idx[i] = pts.Count;
                pts.Add(u * u * entry[i] + 2 * u * t * c + t * t * exit[i]);
            }
        }
        return (pts, idx);
    }

    /// <summary>Resamples dense[from..to] into count + 1 points evenly spaced along its length (both ends kept).</summary>
    public static void Resample(List<Vector2> dense, int from, int to, int count, Span<Vector2> output)
    {
        Span<float> cum = to - from + 1 <= 512 ? stackalloc float[to - from + 1] : new float[to - from + 1];
        cum[0] = 0;
        for (var i = from + 1; i <= to; i++) cum[i - from] = cum[i - from - 1] + Vector2.Distance(dense[i - 1], dense[i]);
        var total = cum[to - from];
        output[0] = dense[from];
        output[count] = dense[to];
        if (total < 1e-7f)
        {
            // Degenerate piece: spread the points a hair apart so no two coincide.
            for (var k = 1; k < count; k++) output[k] = dense[from] + new Vector2(0, 1e-3f * k);
            return;
        }
        var seg = 0;
        for (var k = 1; k < count; k++)
        {
            var target = total * k / count;
            while (seg < to - from - 1 && cum[seg + 1] < target) seg++;
            var l = cum[seg + 1] - cum[seg];
            var t = l > 1e-9f ? (target - cum[seg]) / l : 0;
            output[k] = Vector2.Lerp(dense[from + seg], dense[from + seg + 1], t);
        }
    }

    public static float Length(List<Vector2> dense, int from, int to)
    {
        var len = 0f;
        for (var i = from + 1; i <= to; i++) len += Vector2.Distance(dense[i - 1], dense[i]);
        return len;
    }
}

/// <summary>
/// A function y(x) given by rounded corner points with increasing x (the side view of a roof line, say),
/// evaluated by interpolation in a dense table.
/// </summary>
internal sealed class Profile
{
    private readonly float[] _x;
    private readonly float[] _y;

    public Profile(ReadOnlySpan<Corner> corners, float step = 0.01f)
    {
        var (pts, _) = Polyline.Round(corners, step, 12);
        // Keep x strictly increasing (rounding keeps it monotone when the corners are).
        var xs = new List<float>(pts.Count);
        var ys = new List<float>(pts.Count);
        foreach (var p in pts)
        {
            if (xs.Count > 0 && p.X <= xs[^1] + 1e-6f) continue;
            xs.Add(p.X);
            ys.Add(p.Y);
        }
        _x = xs.ToArray();
        _y = ys.ToArray();
    }

    public float this[float x] => Eval(x);

    public float Eval(float x)
    {
        if (x <= _x[0]) return _y[0];
        if (x >= _x[^1]) return _y[^1];
        var i = Array.BinarySearch(_x, x);
        if (i >= 0) return _y[i];
        i = ~i;
        var t = (x - _x[i - 1]) / (_x[i] - _x[i - 1]);
        return _y[i - 1] + (_y[i] - _y[i - 1]) * t;
    }
}
