using System.Numerics;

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
        var p = carPoint / MathF.Max(0.01f, size);
        var v = new Vector3(Noise(p, seed), Noise(p, seed + 101), Noise(p, seed + 211));
        // The three values rarely reach ±1 together; stretch a little and keep the length within 1.
        v *= 1.6f;
        var len2 = v.LengthSquared();
        return len2 > 1f ? v / MathF.Sqrt(len2) : v;
    }

    /// <summary>Value noise in -1..1 on a unit lattice, smooth between the lattice points.</summary>
    private static float Noise(Vector3 p, int seed)
    {
        var x0 = (int)MathF.Floor(p.X);
        var y0 = (int)MathF.Floor(p.Y);
        var z0 = (int)MathF.Floor(p.Z);
        var fx = Smooth(p.X - x0);
        var fy = Smooth(p.Y - y0);
        var fz = Smooth(p.Z - z0);
        var c000 = Hash(x0, y0, z0, seed);
        var c100 = Hash(x0 + 1, y0, z0, seed);
        var c010 = Hash(x0, y0 + 1, z0, seed);
        var c110 = Hash(x0 + 1, y0 + 1, z0, seed);
        var c001 = Hash(x0, y0, z0 + 1, seed);
        var c101 = Hash(x0 + 1, y0, z0 + 1, seed);
        var c011 = Hash(x0, y0 + 1, z0 + 1, seed);
        var c111 = Hash(x0 + 1, y0 + 1, z0 + 1, seed);
        var x00 = c000 + (c100 - c000) * fx;
        var x10 = c010 + (c110 - c010) * fx;
        var x01 = c001 + (c101 - c001) * fx;
        var x11 = c011 + (c111 - c011) * fx;
        var y0v = x00 + (x10 - x00) * fy;
        var y1v = x01 + (x11 - x01) * fy;
        return y0v + (y1v - y0v) * fz;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static float Hash(int x, int y, int z, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 73856093) ^ (uint)(y * 19349663) ^ (uint)(z * 83492791) ^ (uint)seed * 2654435761u;
            h ^= h >> 13;
            h *= 0x5bd1e995u;
            h ^= h >> 15;
            return (h & 0xFFFFFF) / 8388607.5f - 1f;
        }
    }
}
