namespace CrumpleZone.Damage.Deformation;

/// <summary>
/// The shape of a dent: how strongly a point moves with its distance from the blow, and the crumple added on top.
/// The falloff is smooth (full at the point of the blow, flat there and at the rim, nothing beyond it), and the
/// crumple is a smooth random field over the car rather than a fresh direction per vertex, so neighbouring vertices
/// buckle together into folds instead of scattering into spikes.
/// </summary>
internal static class DentField
{
    /// <summary>Share of the blow at a distance: 1 at the point, 0 at and beyond the radius.</summary>
    public static float Falloff(float distance, float radius)
    {
        if (!(radius > 0f) || distance >= radius) return 0f;
        var k = (radius - distance) / radius;
        return k * k * (3f - 2f * k);
    }

    /// <summary>A crumple direction at a point of the car (length at most 1), different for every seed.</summary>
    public static Vector3 Crumple(Vector3 carPoint, float size, int seed)
    {
        var cell = new Cell();
        return Crumple(carPoint, size, seed, ref cell);
    }

    /// <summary>
    /// <see cref="Crumple(Vector3, float, int)"/> keeping the lattice cell it last worked in: the points of one dent
    /// come in mesh order, mostly several to a cell, and the corner values of a cell are the same for each of them.
    /// </summary>
    public static Vector3 Crumple(Vector3 carPoint, float size, int seed, ref Cell cell)
    {
        var p = carPoint / MathF.Max(0.01f, size);
        var v = Noise3(p, seed, ref cell);
        // The three values rarely reach ±1 together; stretch a little and keep the length within 1.
        v *= 1.6f;
        var len2 = v.LengthSquared();
        return len2 > 1f ? v / MathF.Sqrt(len2) : v;
    }

    /// <summary>The corner values of one lattice cell for one seed, in channel and corner order.</summary>
    public struct Cell
    {
        internal int X, Y, Z, Seed;
        internal bool Filled;
        internal Corners Values;
    }

    [System.Runtime.CompilerServices.InlineArray(24)]
    internal struct Corners
    {
        private float _first;
    }

    /// <summary>
    /// Three channels of value noise in -1..1 on a unit lattice (seeds seed, seed + 101 and seed + 211), smooth
    /// between the lattice points; the channels share the lattice cell and the blend weights.
    /// </summary>
    private static Vector3 Noise3(Vector3 p, int seed, ref Cell cell)
    {
        var x0 = (int)MathF.Floor(p.X);
        var y0 = (int)MathF.Floor(p.Y);
        var z0 = (int)MathF.Floor(p.Z);
        var fx = Smooth(p.X - x0);
        var fy = Smooth(p.Y - y0);
        var fz = Smooth(p.Z - z0);
        if (!cell.Filled || cell.X != x0 || cell.Y != y0 || cell.Z != z0 || cell.Seed != seed) Fill(ref cell, x0, y0, z0, seed);
        ReadOnlySpan<float> c = cell.Values;
        return new Vector3(Blend(c[..8], fx, fy, fz), Blend(c[8..16], fx, fy, fz), Blend(c[16..], fx, fy, fz));
    }

    private static void Fill(ref Cell cell, int x0, int y0, int z0, int seed)
    {
        // The lattice hash is the xor of one term per axis and one for the seed; the axis terms are shared.
        Span<uint> h = stackalloc uint[8];
        unchecked
        {
            uint hx0 = (uint)(x0 * 73856093), hx1 = (uint)((x0 + 1) * 73856093);
            uint hy0 = (uint)(y0 * 19349663), hy1 = (uint)((y0 + 1) * 19349663);
            uint hz0 = (uint)(z0 * 83492791), hz1 = (uint)((z0 + 1) * 83492791);
            h[0] = hx0 ^ hy0 ^ hz0;
            h[1] = hx1 ^ hy0 ^ hz0;
            h[2] = hx0 ^ hy1 ^ hz0;
            h[3] = hx1 ^ hy1 ^ hz0;
            h[4] = hx0 ^ hy0 ^ hz1;
            h[5] = hx1 ^ hy0 ^ hz1;
            h[6] = hx0 ^ hy1 ^ hz1;
            h[7] = hx1 ^ hy1 ^ hz1;
        }
        Span<float> values = cell.Values;
        for (var channel = 0; channel < 3; channel++)
        {
            var s = unchecked((uint)(seed + (channel == 0 ? 0 : channel == 1 ? 101 : 211)) * 2654435761u);
            for (var i = 0; i < 8; i++) values[channel * 8 + i] = Mix(h[i] ^ s);
        }
        cell.X = x0;
        cell.Y = y0;
        cell.Z = z0;
        cell.Seed = seed;
        cell.Filled = true;
    }

    /// <summary>The trilinear blend of a channel's eight corner values (corner order x, then y, then z).</summary>
    private static float Blend(ReadOnlySpan<float> c, float fx, float fy, float fz)
    {
        var x00 = c[0] + (c[1] - c[0]) * fx;
        var x10 = c[2] + (c[3] - c[2]) * fx;
        var x01 = c[4] + (c[5] - c[4]) * fx;
        var x11 = c[6] + (c[7] - c[6]) * fx;
        var y0v = x00 + (x10 - x00) * fy;
        var y1v = x01 + (x11 - x01) * fy;
        return y0v + (y1v - y0v) * fz;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    /// <summary>A lattice point's value in -1..1 from its hash.</summary>
    private static float Mix(uint h)
    {
        unchecked
        {
            h ^= h >> 13;
            h *= 0x5bd1e995u;
            h ^= h >> 15;
            return (h & 0xFFFFFF) / 8388607.5f - 1f;
        }
    }
}
