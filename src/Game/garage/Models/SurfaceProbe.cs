/*
 * Holds each triangle as one corner, two edges and a bounding box, spread over five arrays that
 * share one index and are not written after construction. Within uses the boxes to build a smaller
 * probe. Cast ignores them and tests each stored triangle in turn, so its cost grows with the
 * triangle count; narrow first when casting many rays in one area.
 */
using System.Numerics;

namespace CrumpleZone.Garage.Models;

/// <summary>Ray casts against a triangle soup (the closed body shell), both faces counting.</summary>
internal sealed class SurfaceProbe
{
    private readonly Vector3[] _a;
    private readonly Vector3[] _e1;
    private readonly Vector3[] _e2;
    private readonly Vector3[] _min;
    private readonly Vector3[] _max;

    public SurfaceProbe(IReadOnlyList<Vector3> positions, IReadOnlyList<int> indices)
    {
        // Integer division drops an incomplete last triangle: 7 indices give 2 triangles.
        var n = indices.Count / 3;
        _a = new Vector3[n];
        _e1 = new Vector3[n];
        _e2 = new Vector3[n];
        _min = new Vector3[n];
        _max = new Vector3[n];
        for (var t = 0; t < n; t++)
        {
            var a = positions[indices[t * 3]];
            var b = positions[indices[t * 3 + 1]];
            var c = positions[indices[t * 3 + 2]];
            _a[t] = a;
            _e1[t] = b - a;
            _e2[t] = c - a;
            _min[t] = Vector3.Min(a, Vector3.Min(b, c));
            _max[t] = Vector3.Max(a, Vector3.Max(b, c));
        }
    }

    /// <summary>
    /// Copies the kept triangles, using the same list for all five arrays so that their indices
    /// still match.
    /// </summary>
    private SurfaceProbe(SurfaceProbe from, List<int> keep)
    {
        _a = keep.Select(i => from._a[i]).ToArray();
        _e1 = keep.Select(i => from._e1[i]).ToArray();
        _e2 = keep.Select(i => from._e2[i]).ToArray();
        _min = keep.Select(i => from._min[i]).ToArray();
        _max = keep.Select(i => from._max[i]).ToArray();
    }

    /// <summary>Only the triangles whose bounds touch a box (to speed up many rays in one place).</summary>
    public SurfaceProbe Within(Vector3 min, Vector3 max)
    {
        var keep = new List<int>();
        for (var t = 0; t < _a.Length; t++)
        {
            // Strict comparisons keep boxes that only touch. A kept triangle may still miss the
            // box itself, since only its bounds are compared.
            if (_max[t].X < min.X || _min[t].X > max.X || _max[t].Y < min.Y || _min[t].Y > max.Y || _max[t].Z < min.Z || _min[t].Z > max.Z) continue;
            keep.Add(t);
        }
        return new SurfaceProbe(this, keep);
    }

    /// <summary>Nearest hit along the ray (direction need not be unit); the normal faces the ray's origin.</summary>
    public bool Cast(Vector3 origin, Vector3 dir, out Vector3 hit, out Vector3 normal, float maxT = float.MaxValue)
    {
        // Distances count in lengths of dir: with dir 2 long, maxT 3 reaches 6 units. A hit
        // exactly at maxT is refused.
        var best = maxT;
        var bestTri = -1;
        for (var t = 0; t < _a.Length; t++)
        {
            var p = Vector3.Cross(dir, _e2[t]);
            var det = Vector3.Dot(_e1[t], p);
            // det near zero means a ray parallel to the triangle or a triangle without area, and
            // would spoil the division below. Taking the absolute value lets both faces count.
            if (MathF.Abs(det) < 1e-12f) continue;
            var inv = 1f / det;
            var s = origin - _a[t];
            var u = Vector3.Dot(s, p) * inv;
            // u and v are the shares of the two edges at the crossing point; it lies inside when
            // neither is negative and their sum is at most 1.
            if (u < 0 || u > 1) continue;
            var q = Vector3.Cross(s, _e1[t]);
            var v = Vector3.Dot(dir, q) * inv;
            if (v < 0 || u + v > 1) continue;
            var d = Vector3.Dot(_e2[t], q) * inv;
            // The lower limit drops hits behind the origin or practically on it, such as the
            // surface a ray starts from. On a tie the earlier triangle stays.
            if (d > 1e-5f && d < best)
            {
                best = d;
                bestTri = t;
            }
        }
        if (bestTri < 0)
        {
            hit = default;
            normal = default;
            return false;
        }
        hit = origin + dir * best;
        normal = Vector3.Normalize(Vector3.Cross(_e1[bestTri], _e2[bestTri]));
        if (Vector3.Dot(normal, dir) > 0) normal = -normal;
        return true;
    }
}
