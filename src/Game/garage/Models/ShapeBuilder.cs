using System.Numerics;

namespace CrumpleZone.Garage.Models;

/// <summary>
/// Collects vertices and triangles for one mesh. Triangles are wound so that
/// cross(b - a, c - a) points out of the surface (the way <see cref="Mesh.RecalculateNormals"/> reads them).
/// </summary>
internal sealed class ShapeBuilder
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Color> Colors = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<int> Indices = new();

    public int VertexCount => Positions.Count;

    public int Add(Vector3 p, Color c, Vector2 uv = default)
    {
        Positions.Add(p);
        Colors.Add(c);
        Uvs.Add(uv);
        return Positions.Count - 1;
    }

    public void Tri(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>Quad a-b-c-d in order around its edge; split along the shorter diagonal.</summary>
    public void Quad(int a, int b, int c, int d)
    {
        var ac = Vector3.DistanceSquared(Positions[a], Positions[c]);
        var bd = Vector3.DistanceSquared(Positions[b], Positions[d]);
        if (ac <= bd)
        {
            Tri(a, b, c);
            Tri(a, c, d);
        }
        else
        {
            Tri(a, b, d);
            Tri(b, c, d);
        }
    }

    /// <summary>Appends another builder's geometry.</summary>
    public void Append(ShapeBuilder other, Matrix4x4 transform)
    {
        var offset = Positions.Count;
        for (var i = 0; i < other.Positions.Count; i++) Add(Vector3.Transform(other.Positions[i], transform), other.Colors[i], other.Uvs[i]);
        foreach (var i in other.Indices) Indices.Add(i + offset);
    }

    /// <summary>A box with flat faces (separate corners per face).</summary>
    public void Box(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null)
    {
        var h = size / 2;
        var q = rotation ?? Quaternion.Identity;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), q);
        // Each face: four corners counter-clockwise seen from outside.
        Face(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), color);
        Face(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), color);
        Face(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), color);
        Face(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), color);
        Face(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), color);
        Face(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), color);
    }

    /// <summary>A flat quad with its own corners, given counter-clockwise as seen from the side it faces.</summary>
    public void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        var ia = Add(a, color);
        var ib = Add(b, color);
        var ic = Add(c, color);
        var id = Add(d, color);
        Tri(ia, ib, ic);
        Tri(ia, ic, id);
    }

    /// <summary>
    /// A tube along a path with a closed cross-section (points in the frame side/up of each path point),
    /// capped at both ends. Shared vertices along the tube, so it bends smoothly.
    /// </summary>
    public void Sweep(IReadOnlyList<Vector3> path, IReadOnlyList<Vector3> sides, IReadOnlyList<Vector3> ups, IReadOnlyList<Vector2> section, Color color, bool cap = true, IReadOnlyList<Color>? sectionColors = null)
    {
        var n = section.Count;
        var start = Positions.Count;
        var firstIndex = Indices.Count;
        for (var i = 0; i < path.Count; i++)
        {
            for (var j = 0; j < n; j++) Add(path[i] + sides[i] * section[j].X + ups[i] * section[j].Y, sectionColors?[j] ?? color, new Vector2(i, j));
        }
        for (var i = 0; i + 1 < path.Count; i++)
        {
            for (var j = 0; j < n; j++)
            {
                var j1 = (j + 1) % n;
                Quad(start + i * n + j, start + i * n + j1, start + (i + 1) * n + j1, start + (i + 1) * n + j);
            }
        }
        if (cap)
        {
            // Each end: a ring halfway in, then a fan to the middle, so no cap edge is longer than the section is wide.
            foreach (var (ring, forward) in new[] { (start, false), (start + (path.Count - 1) * n, true) })
            {
                var mid = Vector3.Zero;
                for (var j = 0; j < n; j++) mid += Positions[ring + j];
                mid /= n;
                var inner = Positions.Count;
                for (var j = 0; j < n; j++) Add((Positions[ring + j] + mid) / 2, Colors[ring + j]);
                var centre = Add(mid, color);
                for (var j = 0; j < n; j++)
                {
                    var j1 = (j + 1) % n;
                    if (forward)
                    {
                        Quad(ring + j, ring + j1, inner + j1, inner + j);
                        Tri(inner + j, inner + j1, centre);
                    }
                    else
                    {
                        Quad(ring + j1, ring + j, inner + j, inner + j1);
                        Tri(inner + j1, inner + j, centre);
                    }
                }
            }
            OrientRange(firstIndex);
        }
    }

    /// <summary>A closed cylinder between two points.</summary>
    public void Cylinder(Vector3 a, Vector3 b, float radius, int segments, Color color)
    {
        var axis = MathUtil.SafeNormalize(b - a);
        var side = Vector3.Cross(MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, axis);
        side = Vector3.Normalize(side);
        var up = Vector3.Cross(axis, side);
        var section = new Vector2[segments];
        for (var i = 0; i < segments; i++)
        {
            var t = i * MathF.Tau / segments;
            section[i] = new Vector2(MathF.Cos(t), MathF.Sin(t)) * radius;
        }
        Sweep(new[] { a, b }, new[] { side, side }, new[] { up, up }, section, color);
    }

    /// <summary>Surface of revolution around the X axis: profile points (x, radius), swept full circle.</summary>
    public void RevolveX(IReadOnlyList<Vector2> profile, int segments, Func<int, int, Color> color, bool closedProfile)
    {
        var start = Positions.Count;
        var firstIndex = Indices.Count;
        var m = profile.Count;
        for (var s = 0; s < segments; s++)
        {
            var a = s * MathF.Tau / segments;
            var (sin, cos) = MathF.SinCos(a);
            for (var j = 0; j < m; j++)
            {
                var p = profile[j];
                Add(new Vector3(p.X, p.Y * cos, p.Y * sin), color(s, j), new Vector2((float)s / segments, (float)j / m));
            }
        }
        var rows = closedProfile ? m : m - 1;
        for (var s = 0; s < segments; s++)
        {
            var s1 = (s + 1) % segments;
            for (var j = 0; j < rows; j++)
            {
                var j1 = (j + 1) % m;
                Quad(start + s * m + j, start + s1 * m + j, start + s1 * m + j1, start + s * m + j1);
            }
        }
        if (closedProfile) OrientRange(firstIndex);
    }

    /// <summary>Flips the triangles added since <paramref name="firstIndex"/> when, as a closed shape, they enclose negative volume.</summary>
    public void OrientRange(int firstIndex)
    {
        if (SignedVolume(firstIndex) < 0) FlipRange(firstIndex);
    }

    public double SignedVolume(int firstIndex = 0)
    {
        double vol = 0;
        for (var i = firstIndex; i + 2 < Indices.Count; i += 3)
        {
            var a = Positions[Indices[i]];
            var b = Positions[Indices[i + 1]];
            var c = Positions[Indices[i + 2]];
            vol += Vector3.Dot(a, Vector3.Cross(b, c));
        }
        return vol / 6;
    }

    public void FlipRange(int firstIndex = 0)
    {
        for (var i = firstIndex; i + 2 < Indices.Count; i += 3) (Indices[i + 1], Indices[i + 2]) = (Indices[i + 2], Indices[i + 1]);
    }

    public Mesh ToMesh(string name, bool withColors = true)
    {
        var mesh = new Mesh(name)
        {
            Vertices = Positions.ToArray(),
            Uv = Uvs.ToArray(),
            Triangles = Indices.ToArray(),
            Colors = withColors ? Colors.ToArray() : Array.Empty<Color>(),
        };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
